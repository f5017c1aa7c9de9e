using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Simulation;
using Hearth.Timing;
using Vantorin.Sound;
using Vantorin.Utils.Pool;

namespace Vantorin.Game;

/// <summary>
/// A small prop (a barrel, a crate, a bench) that never breaks: every blow throws it, crashes and scores 3; the
/// first blow also shows an effect from the pool. Its physics body is taken away again 5 s after a blow.
/// </summary>
public class Destructible : Script, IDamagable
{
    public const string TAG = "Destructible";
    public const float BLOW_FORCE = 300f;
    public const float CLEAN_UP_TIME = 5f;
    public const int SCORES = 3;
    public static readonly string[] Sounds = ["boom1", "boom2", "boom3"];
    private static readonly WaitSeconds cleanUpWait = new(CLEAN_UP_TIME);

    public string fxName = "";
    private Rigidbody? rb;
    private bool destroyed;
    private Vector3 restPosition;
    private Quaternion restRotation = Quaternion.Identity;
    private bool placed;

    public bool IsDead => true;

    public Vector3 Position => Transform.Position;

    public bool Blown => destroyed;

    public DamagablePriority GetPriority() => DamagablePriority.Low;

    public void GetHit(IDamagable damager, float damage) => Interract(damager.Position, BLOW_FORCE);

    public void Interract(Vector3 destroyerPosition, float force)
    {
        if (!rb.IsAlive())
        {
            // A destroyer may have taken its own body away in the meantime.
            rb = GetComponent<Rigidbody>() ?? AddBody(GameObject);
        }

        if (!destroyed)
        {
            destroyed = true;
            var pool = ObjectPoolManager.Current;
            var fx = fxName.Length == 0 || pool is null ? null : pool.TryAcquire(fxName, Transform.Position, Quaternion.Identity);
            if (fx is not null)
            {
                // The pool hands it back itself, even if this prop is gone by then.
                pool!.Release(fx, CLEAN_UP_TIME);
            }
        }

        StopAllSequences();
        StartSequence(CleanUp());
        SoundController.Instance?.Play(Sounds[Rng.Range(0, Sounds.Length)], Rng.Range(0.8f, 1.2f), Rng.Range(0.8f, 1.2f));
        Vector3 to = Transform.Position + new Vector3(0, 2f, 0) - destroyerPosition;
        if (to.LengthSquared() > 1e-10f)
        {
            rb!.AddForce(force * Vector3.Normalize(to), ForceMode.Impulse);
        }

        GameState.Instance?.AddScores(SCORES);
    }

    /// <summary>Puts the prop back where it first stood (its village does this when the player is far away).</summary>
    public void Restore()
    {
        if (!placed)
        {
            return;
        }

        StopAllSequences();
        if (rb.IsAlive())
        {
            EngineObject.DestroyImmediate(rb);
        }

        rb = null;
        destroyed = false;
        Transform.SetPositionAndRotation(restPosition, restRotation);
    }

    public bool Moved => placed && Vector3.DistanceSquared(Transform.Position, restPosition) > 0.01f;

    internal static Rigidbody AddBody(GameObject go)
    {
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 50f;
        body.Drag = 0.4f;
        return body;
    }

    protected override void Start()
    {
        if (placed)
        {
            return;
        }

        placed = true;
        restPosition = Transform.Position;
        restRotation = Transform.Rotation;
    }

    private IEnumerator CleanUp()
    {
        yield return cleanUpWait;
        if (rb.IsAlive())
        {
            EngineObject.DestroyImmediate(rb);
        }

        rb = null;
    }
}
