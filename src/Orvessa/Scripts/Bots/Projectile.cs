using System.Numerics;
using Hearth;
using Hearth.Simulation;
using Hearth.Timing;
using Vantorin.Utils.Pool;

namespace Vantorin.Game;

/// <summary>
/// An arrow or spear: launched with one impulse at a random part of the player's body, it hurts the player when
/// it touches a body collider and ends at the first solid thing it meets or after 5 s, going back to the pool.
/// </summary>
public class Projectile : Script
{
    public const float LIFE_TIME = 5f;
    private static readonly WaitSeconds lifeWait = new(LIFE_TIME);

    public float force = 30f;
    public Rigidbody? rbody;
    public IDamagable? owner;
    private bool destroyed;
    private float damage;

    public bool Destroyed => destroyed;

    public float Damage => damage;

    /// <summary>Launches the projectile at the player's body (its model when it has no body colliders).</summary>
    public void SetPlayerTarget(IDamagable owner, float damage)
    {
        this.owner = owner;
        this.damage = damage;
        rbody ??= GetComponent<Rigidbody>();
        Vector3 aim = AimPoint() ?? Transform.Position + Transform.Forward;
        Vector3 to = aim - Transform.Position;
        Vector3 direction = to.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(to);
        if (direction != Vector3.Zero)
        {
            Transform.Rotation = MathX.LookRotation(direction, Vector3.UnitY);
        }

        if (rbody is not null)
        {
            rbody.Velocity = Vector3.Zero;
            rbody.AngularVelocity = Vector3.Zero;
            rbody.AddForce(force * direction, ForceMode.Impulse);
        }

        destroyed = false;
        StopAllSequences();
        After(lifeWait, lifeOver);
    }

    private static Vector3? AimPoint()
    {
        var info = GameState.Instance?.playerInfo;
        if (info.IsAlive())
        {
            var colliders = info!.bodyColliders;
            int live = 0;
            for (int i = 0; i < colliders.Count; i++)
            {
                if (colliders[i].IsAlive() && colliders[i].Enabled)
                {
                    live++;
                }
            }

            if (live > 0)
            {
                int pick = Rng.Range(0, live);
                for (int i = 0; i < colliders.Count; i++)
                {
                    if (colliders[i].IsAlive() && colliders[i].Enabled && pick-- == 0)
                    {
                        return colliders[i].Bounds.Center;
                    }
                }
            }
        }

        // No body colliders (a model swap, a stand-in player): the model itself, a little above its feet.
        var model = WorldPlayer.Model;
        return model is null ? null : model.Position + new Vector3(0, 1f, 0);
    }

    protected override void OnDisable() => StopAllSequences();

    protected override void OnTriggerEnter(Collider other)
    {
        if (destroyed || other.IsTrigger || IsOwner(other))
        {
            return;
        }

        var listener = other.GameObject.GetComponent<DamageListener>();
        if (listener?.Stats is { } stats)
        {
            stats.GetHit(owner ?? listener, damage);
        }
        else if (listener is null && other.GameObject.GetComponent<IDamagable>() is { } target && ReferenceEquals(target, WorldPlayer.Target))
        {
            // A player without the body's listeners (a stand-in) is still the one hurt; other creatures are not.
            target.GetHit(owner ?? target, damage);
        }

        End();
    }

    private bool IsOwner(Collider other)
    {
        if (owner is not Component c || !c.IsAlive())
        {
            return false;
        }

        var body = other.AttachedRigidbody;
        return other.GameObject == c.GameObject || (body is not null && body.GameObject == c.GameObject) || other.Transform.IsChildOf(c.Transform);
    }

    // Made with the copy at load: a shot's first flight allocates nothing.
    private readonly Action lifeOver;

    public Projectile() => lifeOver = LifeOver;

    private void LifeOver()
    {
        if (!destroyed)
        {
            End();
        }
    }

    private void End()
    {
        destroyed = true;
        StopAllSequences();
        if (rbody is not null)
        {
            rbody.Velocity = Vector3.Zero;
        }

        var pool = ObjectPoolManager.Current;
        if (pool is not null)
        {
            pool.Release(GameObject);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}
