/*
 * Puts a physical throw between a body's destruction and its sinking. BrakeBuilding pushes the
 * Rigidbody away from the player, and ThenSink waits, removes it and calls the base Sink from the
 * resting place. That overwrites initialPosition, so Start keeps the first position in
 * restPosition for Rebuild to bring back.
 */
using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Simulation;
using Hearth.Timing;

namespace Vantorin.Game;

/// <summary>A large loose object (a cart, a haystack): destroyed, it is first thrown away from the player, then sinks.</summary>
public class BodyDamagable : BuildingDamagable
{
    public const float THROWN_TIME = 5f;
    public const float ADDED_MASS = 50f;
    private static readonly WaitSeconds thrownWait = new(THROWN_TIME);

    public float impactForce = 600f;
    public Rigidbody? rb;
    private bool destroyed;

    public bool Thrown => destroyed;

    public override void Rebuild()
    {
        if (breaking)
        {
            return;
        }

        // Back where it stood before it was ever thrown.
        if (Initialized)
        {
            // Skipped on the first Rebuild, which base.Start calls before Initialized is set:
            // restPosition is still zero then and would move the body to the origin.
            initialPosition = restPosition;
        }

        base.Rebuild();
        StopAllSequences();
        RemoveBody();
        destroyed = false;
    }

    public override void BrakeBuilding()
    {
        if (destroyed)
        {
            return;
        }

        destroyed = true;
        // Set here already, not only by Sink, so that Rebuild is refused during the flight too.
        breaking = true;
        rb ??= GetComponent<Rigidbody>();
        if (rb is null)
        {
            rb = GameObject.AddComponent<Rigidbody>();
            rb.Mass = ADDED_MASS;
        }

        rb.IsKinematic = false;
        rb.UseGravity = true;
        var from = WorldPlayer.Model?.Position ?? Transform.Position - Transform.Forward;
        // Aiming 2 units above the body adds lift: from 10 units away on level ground, (10, 2, 0)
        // normalises to about (0.98, 0.20, 0).
        Vector3 to = Transform.Position + new Vector3(0, 2f, 0) - from;
        if (to.LengthSquared() > 1e-10f)
        {
            rb.AddForce(impactForce * Vector3.Normalize(to), ForceMode.Impulse);
        }

        StartSequence(ThenSink());
    }

    private IEnumerator ThenSink()
    {
        yield return thrownWait;
        RemoveBody();
        // It sinks from where it came to rest.
        initialPosition = Transform.Position;
        Sink();
    }

    protected override void Start()
    {
        bool first = !Initialized;
        base.Start();
        if (first)
        {
            restPosition = initialPosition;
        }
    }

    private Vector3 restPosition;

    private void RemoveBody()
    {
        if (rb.IsAlive())
        {
            EngineObject.DestroyImmediate(rb);
        }

        rb = null;
    }
}
