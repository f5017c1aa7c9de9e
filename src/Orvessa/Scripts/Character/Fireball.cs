using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Simulation;
using Hearth.Timing;
using Vantorin.Data;
using Vantorin.Skills;

namespace Vantorin.Game;

/// <summary>
/// The player's fireball: its collider wakes 0.2 s after launch, it lives <see cref="life"/> seconds and explodes at
/// its first valid contact, hurting everything within <see cref="radius"/> with the owner's damage.
/// </summary>
public sealed class Fireball : Script
{
    public float velocity = 28f;
    public float radius = 3f;
    public float life = 4f;
    public Prefab? fireExplotion, airExplotion, iceExplotion, natureExplotion;
    public Prefab? fireEffect, airEffect, iceEffect, natureEffect;
    public GameObject? owner;
    public SkillData.CharacterSkills? character;

    private Collider? trigger;
    private bool exploded;
    private bool awake;
    private readonly List<Collider> nearby = new();

    public bool HasExploded => exploded;

    protected override void Start()
    {
        trigger = GetComponent<Collider>();
        if (trigger is not null)
        {
            StartSequence(WakeCollider());
        }
        else
        {
            awake = true;
        }
        Destroy(GameObject, life);
        character = GameState.Instance?.PlayerSkills ?? GameData.Instance?.skillData?.GetPlayerStats();
        var effect = Pick(fireEffect, airEffect, iceEffect, natureEffect);
        if (effect is not null)
        {
            var fx = Instantiate(effect, Transform.Position, Quaternion.Identity);
            fx.Transform.SetParent(Transform, true);
        }
    }

    // For its first 0.2 s the ball ignores the ground and scenery at the jaws, but not a creature: one standing at
    // the dragon's chest is passed long before the ball wakes. Scenery it is inside when it wakes still counts.
    private IEnumerator WakeCollider()
    {
        yield return new WaitSeconds(0.2f);
        awake = true;
        if (exploded || trigger is not SphereCollider ball || owner is null) yield break;
        Physics.OverlapSphere(Transform.Position, ball.Radius, nearby);
        bool inside = nearby.Exists(c => c != ball && !c.IsTrigger && c.GameObject.Layer != Layers.IgnoreRaycast
            && c.Transform.Root.GameObject != owner && c.GameObject.GetComponent<Fireball>() is null);
        nearby.Clear();
        if (inside) Explode();
    }

    private Prefab? Pick(Prefab? fire, Prefab? air, Prefab? ice, Prefab? nature) => character?.element switch
    {
        SkillData.Element.Fire => fire,
        SkillData.Element.Air => air,
        SkillData.Element.Ice => ice,
        _ => nature,
    };

    /// <summary>The explosion template this fireball's element uses.</summary>
    public Prefab? ExplosionTemplate => Pick(fireExplotion, airExplotion, iceExplotion, natureExplotion);

    protected override void OnTriggerEnter(Collider other)
    {
        if (exploded || other.GameObject.Layer == Layers.IgnoreRaycast || other.IsTrigger || owner is null) return;
        if (other.Transform.Root.GameObject == owner) return;
        if (!awake && other.GameObject.GetComponent<IDamagable>() is null) return;
        Explode();
    }

    public void Explode()
    {
        exploded = true;
        var source = owner?.GetComponentInParent<CharacterStats>() ?? owner?.GetComponentInChildren<CharacterStats>();
        Physics.OverlapSphere(Transform.Position, radius, nearby);
        foreach (var c in nearby)
        {
            if (c.GameObject.GetComponent<Fireball>() is not null) continue;
            // The blast never turns on the one who breathed it.
            if (owner is not null && c.Transform.Root.GameObject == owner) continue;
            var target = c.GameObject.GetComponent<IDamagable>();
            if (target is null || source is null) continue;
            target.GetHit(source, source.damage);
            GameState.Instance?.InitiateEnemyAttackEvent(target);
        }
        nearby.Clear();
        Destroy(GameObject);
        if (ExplosionTemplate is { } explosion)
        {
            var boom = Instantiate(explosion, Transform.Position, Quaternion.Identity);
            boom.AddComponent<FireballBlast>().radius = radius;
            Destroy(boom, 2f);
        }
    }

    /// <summary>
    /// Launch rule: tell the fireball its owner, aim at the preferred target of the player's damager (else straight
    /// ahead along the owner's model) and push it off.
    /// </summary>
    public static void Launch(GameObject launched, GameObject launcher)
    {
        var body = launched.GetComponent<Rigidbody>();
        var fireball = launched.GetComponent<Fireball>();
        if (fireball is not null) fireball.owner = launcher;
        var target = GameState.Instance?.playerInfo?.Damager?.GetFirstDamagableWithPriority();
        var model = launcher.GetComponentInChildren<Hearth.Animation.Animator>();
        // Aimed from where the ball leaves the jaws: from the model's feet it would fly over what it aims at.
        var origin = launched.Transform.Position;
        Vector3 direction;
        if (target is not null)
        {
            var to = target.Position - origin;
            direction = to.Length() > 1e-5f ? Vector3.Normalize(to) : Vector3.Zero;
        }
        else
        {
            direction = (model?.Transform ?? launcher.Transform).Forward;
        }
        if (body is not null && fireball is not null) body.AddForce(direction * fireball.velocity, ForceMode.VelocityChange);
    }
}

/// <summary>Hooks the locomotion fireball effect on the dragon's model to the fireball's launch rule.</summary>
public sealed class FireballLauncher : Script
{
    private Hearth.Locomotion.FireballEffect? effect;

    protected override void Awake()
    {
        effect = GetComponent<Hearth.Locomotion.FireballEffect>();
        if (effect is not null) effect.Launched += Fireball.Launch;
    }

    protected override void OnDestroy()
    {
        if (effect is not null) effect.Launched -= Fireball.Launch;
    }
}

/// <summary>The blast's look: swells to the blast radius at once, then shrinks away before it is removed.</summary>
public sealed class FireballBlast : Script
{
    public float radius = 3f;
    private float age;

    protected override void Start() => Transform.LocalScale = new Vector3(0.2f);

    protected override void Update()
    {
        age += Time.DeltaTime;
        float size = age < 0.25f ? age / 0.25f : MathF.Max(0f, 1f - (age - 0.25f) / 1.5f);
        Transform.LocalScale = new Vector3(MathF.Max(0.05f, size) * radius * 0.6f);
    }
}
