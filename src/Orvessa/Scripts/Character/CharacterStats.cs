using System.Numerics;
using Hearth;
using Hearth.Timing;
using Vantorin.Sound;
using Vantorin.Utils;

namespace Vantorin.Game;

/// <summary>
/// The player dragon's live numbers. Regenerates energy and health every frame, spends energy while the input
/// reports a sprint, and takes the player's damage. Maxima, damage and speeds are recomputed by the stat
/// calculation; the values set here only matter until it first runs.
/// </summary>
[ExecutionOrder(-50)]
public sealed class CharacterStats : Script, IDamagable, IHudStats, IFoodEater
{
    public const string GET_HIT_SND = "getHit";

    public AnimalControllerComponentInfo? componentInfo;

    public float health = 20f;
    public float timeHealthChangedLastTime;
    public float maxHealth = 20f;
    public float energy = 5f;
    public float maxEnergy = 5f;
    public float speed = 1f;
    public float speedBoost = 2f;
    public float speedSwim = 1f;
    public float speedSwimBoost = 2f;
    public float rotationSpeed = 1f;
    public float damage = 1f;
    public float jumpForce = 1f;

    /// <summary>True while the player sprints; the input rewrites it every frame.</summary>
    public bool speedUpActivated;

    public float lastTimeEnergyUsing;

    public event Action? HealthChanged;
    public event Action? SpeedChanged;
    public event Action? RotationSpeedChanged;
    public event Action? DamageChanged;
    public event Action? JumpForceChanged;
    public event Action? EnergyChanged;
    public event Action? SpeedBoostChanged;
    public event Action? SpeedSwimBoostChanged;
    public event Action? SpeedSwimChanged;

    public float Health
    {
        get => health;
        set
        {
            health = value;
            if (health > maxHealth) health = maxHealth;
            timeHealthChangedLastTime = 0f;
            HealthChanged?.Invoke();
        }
    }

    public float MaxHealth
    {
        get => maxHealth;
        set => maxHealth = value;
    }

    public float Energy
    {
        get => energy;
        set => ChangeEvents.Assign(ref energy, Math.Clamp(value, 0f, MathF.Max(0f, maxEnergy)), EnergyChanged);
    }

    public float MaxEnergy
    {
        get => maxEnergy;
        set => maxEnergy = value;
    }

    public float Speed
    {
        get => speed;
        set => ChangeEvents.Assign(ref speed, value, SpeedChanged);
    }

    public float SpeedBoost
    {
        get => speedBoost;
        set => ChangeEvents.Assign(ref speedBoost, value, SpeedBoostChanged);
    }

    public float SpeedSwim
    {
        get => speedSwim;
        set => ChangeEvents.Assign(ref speedSwim, value, SpeedSwimChanged);
    }

    public float SpeedSwimBoost
    {
        get => speedSwimBoost;
        set => ChangeEvents.Assign(ref speedSwimBoost, value, SpeedSwimBoostChanged);
    }

    public float RotationSpeed
    {
        get => rotationSpeed;
        set => ChangeEvents.Assign(ref rotationSpeed, value, RotationSpeedChanged);
    }

    public float Damage
    {
        get => damage;
        set => ChangeEvents.Assign(ref damage, value, DamageChanged);
    }

    public float JumpForce
    {
        get => jumpForce;
        set => ChangeEvents.Assign(ref jumpForce, value, JumpForceChanged);
    }

    /// <summary>Where the player is: its model, or the carrier while no model is in place.</summary>
    public Vector3 Position => componentInfo is { } info && info.ModelTransform.IsAlive() ? info.ModelTransform!.Position : Transform.Position;

    public bool IsDead => health <= 0f;

    public DamagablePriority GetPriority() => DamagablePriority.Low;

    /// <summary>Takes damage even when already dead; a negative damage heals up to the maximum.</summary>
    public void GetHit(IDamagable damager, float damage)
    {
        health -= damage;
        if (health > maxHealth) health = maxHealth;
        timeHealthChangedLastTime = 0f;
        HealthChanged?.Invoke();
        PlayVaried(GET_HIT_SND);
    }

    internal static void PlayVaried(string sound) =>
        SoundController.Instance?.Play(sound, Rng.Range(0.8f, 1.2f), Rng.Range(0.8f, 1.2f));

    protected override void Awake()
    {
        componentInfo ??= GetComponent<AnimalControllerComponentInfo>();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        lastTimeEnergyUsing += dt;
        if (speedUpActivated)
        {
            Energy = energy - dt;
            lastTimeEnergyUsing = 0f;
        }
        else if (lastTimeEnergyUsing > 1f)
        {
            Energy = energy + 2.5f * dt;
        }

        timeHealthChangedLastTime += dt;
        if (timeHealthChangedLastTime > 10f && health < maxHealth)
        {
            // Added unclamped on purpose: the last step may end a fraction above the maximum.
            health += dt;
            HealthChanged?.Invoke();
        }
    }
}
