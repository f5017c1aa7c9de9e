using System.Collections;
using Hearth;
using Hearth.Rendering;
using Hearth.Timing;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Game;

namespace Vantorin.Menu.Customization;

/// <summary>
/// Puts the current skin and body shape on the player's model and renders the player's portrait; again after every
/// model swap, so a new breed at once wears the chosen look.
/// </summary>
public sealed class PlayerCustomization : Script
{
    public const int PORTRAIT_SIZE = 170;

    public RawImage? avatar;
    public CharacterComponentInfo? characterInfo;
    public CustomizationData? data;

    private Texture2D? portrait;
    private Sequence? portraitRun;
    private CharacterComponentInfo? listening;

    /// <summary>The last rendered portrait. One texture is kept and drawn into again, so nothing piles up.</summary>
    public Texture2D? PlayerTexture => portrait;

    /// <summary>How many portraits have been rendered (the family screen and tests follow it).</summary>
    public int PortraitCount { get; private set; }

    protected override void Awake() => data ??= GameData.Instance?.customiztionData;

    protected override void Start()
    {
        SetCustomization();
        listening = characterInfo;
        if (listening is not null) listening.InfoChanged += SetCustomization;
    }

    protected override void OnDestroy()
    {
        if (listening is not null) listening.InfoChanged -= SetCustomization;
        listening = null;
    }

    public void SetCustomization()
    {
        if (data is null || characterInfo is null) return;
        var (breed, skin) = CustomizationRules.Current(data);
        if (breed < data.animal.Length) ApplySkin(data.animal[breed].skins, skin, Model);
        SetAllBlendShapes(data.phenotype);
        StopSequence(portraitRun);
        portraitRun = StartSequence(Portrait());
    }

    /// <summary>Puts skin <paramref name="skinCurrentIndex"/> on the model; an index outside the breed shows its first owned skin.</summary>
    public static void ApplySkin(Skin[] skins, int skinCurrentIndex, ICustomizableModel? model)
    {
        if (model is null || skins.Length == 0) return;
        int index = skinCurrentIndex;
        if (index < 0 || index >= skins.Length)
        {
            index = Array.FindIndex(skins, s => s.bought);
            if (index < 0) index = 0;
        }
        model.ApplySkin(index);
    }

    public void SetAllBlendShapes(CustomizationData.Phenotype phenotype)
    {
        for (int i = 0; i < CustomizationData.Phenotype.COUNT; i++) SetBlendShape(i + 1, phenotype[i]);
    }

    public void SetBlendShape(int blendShape, int value) => Model?.SetBlendShape(blendShape, value);

    private ICustomizableModel? Model => characterInfo?.ModelTransform?.GetComponent<ICustomizableModel>();

    private IEnumerator Portrait()
    {
        yield return null;
        while (characterInfo?.CameraAvatar is null) yield return null;
        var camera = characterInfo.CameraAvatar;
        camera.Enabled = true;
        var target = new RenderTexture(PORTRAIT_SIZE, PORTRAIT_SIZE) { Name = "Player portrait" };
        camera.TargetTexture = target;
        portrait ??= new Texture2D(PORTRAIT_SIZE, PORTRAIT_SIZE) { Name = "Player portrait", Repeat = false };
        camera.Render();
        var world = Engine.Current.RenderWorld;
        world.ReadPixels(target, portrait);
        camera.TargetTexture = null;
        // The render target's pixels live in the backend: free them now that the picture is copied.
        world.Release(target);
        camera.Enabled = false;
        if (avatar is not null)
        {
            avatar.Texture = portrait;
            avatar.SetNeedsRedraw();
        }
        PortraitCount++;
        portraitRun = null;
    }
}
