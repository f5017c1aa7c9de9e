using System.Numerics;

namespace Hearth.Locomotion;

/// <summary>
/// Breathes a projectile: instantiates <see cref="Projectile"/> in front of <see cref="Origin"/> facing the owner's
/// way and tells listeners (launched object, owner). What the projectile does, including how hard it is pushed,
/// is the listeners' and the projectile's business; <see cref="LaunchSpeed"/> gives it a starting velocity if wanted.
/// </summary>
public class FireballEffect : Script
{
    public Prefab? Projectile;

    /// <summary>Where it leaves from; the model's head, else this object.</summary>
    public Transform? Origin;

    /// <summary>The scene object that launched it; the animal's topmost parent when not set.</summary>
    public GameObject? Owner;

    public float ForwardOffset = 1.5f;
    public float LaunchSpeed;
    public float Cooldown = 0.8f;

    /// <summary>Where a launched projectile comes from (a pool handing one out again); <see cref="Projectile"/> is built anew when unset or when it gives none.</summary>
    public Func<Prefab, Vector3, Quaternion, GameObject?>? Spawn;

    private float readyAt = float.NegativeInfinity;

    /// <summary>(launched object, owner).</summary>
    public event Action<GameObject, GameObject>? Launched;

    public GameObject EffectiveOwner => Owner.IsAlive() ? Owner! : Transform.Root.GameObject;

    public bool IsReady => Timing.Time.GameTime >= readyAt;

    /// <summary>Launches one projectile unless cooling down or without a template; returns it.</summary>
    public GameObject? Launch()
    {
        if (Projectile is null || !IsActiveAndEnabled || !IsReady) return null;
        readyAt = Timing.Time.GameTime + Cooldown;
        var from = Origin.IsAlive() ? Origin! : GetComponentInParent<AnimalController>()?.Animator?.Rig?.Part(Animation.RigParts.Head) ?? Transform;
        var owner = EffectiveOwner;
        var facing = MathX.YawOnly(owner.Transform.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        var at = from.Position + forward * ForwardOffset;
        var launched = Spawn?.Invoke(Projectile, at, facing) ?? Instantiate(Projectile, at, facing);
        if (LaunchSpeed > 0f && launched.GetComponent<Simulation.Rigidbody>() is { } body) body.Velocity = forward * LaunchSpeed;
        Launched?.Invoke(launched, owner);
        return launched;
    }
}
