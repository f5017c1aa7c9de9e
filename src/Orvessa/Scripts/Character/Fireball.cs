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
    private float age;
    private Prefab? effectShown;
    private GameObject? effectObject;
    // Room for a crowd: a ball's first blast among a herd would grow it.
    private readonly List<Collider> nearby = new(32);

    /// <summary>For its first 0.2 s the ball ignores the ground and scenery at the jaws.</summary>
    public const float WAKE_SECONDS = 0.2f;

    public bool HasExploded => exploded;

    // A flight starts each time the ball is handed out: built anew or taken back from the pool.
    protected override void OnEnable()
    {
        trigger ??= GetComponent<Collider>();
        exploded = false;
        awake = trigger is null;
        age = 0f;
        // Before the frame's physics steps, which may already see the ball hit: its blast takes this element.
        PrepareFlight();
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
        }
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (!awake && age >= WAKE_SECONDS)
        {
            Wake();
        }

        if (!exploded && age >= life)
        {
            FireballPool.Give(GameObject);
        }
    }

    /// <summary>Makes the flame of the player's element now, for a ball made ahead of its flight.</summary>
    public void PrepareFlight()
    {
        character = GameState.Instance?.PlayerSkills ?? GameData.Instance?.skillData?.GetPlayerStats();
        ShowEffect();
    }

    /// <summary>The element's flame around the ball; kept while the element stays the same.</summary>
    private void ShowEffect()
    {
        var effect = Pick(fireEffect, airEffect, iceEffect, natureEffect);
        if (effect == effectShown && effectObject.IsAlive())
        {
            return;
        }

        if (effectObject.IsAlive())
        {
            Destroy(effectObject);
        }

        effectShown = effect;
        effectObject = null;
        if (effect is not null)
        {
            effectObject = Instantiate(effect, Transform.Position, Quaternion.Identity);
            effectObject.Transform.SetParent(Transform, true);
        }
    }

    // Scenery it is inside when it wakes still counts; a creature at the dragon's chest was passed long before.
    private void Wake()
    {
        awake = true;
        if (exploded || trigger is not SphereCollider ball || owner is null) return;
        Physics.OverlapSphere(Transform.Position, ball.Radius, nearby);
        bool inside = false;
        foreach (var c in nearby)
        {
            if (c != ball && !c.IsTrigger && c.GameObject.Layer != Layers.IgnoreRaycast
                && c.Transform.Root.GameObject != owner && c.GameObject.GetComponent<Fireball>() is null)
            {
                inside = true;
                break;
            }
        }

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
        var at = Transform.Position;
        FireballPool.Give(GameObject);
        if (ExplosionTemplate is { } explosion)
        {
            var boom = FireballPool.Take(explosion, at, Quaternion.Identity);
            var blast = boom.GetComponent<FireballBlast>() ?? boom.AddComponent<FireballBlast>();
            blast.radius = radius;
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
    public const float LIFE_SECONDS = 2f;
    public float radius = 3f;
    private float age;

    protected override void OnEnable()
    {
        age = 0f;
        Transform.LocalScale = new Vector3(0.2f);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= LIFE_SECONDS)
        {
            FireballPool.Give(GameObject);
            return;
        }

        float size = age < 0.25f ? age / 0.25f : MathF.Max(0f, 1f - (age - 0.25f) / 1.5f);
        Transform.LocalScale = new Vector3(MathF.Max(0.05f, size) * radius * 0.6f);
    }
}

/// <summary>
/// The player's fireballs and their blasts, handed out again once they burnt out rather than built for every
/// breath. One per engine; copies die with their scene and are then left out.
/// </summary>
public sealed class FireballPool : EngineSystem
{
    // By the template's name: every ball carries its own template objects for the same blasts.
    private readonly Dictionary<string, Stack<GameObject>> free = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, string> madeFrom = new();

    /// <summary>
    /// Makes <paramref name="balls"/> fireballs with their flame and <paramref name="blasts"/> blasts of the
    /// player's element while the world is built: as many as a steady stream of breaths keeps out at once.
    /// </summary>
    public static void Prewarm(Prefab ball, int balls, int blasts)
    {
        // A new world: the copies kept for the last one went with its scene.
        var pool = Engine.Current.GetOrAddSystem<FireballPool>();
        pool.free.Clear();
        pool.madeFrom.Clear();
        var made = new List<GameObject>();
        var away = new Vector3(0f, -1000f, 0f);
        Prefab? blast = null;
        for (int i = 0; i < balls; i++)
        {
            var b = Take(ball, away, Quaternion.Identity);
            made.Add(b);
            if (b.GetComponent<Fireball>() is { } fireball)
            {
                fireball.PrepareFlight();
                blast ??= fireball.ExplosionTemplate;
            }
        }

        for (int i = 0; blast is not null && i < blasts; i++)
        {
            var boom = Take(blast, away, Quaternion.Identity);
            if (boom.GetComponent<FireballBlast>() is null)
            {
                boom.AddComponent<FireballBlast>();
            }

            made.Add(boom);
        }

        foreach (var obj in made)
        {
            Engine.Current.RenderWorld.Prepare(obj.Transform);
            Give(obj);
        }
    }

    /// <summary>A copy of <paramref name="template"/> placed and active: a spare one if there is one.</summary>
    public static GameObject Take(Prefab template, Vector3 position, Quaternion rotation)
    {
        var pool = Engine.Current.GetOrAddSystem<FireballPool>();
        if (pool.free.TryGetValue(template.Name, out var stack))
        {
            while (stack.Count > 0)
            {
                var spare = stack.Pop();
                if (!spare.IsAlive())
                {
                    pool.madeFrom.Remove(spare);
                    continue;
                }

                spare.Transform.SetPositionAndRotation(position, rotation);
                spare.SetActive(true);
                return spare;
            }
        }

        var made = EngineObject.Instantiate(template, position, rotation);
        pool.madeFrom[made] = template.Name;
        return made;
    }

    /// <summary>Puts a copy away until it is taken again; one the pool did not make is destroyed.</summary>
    public static void Give(GameObject obj)
    {
        var pool = Engine.Current.GetOrAddSystem<FireballPool>();
        if (!pool.madeFrom.TryGetValue(obj, out var name))
        {
            EngineObject.Destroy(obj);
            return;
        }

        obj.SetActive(false);
        if (!pool.free.TryGetValue(name, out var stack))
        {
            pool.free[name] = stack = new Stack<GameObject>();
        }

        if (!stack.Contains(obj))
        {
            stack.Push(obj);
        }
    }
}
