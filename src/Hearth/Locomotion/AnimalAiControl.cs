using System.Numerics;

namespace Hearth.Locomotion;

/// <summary>
/// Drives an animal toward <see cref="Target"/>. With a navigation agent on the animal (or its parents) the agent
/// walks it along a path round obstacles: the control keeps the agent's destination on the target and its speed
/// on the animal's gaits, and the animal animates from the motion. Without one it steers the animal like a
/// player would: turn toward the target, go forward, slow down near it and stop inside <see cref="StoppingDistance"/>.
/// </summary>
[ExecutionOrder(-20)]
public class AnimalAiControl : Script
{
    public Transform? Target;
    public float StoppingDistance = 1.5f;

    /// <summary>From this distance on the animal slows toward a walk.</summary>
    public float SlowDistance = 6f;

    /// <summary>Sprint when further than this.</summary>
    public float RunDistance = 25f;

    public AnimalController? Animal { get; set; }

    /// <summary>Found on the animal's object or its parents when not set.</summary>
    public Navigation.NavMeshAgent? Agent { get; set; }

    /// <summary>Give the agent the animal's trot speed, or its run speed beyond <see cref="RunDistance"/>.</summary>
    public bool SetAgentSpeed = true;

    private Vector3 lastDestination = new(float.NaN);

    /// <summary>Where to steer this frame; the target's position unless a path gives a nearer corner.</summary>
    public Func<Vector3?>? SteerPoint { get; set; }

    public bool HasArrived { get; private set; }

    protected override void Start()
    {
        Animal ??= GetComponent<AnimalController>() ?? GetComponentInChildren<AnimalController>() ?? GetComponentInParent<AnimalController>();
        Agent ??= Animal?.GetComponentInParent<Navigation.NavMeshAgent>() ?? GetComponentInParent<Navigation.NavMeshAgent>();
    }

    protected override void OnDisable()
    {
        if (Animal.IsAlive()) Animal!.DrivenExternally = false;
    }

    protected override void Update()
    {
        if (Timing.Time.TimeScale == 0f || !Animal.IsAlive()) return;
        var animal = Animal!;
        if (!Target.IsAlive())
        {
            animal.Move(0f, 0f);
            return;
        }
        var to = Target!.Position - animal.Transform.Position;
        float distance = new Vector2(to.X, to.Z).Length();
        if (Agent.IsAlive() && Agent!.IsActiveAndEnabled && Agent.UpdatePosition)
        {
            FollowAgent(animal, Agent, distance);
            return;
        }
        animal.DrivenExternally = false;
        var goal = SteerPoint?.Invoke() ?? Target!.Position;
        HasArrived = distance <= StoppingDistance;
        if (HasArrived)
        {
            animal.Move(0f, 0f);
            animal.SetInput(AnimalInputs.Shift, false);
            return;
        }
        var (h, v) = Steer(animal.Transform, goal);
        if (distance < SlowDistance) v *= MathX.Lerp(0.4f, 1f, (distance - StoppingDistance) / MathF.Max(0.01f, SlowDistance - StoppingDistance));
        animal.SetInput(AnimalInputs.Shift, distance > RunDistance);
        animal.Move(h, v);
    }

    private void FollowAgent(AnimalController animal, Navigation.NavMeshAgent agent, float distance)
    {
        animal.DrivenExternally = true;
        var target = Target!.Position;
        // Re-plan only when the target has really moved; paths are not free.
        if (!(Vector3.DistanceSquared(target, lastDestination) < 0.25f))
        {
            if (agent.SetDestination(target)) lastDestination = target;
        }
        if (SetAgentSpeed) agent.Speed = distance > RunDistance ? animal.Run.GroundSpeed : animal.Trot.GroundSpeed;
        if (agent.StoppingDistance < StoppingDistance) agent.StoppingDistance = StoppingDistance;
        HasArrived = distance <= StoppingDistance + 0.25f;
    }

    /// <summary>Turn and forward commands that head <paramref name="from"/> toward <paramref name="point"/>.</summary>
    public static (float H, float V) Steer(Transform from, Vector3 point)
    {
        var to = point - from.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return (0f, 0f);
        float wanted = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        float angle = MathX.DeltaAngle(MathX.ToEuler(from.Rotation).Y, wanted);
        float h = Math.Clamp(angle / 30f, -1f, 1f);
        // Turn on the spot when facing away; straighten out before going full speed.
        float v = MathF.Abs(angle) > 100f ? 0.15f : MathX.Lerp(1f, 0.3f, MathF.Abs(angle) / 100f);
        return (h, v);
    }
}
