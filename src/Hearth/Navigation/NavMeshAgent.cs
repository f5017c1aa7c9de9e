using System.Numerics;

namespace Hearth.Navigation;

/// <summary>
/// Walks its object over the navigation mesh toward a destination. The path is computed at once when the
/// destination is set, so <see cref="RemainingDistance"/> is meaningful straight after
/// <see cref="SetDestination"/>. Commands given while the agent is disabled, inactive or off the mesh do
/// nothing and report failure; they never throw.
/// </summary>
/// <remarks>
/// Position: the agent moves the transform each frame (when <see cref="UpdatePosition"/> is on). A transform
/// written by someone else is taken over at the agent's next update: the agent re-seats itself on the mesh
/// within <see cref="SnapDistance"/> of the written point (and re-plans toward its destination), or goes off
/// the mesh if there is none. <see cref="Warp"/> does the same at once. Turning <see cref="UpdatePosition"/>
/// back on takes over the transform's position the same way.
/// </remarks>
public sealed class NavMeshAgent : Behaviour
{
    internal int index = -1;
    internal Vector3 position;
    private NavigationSystem? system;
    private bool onMesh;
    private bool adoptPending;
    private bool updatePosition = true;
    private int writtenVersion = int.MinValue;
    private readonly NavMeshPath path = new();
    private bool hasPath;
    private int corner;
    private Vector3 target;
    private Vector3 plannedTarget;
    private Vector3 velocity;
    private Vector3 desired;
    private float remaining;
    private float lastDt;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second the agent turns toward where it walks.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>Metres per second² of speeding up and braking.</summary>
    public float Acceleration { get; set; } = 8f;

    public float StoppingDistance { get; set; }

    /// <summary>Slows down before the end of the path so as to stop at it.</summary>
    public bool AutoBraking { get; set; } = true;

    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    /// <summary>Height of the transform above the mesh surface.</summary>
    public float BaseOffset { get; set; }

    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>Keeps this agent apart from other agents.</summary>
    public bool ObstacleAvoidance { get; set; } = true;

    public bool UpdateRotation { get; set; } = true;

    /// <summary>How far from a warp or a written position the agent looks for the mesh.</summary>
    public float SnapDistance { get; set; } = 2f;

    /// <summary>How far from a requested destination the agent looks for the mesh.</summary>
    public float DestinationSnapDistance { get; set; } = 20f;

    /// <summary>Stopped agents keep their path but stand still.</summary>
    public bool IsStopped { get; set; }

    public bool UpdatePosition
    {
        get => updatePosition;
        set
        {
            if (value && !updatePosition) adoptPending = true;
            updatePosition = value;
        }
    }

    /// <summary>The end of the current path, or the last requested destination when there is none.</summary>
    public Vector3 Destination
    {
        get => hasPath && path.Corners.Count > 0 ? path.Corners[^1] : target;
        set => SetDestination(value);
    }

    public bool HasPath => hasPath;
    public bool PathPending => false;
    public NavMeshPathStatus PathStatus => hasPath ? path.Status : NavMeshPathStatus.PathInvalid;
    public IReadOnlyList<Vector3> PathCorners => path.Corners;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance => hasPath ? remaining : 0f;

    public Vector3 Velocity
    {
        get => onMesh && IsActiveAndEnabled ? velocity : Vector3.Zero;
        set => velocity = value;
    }

    public Vector3 DesiredVelocity => desired;

    public bool IsOnNavMesh => onMesh && IsActiveAndEnabled;

    /// <summary>The agent's own position on the mesh (the transform follows it while <see cref="UpdatePosition"/> is on).</summary>
    public Vector3 NextPosition => position;

    internal bool TakesPartInAvoidance => onMesh && ObstacleAvoidance && Radius > 0 && IsActiveAndEnabled;

    private NavMeshData? Mesh => system?.Data;

    protected override void OnEnable()
    {
        system = owner!.engine.GetOrAddSystem<NavigationSystem>();
        system.Add(this);
        Place();
    }

    protected override void OnDisable()
    {
        system?.Remove(this);
        onMesh = false;
        hasPath = false;
        path.Clear();
        velocity = desired = Vector3.Zero;
    }

    internal void OnMeshChanged()
    {
        if (!IsActiveAndEnabled) return;
        bool replan = hasPath;
        Place();
        if (replan && onMesh) Replan();
        else if (!onMesh) ResetPath();
    }

    private void Place()
    {
        onMesh = false;
        var mesh = Mesh;
        if (mesh is null) return;
        if (!mesh.SamplePosition(Transform.Position - new Vector3(0, BaseOffset, 0), out var hit, SnapDistance, AreaMask)) return;
        position = hit.Position;
        onMesh = true;
        if (updatePosition) WriteTransform();
    }

    public bool SetDestination(Vector3 destination)
    {
        if (!float.IsFinite(destination.X) || !float.IsFinite(destination.Y) || !float.IsFinite(destination.Z)) return false;
        target = destination;
        if (!IsActiveAndEnabled || !onMesh || Mesh is null) return false;
        if (hasPath && Vector3.DistanceSquared(plannedTarget, destination) < RetargetDistance * RetargetDistance && TryMoveEnd(destination)) return true;
        return Replan();
    }

    /// <summary>
    /// A destination within this distance of the last fully planned one only moves the path's end, when the last
    /// leg stays walkable: chasing a moving target every frame costs a line check instead of a search.
    /// </summary>
    public float RetargetDistance { get; set; } = 2f;

    private bool TryMoveEnd(Vector3 destination)
    {
        var mesh = Mesh!;
        var corners = path.Corners;
        if (path.Status != NavMeshPathStatus.PathComplete || corners.Count < 2) return false;
        if (!mesh.SamplePosition(destination, out var hit, DestinationSnapDistance, AreaMask)) return false;
        // The leg from the corner before the end (or from the agent, on the last leg) must stay on the mesh.
        var from = corner >= corners.Count - 1 ? position : corners[^2];
        if (!mesh.IsLineWalkable(new Vector2(from.X, from.Z), new Vector2(hit.Position.X, hit.Position.Z), AreaMask)) return false;
        corners[^1] = hit.Position;
        UpdateRemaining();
        return true;
    }

    private bool Replan()
    {
        var mesh = Mesh!;
        plannedTarget = target;
        hasPath = mesh.CalculatePath(position, target, AreaMask, path, DestinationSnapDistance) && path.Corners.Count > 0;
        corner = Math.Min(1, path.Corners.Count - 1);
        UpdateRemaining();
        return hasPath;
    }

    /// <summary>Computes a path from the agent to <paramref name="destination"/> without following it.</summary>
    public bool CalculatePath(Vector3 destination, NavMeshPath result)
    {
        result.Clear();
        if (!IsActiveAndEnabled || !onMesh || Mesh is null) return false;
        return Mesh.CalculatePath(position, destination, AreaMask, result, DestinationSnapDistance);
    }

    public void ResetPath()
    {
        hasPath = false;
        path.Clear();
        remaining = 0;
    }

    /// <summary>Puts the agent on the mesh near <paramref name="newPosition"/> at once, dropping its path.</summary>
    public bool Warp(Vector3 newPosition)
    {
        var mesh = Mesh;
        if (!IsActiveAndEnabled || mesh is null) return false;
        if (!mesh.SamplePosition(newPosition - new Vector3(0, BaseOffset, 0), out var hit, SnapDistance, AreaMask)) return false;
        position = hit.Position;
        onMesh = true;
        adoptPending = false;
        ResetPath();
        velocity = desired = Vector3.Zero;
        if (updatePosition) WriteTransform();
        return true;
    }

    private void UpdateRemaining()
    {
        if (!hasPath)
        {
            remaining = 0;
            return;
        }
        var corners = path.Corners;
        float sum = Vector3.Distance(position, corners[corner]);
        for (int i = corner + 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        remaining = sum;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    internal void Advance(NavMeshData mesh, float dt)
    {
        lastDt = dt;
        if (!IsActiveAndEnabled) return;
        if (updatePosition && (adoptPending || Transform.Version != writtenVersion))
        {
            adoptPending = false;
            bool replan = hasPath;
            if (mesh.SamplePosition(Transform.Position - new Vector3(0, BaseOffset, 0), out var hit, SnapDistance, AreaMask))
            {
                position = hit.Position;
                onMesh = true;
                if (replan) Replan();
            }
            else
            {
                onMesh = false;
            }
            writtenVersion = Transform.Version;
        }
        desired = Vector3.Zero;
        if (!onMesh)
        {
            velocity = Vector3.Zero;
            return;
        }
        if (!hasPath || IsStopped)
        {
            velocity = Vector3.Zero;
            return;
        }

        var corners = path.Corners;
        float stop = MathF.Max(StoppingDistance, 1e-3f);
        UpdateRemaining();
        if (remaining <= stop)
        {
            velocity = Vector3.Zero;
            return;
        }
        var to = Flat(corners[corner]) - Flat(position);
        float toLen = to.Length();
        var dir = toLen > 1e-6f ? to / toLen : Vector2.Zero;
        float wanted = MathF.Max(0f, Speed);
        if (AutoBraking && Acceleration > 0) wanted = MathF.Min(wanted, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)));
        desired = new Vector3(dir.X, 0, dir.Y) * wanted;
        float speed = new Vector2(velocity.X, velocity.Z).Length();
        speed = Acceleration > 0 ? MathX.MoveTowards(speed, wanted, Acceleration * dt) : wanted;

        // Walk along the corners, never past the stopping point.
        float step = MathF.Min(speed * dt, remaining - StoppingDistance);
        var start = position;
        while (step > 1e-6f)
        {
            var p = Flat(position);
            var c = Flat(corners[corner]);
            float d = Vector2.Distance(p, c);
            if (d <= step)
            {
                position = corners[corner];
                step -= d;
                if (corner < corners.Count - 1) corner++;
                else break;
            }
            else
            {
                var q = p + (c - p) / d * step;
                position = new Vector3(q.X, mesh.HeightAt(q.X, q.Y), q.Y);
                step = 0;
            }
        }
        var moved = Flat(position) - Flat(start);
        velocity = dt > 0 ? new Vector3(moved.X, 0, moved.Y) / dt : Vector3.Zero;
        if (velocity.LengthSquared() < 1e-10f && speed > 0) velocity = new Vector3(dir.X, 0, dir.Y) * speed;
        UpdateRemaining();
    }

    internal void Nudge(NavMeshData mesh, Vector2 push)
    {
        var p = Flat(position);
        foreach (var candidate in stackalloc[] { p + push, p + new Vector2(push.X, 0), p + new Vector2(0, push.Y) })
        {
            if (!mesh.IsWalkable(candidate.X, candidate.Y, AreaMask)) continue;
            position = new Vector3(candidate.X, mesh.HeightAt(candidate.X, candidate.Y), candidate.Y);
            return;
        }
    }

    internal void Commit()
    {
        if (!onMesh || !IsActiveAndEnabled) return;
        var t = Transform;
        if (UpdateRotation && updatePosition)
        {
            var flat = new Vector3(velocity.X, 0, velocity.Z);
            if (flat.LengthSquared() > 0.01f)
            {
                var want = MathX.LookRotation(flat, Vector3.UnitY);
                var now = MathX.YawOnly(t.Rotation);
                var next = MathX.RotateTowards(now, want, AngularSpeed * lastDt);
                if (MathX.Angle(t.Rotation, next) > 1e-3f) t.Rotation = next;
            }
        }
        if (updatePosition) WriteTransform();
    }

    private void WriteTransform()
    {
        var t = Transform;
        var want = position + new Vector3(0, BaseOffset, 0);
        if (Vector3.DistanceSquared(t.Position, want) > 1e-12f) t.Position = want;
        writtenVersion = t.Version;
    }
}
