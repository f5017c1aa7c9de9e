using System.Numerics;
using Hearth;
using Hearth.Animation;
using Hearth.Cameras;
using Hearth.Locomotion;
using Hearth.Rendering;
using Hearth.Simulation;
using Hearth.Timing;

namespace Vantorin.Game;

/// <summary>
/// The player's model carrier: besides the swap it points the cameras at the new model, hands the locomotion
/// animal the new model's animator, bite volume and fireball, plays the bite and jump sounds, and turns every hit
/// the player lands (the session's <c>EnemyAttacked</c>) into <see cref="Attacked"/>.
/// </summary>
public sealed class AnimalControllerComponentInfo : CharacterComponentInfo
{
    public const string JUMP_SOUND = "jump";
    public static readonly string[] ATTACK_SOUNDS = ["hit1", "hit2", "hit3"];

    // Written out, so the table above is made when the player is built rather than at the first bite.
    static AnimalControllerComponentInfo()
    {
    }

    public Rigidbody? physicsBody;
    public List<Collider> bodyColliders = new();
    public CharacterStats? stats;
    public FollowCameraRig? playerCamera;
    public FreeLookCamera? freeCam;
    public AnimalController? animal;
    public PlayerBite? damagerTrigger;
    public Vector3 cachedPos;
    public Quaternion cachedRot = Quaternion.Identity;

    private GameState? listeningSession;
    private AnimalController? listeningAnimal;

    public event Action<IDamagable>? Attacked;

    public IReadOnlyList<Collider> BodyColliders => bodyColliders;

    // The player takes no water level of its own: the locomotion controller floats it.
    protected override void OnCreated() { }

    public override void GetCharComponents(Transform tr)
    {
        animator = tr.GetComponent<Animator>();
        cameraAvatar = tr.GetComponentInChildren<Camera>(includeInactive: true);
        damagerTrigger = tr.GetComponentInChildren<PlayerBite>(includeInactive: true);
        ListenToSession();
        meshRenderer = tr.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        navigationAgent = GetComponentInChildren<Hearth.Navigation.NavMeshAgent>(includeInactive: true);
        physicsBody = GetComponentInChildren<Rigidbody>(includeInactive: true);
        damager = GetComponentInChildren<CharacterDamager>(includeInactive: true);
        stats = GetComponent<CharacterStats>();
        bodyColliders.Clear();
        foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true))
            if (!c.IsTrigger) bodyColliders.Add(c);
        foreach (var listener in GetComponentsInChildren<DamageListener>(includeInactive: true)) listener.characterInfo = this;

        if (playerCamera.IsAlive())
        {
            playerCamera!.FollowBody = physicsBody;
            playerCamera.Target = tr;
            freeCam ??= playerCamera.GetComponent<FreeLookCamera>();
        }
        if (freeCam.IsAlive()) freeCam!.Target = tr;

        animal = physicsBody is null ? null : physicsBody.GetComponent<AnimalController>();
        if (animal is not null)
        {
            // The animal sits on the carrier and outlives the model: give it the new model's parts.
            animal.Animator = animator;
            animal.AttackVolume = damagerTrigger;
            animal.Fireball = tr.GetComponentInChildren<FireballEffect>(includeInactive: true);
            animal.LeanRoot = tr;
            damagerTrigger?.GameObject.SetActive(false);
            ListenToAnimal(animal);
        }
    }

    public bool IsFlying() => animal is not null && animal.IsFlying;

    // Adopted during the scene's build, perhaps before the session woke: listen to it now that it has.
    protected override void Start()
    {
        base.Start();
        if (modelTransform is not null && listeningSession != GameState.Instance) ListenToSession();
    }

    protected override void BeforeDelete()
    {
        if (modelTransform is null) return;
        cachedPos = modelTransform.Position;
        cachedRot = modelTransform.Rotation;
    }

    protected override void AfterPlaced()
    {
        if (modelTransform is not null && cachedPos.LengthSquared() >= 1e-10f)
            modelTransform.SetPositionAndRotation(cachedPos, cachedRot);
    }

    public override void DeleteOldCharacter()
    {
        StopListeningToSession();
        base.DeleteOldCharacter();
        bodyColliders.Clear();
    }

    protected override void OnDestroy()
    {
        StopListeningToSession();
        if (listeningAnimal is not null)
        {
            listeningAnimal.Attacked -= OnAnimalAttack;
            listeningAnimal.Jumped -= OnAnimalJump;
            listeningAnimal = null;
        }
    }

    private void ListenToSession()
    {
        StopListeningToSession();
        listeningSession = GameState.Instance;
        if (listeningSession is not null) listeningSession.EnemyAttacked += CharacterAttack;
    }

    private void StopListeningToSession()
    {
        if (listeningSession is not null) listeningSession.EnemyAttacked -= CharacterAttack;
        listeningSession = null;
    }

    // Once per animal, not once per swap: the animal outlives every model.
    private void ListenToAnimal(AnimalController a)
    {
        if (listeningAnimal == a) return;
        if (listeningAnimal is not null)
        {
            listeningAnimal.Attacked -= OnAnimalAttack;
            listeningAnimal.Jumped -= OnAnimalJump;
        }
        listeningAnimal = a;
        a.Attacked += OnAnimalAttack;
        a.Jumped += OnAnimalJump;
    }

    private void OnAnimalAttack()
    {
        if (Time.TimeScale > 0f) CharacterStats.PlayVaried(ATTACK_SOUNDS[Rng.Range(0, ATTACK_SOUNDS.Length)]);
    }

    private void OnAnimalJump() => CharacterStats.PlayVaried(JUMP_SOUND);

    private void CharacterAttack(IDamagable target) => Attacked?.Invoke(target);
}
