/*
 * Stores an object's local pose and its place in the hierarchy, and derives the world pose from
 * them on demand. Setters for world values convert into the parent's space and end up in the local
 * fields, which are the only source of truth. A write goes through MarkDirty, which flags this
 * transform and its descendants and tells the engine about moved colliders. The next world read
 * runs UpdateWorld, which brings the ancestors up to date first and then caches the result.
 */
using System.Numerics;

namespace Hearth;

public enum Space { Self, World }

/// <summary>Position, rotation and scale of an object relative to its parent, with the world pose cached.</summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// While this is set, localToWorld and worldRotation are stale and must be read only through
    /// UpdateWorld.
    /// </summary>
    private bool worldDirty = true;
    internal Transform? parent;
    /// <summary>
    /// The list order is the sibling order.
    /// </summary>
    internal readonly List<Transform> children = new();

    /// <summary>Bumped on every change of this transform's world pose; lets caches (renderer batches, physics) skip work.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalizing on each write stops rounding errors from building up over many small
        // rotations.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        // Goes through the property, not the field, so that the change is normalized and marked
        // dirty.
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            // With a parent at (10, 0, 0) scaled by 2, the world position (14, 0, 0) is stored as
            // the local (2, 0, 0).
            if (parent is null) LocalPosition = value;
            else LocalPosition = parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
        set
        {
            // World rotation is parent * local, so the local part is the parent's inverse * world.
            if (parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Inverted afresh on each read, not cached; keep the result in a local when converting
            // many points.
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // Replaces the whole rotation, so any roll about the old forward axis is lost.
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The order of the two is free, since each converts through the parent alone. Each one
        // marks the transform dirty.
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that the pair costs one MarkDirty and one Version step
        // instead of two.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>
    /// Points take scale, rotation and translation; directions take rotation only and keep their
    /// length; vectors take scale and rotation but no translation.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // A target closer than about 1e-6 gives no usable direction, so the present rotation is
        // kept.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        // The axis may have any length except zero, which would normalize to NaN.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        // Multiplying on the right turns about the object's own axes; multiplying the world
        // rotation on the left turns about the world's.
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathX.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // The delta is rotated but not scaled, so it is a distance in world units along the
        // object's own axes.
        if (space == Space.Self) Position += TransformDirection(delta);
        else Position += delta;
    }

    /// <summary>The first direct child with this exact name, or a path "a/b/c" of such children.</summary>
    public Transform? Find(string childName)
    {
        var t = this;
        // Each part goes down one level and commits to the first match. With two children named
        // "a", "a/b" searches only the first and returns null if that one has no "b".
        foreach (var part in childName.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                // Destroyed children are passed over, so a live sibling of the same name can still
                // be found.
                if (!c.IsDestroyed && c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform itself, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true) =>
        GameObject.engine.SetParent(this, newParent, worldPositionStays);

    /// <summary>
    /// A root's order is kept by its scene, not by a parent's list; a root without a scene reports
    /// 0.
    /// </summary>
    public int GetSiblingIndex() => parent is null ? GameObject.scene?.IndexOfRoot(GameObject) ?? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            GameObject.scene?.MoveRoot(GameObject, index);
            return;
        }
        parent.children.Remove(this);
        // The clamp uses the count after removal: among three children two remain, so int.MaxValue
        // becomes 2 and the insert appends.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Changes only the list; the child's parent field and its dirty state are left to the caller.
    /// An index outside the list, such as the default, appends.
    /// </summary>
    internal void AttachChild(Transform child, int index = -1)
    {
        if (index < 0 || index > children.Count) children.Add(child);
        else children.Insert(index, child);
    }

    // Enabled colliders on this object, and whether physics has it queued as moved.
    internal int physicsColliders;
    /// <summary>
    /// Keeps a transform from entering movedColliders twice. Whoever empties that list must clear
    /// the flag, or later moves will not be queued.
    /// </summary>
    internal bool physicsQueued;

    internal void MarkDirty()
    {
        // The version step and the physics queueing come before the early return, so a second move
        // with no read in between is still noticed.
        Version++;
        if (owner is not null)
        {
            var engine = owner.engine;
            engine.transformChanges++;
            if (physicsColliders > 0 && !physicsQueued)
            {
                physicsQueued = true;
                engine.movedColliders.Add(this);
            }
        }
        // A dirty transform's descendants are dirty too: they can only be cleaned by reading, which cleans it first.
        if (worldDirty) return;
        worldDirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        // With row vectors the leftmost factor acts first: scale, then rotation, then translation.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's property updates its chain up to the root first. A clean
            // transform therefore has clean ancestors, which the early return in MarkDirty relies
            // on.
            localToWorld = local * parent.LocalToWorld;
            // Combined from quaternions instead of being extracted from the matrix, where scale
            // and shear are mixed in.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
