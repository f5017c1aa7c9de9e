using System.Numerics;
using Hearth;
using Hearth.Locomotion;
using Hearth.Simulation;

namespace Vantorin.Game;

/// <summary>
/// The dragon's bite: the locomotion controller switches this volume on while a bite is under way; each target
/// whose collider enters it while on takes the player's damage once per bite, and the hit is reported to the
/// session. As a bite starts it names the creature nearest the jaws' arc, which the dragon turns toward.
/// </summary>
public sealed class PlayerBite : AttackVolume
{
    public CharacterStats? info;
    public IDamagable? enemy;

    /// <summary>Where the jaws' sweep is centred on the model (its shoulders), and how far round it a target is sought.</summary>
    public Vector3 aimCentre = new(0f, 1f, 1.8f);
    public float aimRadius = 3.6f;

    /// <summary>Targets behind this angle from the snout are left alone: a bite is never a turn about.</summary>
    public float aimMaxAngle = 135f;

    /// <summary>What a bite may pick and aim at.</summary>
    public int aimMask = 1 << GameLayers.Creature | 1 << GameLayers.Human;

    private readonly List<Collider> nearby = new(32);
    private readonly HashSet<IDamagable> bitten = new(32);

    protected override void OnEnable()
    {
        info ??= GetComponentInParent<CharacterStats>();
        bitten.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        enemy = other.GameObject.GetComponent<IDamagable>();
        if (enemy is null || info is null) return;
        // The player's own body listeners share the player's stats: biting oneself is not a hit.
        if (enemy is DamageListener listener && listener.Stats == info) return;
        if (enemy == info) return;
        // The jaws' volume is several shapes: a creature reaching into two of them is still bitten once.
        if (!bitten.Add(enemy)) return;
        enemy.GetHit(info, info.damage);
        GameState.Instance?.InitiateEnemyAttackEvent(enemy);
    }

    public override Vector3? ChooseAim()
    {
        var model = Transform.Parent;
        if (model is null) return null;
        var forward = new Vector3(model.Forward.X, 0f, model.Forward.Z);
        if (forward.LengthSquared() < 1e-6f) return null;
        forward = Vector3.Normalize(forward);
        var centre = model.TransformPoint(aimCentre);
        Physics.OverlapSphere(centre, aimRadius, nearby, aimMask, QueryTriggers.Collide);
        Vector3? best = null;
        float bestCost = float.PositiveInfinity;
        foreach (var c in nearby)
        {
            var target = c.GameObject.GetComponentInParent<IDamagable>();
            if (target is null || target.IsDead || target == info) continue;
            var to = target.Position - centre;
            var flat = new Vector3(to.X, 0f, to.Z);
            float distance = flat.Length();
            // A creature's wide senses reach into the sphere long before the creature does.
            if (distance > aimRadius + 1f) continue;
            float angle = distance < 1e-3f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(flat / distance, forward), -1f, 1f)) * MathX.Rad2Deg;
            if (angle > aimMaxAngle) continue;
            // Nearer the snout's line wins over a little nearer to the body.
            float cost = distance + angle / 45f;
            if (cost >= bestCost) continue;
            bestCost = cost;
            best = target.Position;
        }
        nearby.Clear();
        return best;
    }
}
