using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Content.Models.Dragon;
using Vantorin.Content.Wiring;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Localization;
using Vantorin.Menu.Customization;
using Vantorin.Skills;

namespace Vantorin.Content.Scenes.Gallery;

/// <summary>
/// Gallery pages of the look panel and the body-shape panel, each acting on a dragon of its own with a purse of
/// coins and a catalogue in its new-game state; nothing is saved.
/// </summary>
public static class CustomizationPages
{
    public static void Register()
    {
        GalleryScene.RegisterPanel("Look panel", () => Build(body: false).Root);
        GalleryScene.RegisterPanel("Body shape panel", () => Build(body: true).Root);
    }

    /// <summary>What a page holds, for the benchmark that turns and swaps its dragon.</summary>
    public sealed record Page(GameObject Root, CustomizationPanel Panel, CustomizationPreview Preview, CustomizationBreedController? Breeds);

    /// <summary>Builds one page in the scene being built; it opens its panel two frames later.</summary>
    public static Page Build(bool body)
    {
        GameLayers.Define();
        if (LocalizationService.Instance is null)
        {
            var texts = new GameObject("Texts");
            texts.AddComponent<LocalizationService>();
            EngineObject.DontDestroyOnLoad(texts);
        }

        CustomizationAssembly.PrewarmBreeds();
        var root = new GameObject(body ? "BodyShapeGallery" : "LookGallery");
        var data = ContentCatalogue.LoadDefault().Customization;
        new CustomizationSaveData().LoadDefault(data);
        data.firstLaunch = false;
        data.animal[0].skins[CustomizationSexAndName.ICE_SKIN].bought = true;
        data.skinCurrentIndex = CustomizationSexAndName.ICE_SKIN;
        var money = new MoneyData { Money = 20000 };

        // Far below the stage: only the panel's preview camera films it.
        var carrier = new GameObject("Dragon") { Layer = GameLayers.Animal };
        carrier.Transform.SetParent(root.Transform, false);
        carrier.Transform.Position = new Vector3(0, -400, 0);
        var modelParent = new GameObject("Model") { Layer = GameLayers.Animal };
        modelParent.Transform.SetParent(carrier.Transform, false);
        var info = carrier.AddComponent<AnimalControllerComponentInfo>();
        info.characterParentObject = modelParent.Transform;
        var model = PlayerModel.Build(0, data.skinCurrentIndex, DragonSex.Female);
        model.Transform.SetParent(modelParent.Transform, false);
        info.Initialize();
        var exchanger = carrier.AddComponent<CharacterExchanger>();
        exchanger.charInfo = info;
        exchanger.data = data;
        exchanger.templateForAnimal = i => PlayerModel.Template(i, data.skinCurrentIndex, DragonSex.Female);
        var appearance = carrier.AddComponent<PlayerCustomization>();
        appearance.characterInfo = info;
        appearance.data = data;

        var preview = CustomizationAssembly.CreatePreview(info);
        preview.Rig.Transform.SetParent(root.Transform, true);
        var canvas = HudWidgets.Canvas("Gallery panel", root.Transform, 20);
        var back = RectTransform.Create("Backdrop", canvas.Transform);
        back.Stretch();
        back.GameObject.AddComponent<Image>().Color = Color.FromHex("#2c2018");
        var ctx = new CustomizationContext
        {
            Info = info, Exchanger = exchanger, Appearance = appearance, Preview = preview, Data = data, Money = money,
            Record = new SkillData.CharacterSkills("Gallery", SkillData.CharType.Player, SkillData.Gender.Female, SkillData.Element.Ice),
        };
        CustomizationBreedController? breeds = null;
        var panel = body ? CustomizationAssembly.BuildBody(canvas.RectTransform, ctx, out _) : CustomizationAssembly.BuildShop(canvas.RectTransform, ctx, out _, out breeds);
        panel.CloseButton.GameObject.SetActive(false);
        // No windows to switch between here.
        foreach (var b in panel.Root.GetComponentsInChildren<Button>(includeInactive: true))
            if (b.GameObject.Name is "BodyShapeSwitch" or "LookSwitch") b.GameObject.SetActive(false);
        // After the panel's own set-up, which starts closed.
        root.AddComponent<OpenWhenReady>().Open = panel.Open;
        return new Page(root, panel, preview, breeds);
    }

    private sealed class OpenWhenReady : Script
    {
        public Action? Open;
        private int frames;

        protected override void Update()
        {
            if (++frames == 2) Open?.Invoke();
        }
    }
}
