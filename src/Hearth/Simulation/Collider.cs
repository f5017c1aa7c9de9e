using System.Numerics;

namespace Hearth.Simulation;

/// <summary>
/// Base of every collider. A collider takes part in the physics world while it is enabled on an active object:
/// enabling registers it, disabling (or deactivating or destroying its object) removes it at once, dropping its
/// trigger contacts without exit notifications. Its shape follows its transform (position, rotation and lossy
/// scale); the physics body it belongs to is the nearest <see cref="Rigidbody"/> on its object or a parent.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    internal int id;
    internal int slot = -1;
    internal WorldShape shape;
    internal int shapeVersion = int.MinValue;
    internal bool shapeDirty = true;
    internal Rigidbody? attached;
    internal bool filedBefore;
    internal PhysicsWorld? world;
    internal int queryStamp;
    internal int cellX0, cellZ0, cellX1, cellZ1;
    internal bool inGrid, inLarge;

    /// <summary>A trigger reports overlaps (enter and exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>World-space axis-aligned bounds of the shape as it is now.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return shape.Bounds;
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (world is not null && slot >= 0)
            {
                world.RefreshAttachmentsIfNeeded();
                return attached;
            }
            return owner is null ? null : GameObject.GetComponentInParent<Rigidbody>(includeInactive: true);
        }
    }

    /// <summary>The point on the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        RefreshShape();
        return ShapeMath.ClosestPoint(shape, position);
    }

    /// <summary>A ray against this collider alone, whatever its layer or trigger flag.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var dir = MathX.NormalizedOrZero(direction);
        if (dir == Vector3.Zero || owner is null) return false;
        RefreshShape();
        if (!ShapeMath.Cast(shape, origin, dir, maxDistance, 0f, out float t, out var n)) return false;
        hit = new RaycastHit(origin + dir * t, n, t, this);
        return true;
    }

    protected override void OnEnable() => (world = owner!.engine.GetOrAddSystem<PhysicsWorld>()).Add(this);

    protected override void OnDisable() => world?.Remove(this);

    /// <summary>Shape fields changed: the world rebuilds the world-space shape before its next use.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        if (world is not null) world.shapesChanged = true;
    }

    internal abstract void BuildShape(Transform t, ref WorldShape s);

    internal bool RefreshShape()
    {
        var t = Transform;
        if (!shapeDirty && t.Version == shapeVersion) return false;
        BuildShape(t, ref shape);
        shape.UpdateBounds();
        shapeVersion = t.Version;
        shapeDirty = false;
        // Whoever refreshes the shape (a query, Bounds, ClosestPoint) keeps the broad phase in step with it.
        if (slot >= 0) world?.File(this);
        return true;
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A sphere around <see cref="Center"/> (local), scaled by the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = MathF.Max(0f, value); ShapeChanged(); } }

    internal override void BuildShape(Transform t, ref WorldShape s)
    {
        var scale = t.LossyScale;
        s.Kind = ShapeKind.Sphere;
        s.A = s.B = s.Center = t.TransformPoint(center);
        s.Rotation = t.Rotation;
        s.Radius = radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        s.Field = null;
    }
}

/// <summary>An oriented box of <see cref="Size"/> around <see cref="Center"/>, both local.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public Vector3 Size { get => size; set { size = Vector3.Abs(value); ShapeChanged(); } }

    internal override void BuildShape(Transform t, ref WorldShape s)
    {
        var scale = Vector3.Abs(t.LossyScale);
        s.Kind = ShapeKind.Box;
        s.Center = t.TransformPoint(center);
        s.A = s.B = s.Center;
        s.Rotation = t.Rotation;
        s.Half = size * scale * 0.5f;
        s.Radius = 0;
        s.Field = null;
    }
}

/// <summary>
/// A capsule of total <see cref="Height"/> (end caps included) along a local axis (<see cref="Direction"/>
/// 0 = X, 1 = Y, 2 = Z) around <see cref="Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public float Radius { get => radius; set { radius = MathF.Max(0f, value); ShapeChanged(); } }
    public float Height { get => height; set { height = MathF.Max(0f, value); ShapeChanged(); } }
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override void BuildShape(Transform t, ref WorldShape s)
    {
        var scale = Vector3.Abs(t.LossyScale);
        float axisScale = scale[direction];
        float radial = direction switch { 0 => MathF.Max(scale.Y, scale.Z), 1 => MathF.Max(scale.X, scale.Z), _ => MathF.Max(scale.X, scale.Y) };
        float r = radius * radial;
        float half = MathF.Max(0f, height * axisScale * 0.5f - r);
        var axis = Vector3.Zero;
        axis[direction] = 1f;
        var worldAxis = Vector3.Transform(axis, t.Rotation);
        var c = t.TransformPoint(center);
        s.Kind = ShapeKind.Capsule;
        s.Center = c;
        s.A = c - worldAxis * half;
        s.B = c + worldAxis * half;
        s.Radius = r;
        s.Rotation = t.Rotation;
        s.Field = null;
    }
}

/// <summary>
/// A terrain surface. The field is in world coordinates: the collider's transform does not move it. Anything
/// below the surface is pushed up and out, so nothing falls through the ground however fast it goes.
/// </summary>
public sealed class HeightfieldCollider : Collider
{
    private Heightfield? heightfield;
    private int fieldVersion = -1;

    public Heightfield? Field
    {
        get => heightfield;
        set
        {
            if (world is not null && slot >= 0) world.Remove(this);
            heightfield = value;
            ShapeChanged();
            if (heightfield is not null && IsActiveAndEnabled) (world = owner!.engine.GetOrAddSystem<PhysicsWorld>()).Add(this);
        }
    }

    protected override void OnEnable()
    {
        if (heightfield is null) return;
        base.OnEnable();
    }

    internal override void BuildShape(Transform t, ref WorldShape s)
    {
        s.Kind = ShapeKind.Heightfield;
        s.Field = heightfield;
        s.Center = heightfield!.Bounds.Center;
        s.A = s.B = s.Center;
        s.Rotation = Quaternion.Identity;
        s.Radius = 0;
        fieldVersion = heightfield.Version;
    }

    internal bool FieldChanged => heightfield is not null && heightfield.Version != fieldVersion;
}
