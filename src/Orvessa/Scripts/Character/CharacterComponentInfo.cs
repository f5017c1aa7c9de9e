using Hearth;
using Hearth.Animation;
using Hearth.Navigation;
using Hearth.Rendering;
using Hearth.Simulation;

namespace Vantorin.Game;

/// <summary>
/// The carrier of a character's exchangeable model: swaps the model under <see cref="characterParentObject"/> and
/// caches the current model's components for everyone else. Anything that depends on the model listens to
/// <see cref="InfoChanged"/> instead of holding references across a swap.
/// </summary>
[ExecutionOrder(-80)]
public class CharacterComponentInfo : Script
{
    public float waterLevel = float.NegativeInfinity;
    public Transform? characterParentObject;

    protected Animator? animator;
    protected Camera? cameraAvatar;
    protected CharacterDamager? damager;
    protected MeshRenderer? meshRenderer;
    protected Transform? modelTransform;
    protected Mark[]? groundMarks;
    protected NavMeshAgent? navigationAgent;
    protected MarkWaterGround? markWaterGround;
    protected MarkHips? markHips;
    protected SphereCollider? bottomCollider;

    public event Action? InfoChanged;

    public Animator? Animator => animator;
    public Camera? CameraAvatar => cameraAvatar;
    public CharacterDamager? Damager => damager;
    public MeshRenderer? MeshRenderer => meshRenderer;
    public Transform? ModelTransform => modelTransform;
    public Mark[]? GroundMarks => groundMarks;
    public NavMeshAgent? Agent => navigationAgent;
    public MarkWaterGround? MarkWaterGround => markWaterGround;
    public MarkHips? MarkHips => markHips;
    public SphereCollider? BottomCollider => bottomCollider;

    protected override void Awake() => OnCreated();

    // A model placed under the carrier by the scene is adopted at first activation, when the session exists.
    protected override void Start()
    {
        if (modelTransform is not null) return;
        Initialize();
        if (modelTransform is not null) InfoChangeCallbackSignal();
    }

    /// <summary>Creation step; the base takes the scene's water surface.</summary>
    protected virtual void OnCreated() => waterLevel = EnterWaterIInput.WaterLevel;

    /// <summary>Adopts a model already placed under the carrier.</summary>
    public virtual void Initialize()
    {
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        modelTransform = animator?.Transform;
        if (modelTransform is not null) GetCharComponents(modelTransform);
    }

    public virtual void GetCharComponents(Transform tr)
    {
        animator = tr.GetComponent<Animator>();
        damager = tr.GetComponentInChildren<CharacterDamager>(includeInactive: true);
        meshRenderer = tr.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        groundMarks = GetComponentsInChildren<Mark>(includeInactive: true);
        markWaterGround = GetComponentInChildren<MarkWaterGround>(includeInactive: true);
        navigationAgent = GetComponentInChildren<NavMeshAgent>(includeInactive: true);
        markHips = GetComponentInChildren<MarkHips>(includeInactive: true);
        bottomCollider = tr.GetComponent<SphereCollider>();
    }

    public virtual void ChangeCharacter(Prefab template, int layer, string tag = "")
    {
        if (modelTransform is null) Initialize();
        BeforeDelete();
        DeleteOldCharacter();
        var parent = characterParentObject ?? Transform;
        var model = Instantiate(template, parent, keepLocal: true);
        modelTransform = model.Transform;
        if (!string.IsNullOrEmpty(tag)) model.Tag = tag;
        ChangeLayer(layer);
        modelTransform.LocalPosition = System.Numerics.Vector3.Zero;
        modelTransform.LocalRotation = System.Numerics.Quaternion.Identity;
        AfterPlaced();
        GetCharComponents(modelTransform);
        InfoChangeCallbackSignal();
    }

    /// <summary>Swaps to <paramref name="template"/> keeping the template's own layer and no tag.</summary>
    public virtual void ChangeCharacter(Prefab template) => ChangeCharacter(template, template.Layer ?? Layers.Default);

    /// <summary>Hooks for the player's variant, which keeps the old model's pose across the swap.</summary>
    protected virtual void BeforeDelete() { }

    protected virtual void AfterPlaced() { }

    public void InfoChangeCallbackSignal() => InfoChanged?.Invoke();

    /// <summary>Sets the layer of the model's direct children (the model root keeps its own).</summary>
    public virtual void ChangeLayer(int layer)
    {
        if (modelTransform is null) return;
        foreach (var child in modelTransform.Children) child.GameObject.Layer = layer;
    }

    /// <summary>Destroys the current model at once and forgets everything read from it.</summary>
    public virtual void DeleteOldCharacter()
    {
        if (modelTransform.IsAlive()) DestroyImmediate(modelTransform!.GameObject);
        bottomCollider = null;
        animator = null;
        cameraAvatar = null;
        damager = null;
        meshRenderer = null;
        modelTransform = null;
        groundMarks = null;
        navigationAgent = null;
        markWaterGround = null;
        markHips = null;
    }
}
