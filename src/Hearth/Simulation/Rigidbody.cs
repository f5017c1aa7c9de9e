using System.Numerics;

namespace Hearth.Simulation;

public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next physics step (mass matters).</summary>
    Force,
    /// <summary>An instant change of momentum (mass matters), applied to the velocity at once.</summary>
    Impulse,
    /// <summary>A continuous acceleration over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

[Flags]
public enum Constraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A physics body: the colliders on its object and its children move with it. Each physics step a dynamic body
/// integrates gravity, forces and drag, moves, and is pushed out of what it touches; a kinematic body moves only
/// where <see cref="MovePosition"/>/<see cref="MoveRotation"/> or transform writes put it, and pushes dynamic
/// bodies without being pushed. Its pose is its transform's world pose: writing the transform teleports it.
/// Constraints freeze world axes of movement and of physics-driven rotation (not <see cref="MoveRotation"/>).
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float mass = 1f;
    private Constraints constraints;
    internal Vector3 pendingForce;
    internal Vector3 pendingTorque;
    internal Vector3? pendingPosition;
    internal Quaternion? pendingRotation;
    internal readonly List<Collider> colliders = new(2);
    internal int index = -1;
    internal PhysicsWorld? world;

    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = ApplyPositionConstraints(value);
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = ApplyRotationConstraints(value);
    }

    public float Mass
    {
        get => mass;
        set => mass = MathF.Max(1e-4f, value);
    }

    /// <summary>Linear damping per second: the velocity is divided by (1 + Drag × dt) each step.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;

    /// <summary>When false the body moves but neither pushes nor is pushed by anything.</summary>
    public bool DetectCollisions { get; set; } = true;

    public Constraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            velocity = ApplyPositionConstraints(velocity);
            angularVelocity = ApplyRotationConstraints(angularVelocity);
        }
    }

    public bool FreezeRotation
    {
        get => (constraints & Constraints.FreezeRotation) == Constraints.FreezeRotation;
        set => Constraints = value ? constraints | Constraints.FreezeRotation : constraints & ~Constraints.FreezeRotation;
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Whether the body is simulated now: alive, on an active object.</summary>
    public bool IsSimulated => !IsDestroyed && owner is not null && owner.ActiveInHierarchy;

    public IReadOnlyList<Collider> AttachedColliders
    {
        get
        {
            world?.RefreshAttachmentsIfNeeded();
            return colliders;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force / mass; break;
            case ForceMode.Acceleration: pendingForce += force; break;
            case ForceMode.Impulse: Velocity = velocity + force / mass; break;
            case ForceMode.VelocityChange: Velocity = velocity + force; break;
        }
    }

    /// <summary>Torque about world axes; the body is treated as a unit-radius sphere of its mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque / mass; break;
            case ForceMode.Acceleration: pendingTorque += torque; break;
            case ForceMode.Impulse: AngularVelocity = angularVelocity + torque / mass; break;
            case ForceMode.VelocityChange: AngularVelocity = angularVelocity + torque; break;
        }
    }

    /// <summary>Puts the body at <paramref name="position"/> in the next physics step (the current one inside FixedUpdate).</summary>
    public void MovePosition(Vector3 position) => pendingPosition = position;

    /// <summary>Turns the body to <paramref name="rotation"/> in the next physics step, whatever its rotation constraints.</summary>
    public void MoveRotation(Quaternion rotation) => pendingRotation = Quaternion.Normalize(rotation);

    protected override void Awake()
    {
        world = owner!.engine.GetOrAddSystem<PhysicsWorld>();
        world.AddBody(this);
    }

    protected override void OnDestroy() => world?.RemoveBody(this);

    internal Vector3 ApplyPositionConstraints(Vector3 v)
    {
        if ((constraints & Constraints.FreezePosition) == 0) return v;
        if ((constraints & Constraints.FreezePositionX) != 0) v.X = 0;
        if ((constraints & Constraints.FreezePositionY) != 0) v.Y = 0;
        if ((constraints & Constraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal Vector3 ApplyRotationConstraints(Vector3 w)
    {
        if ((constraints & Constraints.FreezeRotation) == 0) return w;
        if ((constraints & Constraints.FreezeRotationX) != 0) w.X = 0;
        if ((constraints & Constraints.FreezeRotationY) != 0) w.Y = 0;
        if ((constraints & Constraints.FreezeRotationZ) != 0) w.Z = 0;
        return w;
    }
}
