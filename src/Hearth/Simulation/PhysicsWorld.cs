using System.Numerics;

namespace Hearth.Simulation;

/// <summary>
/// The physics of one engine, stepped in the fixed step (never while the time scale is 0). Each step: bodies
/// integrate and move, moved colliders are re-filed in the broad-phase grid, dynamic bodies are pushed out of
/// what they touch, and trigger contacts are compared with the previous step's to raise enter and exit.
/// </summary>
/// <remarks>
/// Trigger rules: a pair is reported when at least one side is a trigger and at least one side moves with a body
/// (kinematic counts); colliders of one body never pair. Both objects' enabled scripts hear about it, and so do
/// the scripts on each side's body object when the collider sits on a child. A collider that is disabled,
/// deactivated or destroyed while inside leaves silently; one that becomes enabled or active while overlapping
/// enters at the next step; a teleport by transform write enters and leaves at the next step.
/// Static colliders cost one transform-version check per step and nothing else until they move.
/// </remarks>
public sealed partial class PhysicsWorld : EngineSystem
{
    private const int MaxCellsPerCollider = 1024;
    private const float Slop = 0.002f;

    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new(ReservedBodies);
    private readonly List<Collider> large = new();
    private readonly Dictionary<long, List<Collider>> cells = new();
    // Emptied cell lists wait here for the next cell a moving collider enters.
    private readonly Stack<List<Collider>> spareCells = new(ReservedCells);
    // A full cell a collider moves into (scenery filling its room, a crowd in one spot) swaps its list for one of these.
    private readonly Stack<List<Collider>> roomyCells = new(RoomyCells);
    private readonly int[] layerMasks = new int[32];
    private readonly List<Collider> candidates = new(ReservedBodies);
    private readonly List<Script> scriptBuffer = new(64);
    private Dictionary<long, TriggerPair> pairs = new(ReservedPairs);
    private Dictionary<long, TriggerPair> nextPairs = new(ReservedPairs);
    private List<TriggerEvent> events = new(ReservedEvents);
    // Batches being delivered swap out with these, so handlers that add events never disturb the loop.
    private readonly Stack<List<TriggerEvent>> spareEvents = new();
    private readonly List<long> pairScratch = new(ReservedEvents);
    private Vector3[] bodyDelta = new Vector3[ReservedBodies];
    // Where each dynamic body started its step's own motion (after teleports), for sweeps.
    private Vector3[] bodyStart = new Vector3[ReservedBodies];
    private bool[] bodySwept = new bool[ReservedBodies];
    private bool attachDirty;
    internal bool shapesChanged = true;
    private int syncedChange = int.MinValue;
    private int nextId = 1;
    // Cells that have ever held a collider; rays stop walking once they leave this range.
    internal int usedMinX = int.MaxValue, usedMinZ = int.MaxValue, usedMaxX = int.MinValue, usedMaxZ = int.MinValue;
    private int stamp;

    // Room for a busy world from the start (creatures, items, shots and the triggers they stand in), so the first
    // crowd grows no table in play.
    private const int ReservedBodies = 512;
    private const int ReservedCells = 1024;
    private const int ReservedPairs = 1024;
    private const int ReservedEvents = 128;
    // Every cell's list has room for a crowd, so creatures walking into a cell of scenery or into a busier cell
    // grow no list in play (about 400 kB more for the world's 4,000 cells). Colliders filed for the first time
    // (the scenery at load) leave the reserve of spares to those that move.
    private const int CellRoom = 16;
    private const int SpareCellReserve = ReservedCells / 4;
    private const int RoomyCells = 64;
    private const int RoomyCellRoom = 64;

    public PhysicsWorld()
    {
        Array.Fill(layerMasks, ~0);
        for (int i = 0; i < SpareCellReserve; i++) spareCells.Push(new List<Collider>(CellRoom));
        for (int i = 0; i < RoomyCells; i++) roomyCells.Push(new List<Collider>(RoomyCellRoom));
        spareEvents.Push(new List<TriggerEvent>(ReservedEvents));
    }

    public override int Order => 100;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether queries that say <see cref="QueryTriggers.UseGlobal"/> hit triggers. Off by default.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Tangential velocity taken away per unit of normal velocity stopped by a contact.</summary>
    public float Friction { get; set; } = 0.6f;

    public int SolverIterations { get; set; } = 2;

    /// <summary>Edge of a broad-phase grid cell in metres (the grid is over X/Z).</summary>
    public float CellSize { get; } = 8f;

    public int ColliderCount => colliders.Count;
    public int BodyCount => bodies.Count;
    public int TriggerPairCount => pairs.Count;
    public long StepCount { get; private set; }

    /// <summary>Stops (or restarts) contacts and trigger reports between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (ignore)
        {
            layerMasks[layerA] &= ~(1 << layerB);
            layerMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1 << layerB;
            layerMasks[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (layerMasks[layerA] & (1 << layerB)) == 0;

    private bool LayersMeet(Collider a, Collider b) => (layerMasks[a.GameObject.Layer & 31] & (1 << (b.GameObject.Layer & 31))) != 0;

    // ---- registration --------------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.slot >= 0) return;
        c.world = this;
        c.id = nextId++;
        c.slot = colliders.Count;
        colliders.Add(c);
        c.Transform.physicsColliders++;
        // The moved queue grows with the colliders, never in a frame of its own.
        Engine.movedColliders.EnsureCapacity(colliders.Capacity);
        // Attached before the first filing, which files a body's collider as a mover's (a creature's, switched on in play).
        var rb = c.GameObject.GetComponentInParent<Rigidbody>(includeInactive: true);
        if (rb is not null && rb.index < 0) rb = null;
        c.attached = rb;
        rb?.colliders.Add(c);
        c.shapeDirty = true;
        c.RefreshShape();
    }

    internal void Remove(Collider c)
    {
        if (c.slot < 0) return;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.slot] = moved;
        moved.slot = c.slot;
        colliders.RemoveAt(last);
        c.slot = -1;
        c.Transform.physicsColliders--;
        Unfile(c);
        c.attached?.colliders.Remove(c);
        c.attached = null;
        // Leaving by being switched off is silent.
        pairScratch.Clear();
        foreach (var kv in pairs)
            if (kv.Value.A == c || kv.Value.B == c) pairScratch.Add(kv.Key);
        foreach (var k in pairScratch) pairs.Remove(k);
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.index >= 0) return;
        rb.index = bodies.Count;
        bodies.Add(rb);
        attachDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.index < 0) return;
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[rb.index] = moved;
        moved.index = rb.index;
        bodies.RemoveAt(last);
        rb.index = -1;
        foreach (var c in rb.colliders) c.attached = null;
        rb.colliders.Clear();
        attachDirty = true;
    }

    internal void RefreshAttachmentsIfNeeded()
    {
        if (!attachDirty) return;
        attachDirty = false;
        foreach (var b in bodies) b.colliders.Clear();
        foreach (var c in colliders)
        {
            var rb = c.GameObject.GetComponentInParent<Rigidbody>(includeInactive: true);
            if (rb is not null && rb.index < 0) rb = null;
            c.attached = rb;
            rb?.colliders.Add(c);
        }
    }

    // ---- broad phase ---------------------------------------------------------------------------------

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private void CellRange(in Bounds b, out int x0, out int z0, out int x1, out int z1)
    {
        float inv = 1f / CellSize;
        var min = b.Min;
        var max = b.Max;
        x0 = (int)MathF.Floor(min.X * inv);
        z0 = (int)MathF.Floor(min.Z * inv);
        x1 = (int)MathF.Floor(max.X * inv);
        z1 = (int)MathF.Floor(max.Z * inv);
    }

    internal void File(Collider c)
    {
        if (c.shape.Kind == ShapeKind.Heightfield)
        {
            ToLarge(c);
            return;
        }
        CellRange(c.shape.Bounds, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            ToLarge(c);
            return;
        }
        if (c.inLarge)
        {
            large.Remove(c);
            c.inLarge = false;
        }
        bool moving = c.filedBefore || c.attached is not null;
        c.filedBefore = true;
        if (c.inGrid)
        {
            if (x0 == c.cellX0 && z0 == c.cellZ0 && x1 == c.cellX1 && z1 == c.cellZ1) return;
            UnfileGrid(c);
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x, z);
                if (!cells.TryGetValue(k, out var list)) cells[k] = list = TakeCell(moving);
                else if (moving && list.Count == list.Capacity) cells[k] = list = Roomier(list);
                list.Add(c);
            }
        c.cellX0 = x0;
        c.cellZ0 = z0;
        c.cellX1 = x1;
        c.cellZ1 = z1;
        c.inGrid = true;
        if (x0 < usedMinX) usedMinX = x0;
        if (z0 < usedMinZ) usedMinZ = z0;
        if (x1 > usedMaxX) usedMaxX = x1;
        if (z1 > usedMaxZ) usedMaxZ = z1;
    }

    private List<Collider> TakeCell(bool moving)
    {
        if (spareCells.Count > (moving ? 0 : SpareCellReserve)) return spareCells.Pop();
        return new List<Collider>(CellRoom);
    }

    /// <summary>A roomier list holding <paramref name="full"/>'s colliders, the full one going back to the spares; the same list when none is left.</summary>
    private List<Collider> Roomier(List<Collider> full)
    {
        if (roomyCells.Count == 0 || roomyCells.Peek().Capacity <= full.Count) return full;
        var roomy = roomyCells.Pop();
        roomy.AddRange(full);
        full.Clear();
        spareCells.Push(full);
        return roomy;
    }

    private void ToLarge(Collider c)
    {
        if (c.inGrid) UnfileGrid(c);
        if (!c.inLarge)
        {
            large.Add(c);
            c.inLarge = true;
        }
    }

    private void Unfile(Collider c)
    {
        if (c.inGrid) UnfileGrid(c);
        if (c.inLarge)
        {
            large.Remove(c);
            c.inLarge = false;
        }
    }

    private void UnfileGrid(Collider c)
    {
        for (int x = c.cellX0; x <= c.cellX1; x++)
            for (int z = c.cellZ0; z <= c.cellZ1; z++)
                if (cells.TryGetValue(Key(x, z), out var list))
                {
                    list.Remove(c);
                    if (list.Count == 0)
                    {
                        cells.Remove(Key(x, z));
                        if (list.Capacity >= RoomyCellRoom && roomyCells.Count < RoomyCells) roomyCells.Push(list);
                        else spareCells.Push(list);
                    }
                }
        c.inGrid = false;
    }

    /// <summary>Live colliders whose grid cells meet <paramref name="b"/>, each once, plus the large ones.</summary>
    private void Gather(in Bounds b, List<Collider> output)
    {
        output.Clear();
        int s = ++stamp;
        CellRange(b, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 4096)
        {
            foreach (var c in colliders)
                if (c.shape.Bounds.Intersects(b)) output.Add(c);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                foreach (var c in list)
                {
                    if (c.queryStamp == s) continue;
                    c.queryStamp = s;
                    if (c.shape.Bounds.Intersects(b)) output.Add(c);
                }
            }
        foreach (var c in large)
            if (c.shape.Bounds.Intersects(b)) output.Add(c);
    }

    /// <summary>Rebuilds the shapes of colliders whose transforms (or fields) changed and re-files them.</summary>
    public void SyncTransforms()
    {
        RefreshAttachmentsIfNeeded();
        foreach (var c in large)
            if (c is HeightfieldCollider { FieldChanged: true }) c.shapeDirty = shapesChanged = true;
        // Nothing moved and no shape changed since the last pass: every shape is current.
        int change = Engine.transformChanges;
        if (change == syncedChange && !shapesChanged) return;
        syncedChange = change;
        var moved = Engine.movedColliders;
        if (shapesChanged)
        {
            shapesChanged = false;
            var list = colliders;
            for (int i = 0; i < list.Count; i++) list[i].RefreshShape();
        }
        else
        {
            // Only the colliders whose transforms moved: the rest of the world (its scenery) stands still.
            for (int i = 0; i < moved.Count; i++)
            {
                var go = moved[i].owner;
                if (go is null) continue;
                var components = go.components;
                for (int k = 0; k < components.Count; k++)
                    if (components[k] is Collider { slot: >= 0 } c && c.world == this) c.RefreshShape();
            }
        }
        for (int i = 0; i < moved.Count; i++) moved[i].physicsQueued = false;
        moved.Clear();
    }

    // ---- the step ------------------------------------------------------------------------------------

    public override void FixedStep(float dt)
    {
        RefreshAttachmentsIfNeeded();
        Integrate(dt);
        SyncTransforms();
        Sweep();
        Solve();
        FindTriggerPairs();
        StepCount++;
        Dispatch();
    }

    private void Integrate(float dt)
    {
        var g = Gravity;
        if (bodyStart.Length < bodies.Count)
        {
            bodyStart = new Vector3[bodies.Count * 2];
            bodySwept = new bool[bodies.Count * 2];
        }
        foreach (var rb in bodies)
        {
            bodySwept[rb.index] = false;
            if (!rb.IsSimulated) continue;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                if (rb.pendingPosition is Vector3 target)
                {
                    var from = t.Position;
                    t.Position = target;
                    rb.Velocity = (target - from) / dt;
                }
                if (rb.pendingRotation is Quaternion q) t.Rotation = q;
                rb.pendingPosition = null;
                rb.pendingRotation = null;
                rb.pendingForce = rb.pendingTorque = Vector3.Zero;
                continue;
            }
            var pos = rb.pendingPosition ?? t.Position;
            var rot = rb.pendingRotation ?? t.Rotation;
            bodyStart[rb.index] = pos;
            bodySwept[rb.index] = true;
            bool rotChanged = rb.pendingRotation is not null;
            var v = rb.Velocity;
            if (rb.UseGravity) v += g * dt;
            v += rb.pendingForce * dt;
            if (rb.Drag > 0) v /= 1f + rb.Drag * dt;
            v = rb.ApplyPositionConstraints(v);
            var w = rb.AngularVelocity + rb.pendingTorque * dt;
            if (rb.AngularDrag > 0) w /= 1f + rb.AngularDrag * dt;
            w = rb.ApplyRotationConstraints(w);
            pos += v * dt;
            float wl = w.Length();
            if (wl > 1e-6f)
            {
                rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / wl, wl * dt) * rot);
                rotChanged = true;
            }
            if (pos != t.Position) t.Position = pos;
            if (rotChanged) t.Rotation = rot;
            rb.Velocity = v;
            rb.AngularVelocity = w;
            rb.pendingPosition = null;
            rb.pendingRotation = null;
            rb.pendingForce = rb.pendingTorque = Vector3.Zero;
        }
    }

    /// <summary>
    /// Continuous collision for fast bodies: a round collider that moved more than half its radius this step is
    /// swept from where it started, and the body is put back where it first touched a solid collider.
    /// Terrain needs no sweep (anything under it is pushed up).
    /// </summary>
    private void Sweep()
    {
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            var rb = bodies[bi];
            if (!bodySwept[bi] || !IsDynamic(rb)) continue;
            var motion = rb.Transform.Position - bodyStart[bi];
            float dist = motion.Length();
            if (dist < 1e-4f) continue;
            var dir = motion / dist;
            float best = dist;
            var bestNormal = Vector3.Zero;
            foreach (var c in rb.colliders)
            {
                if (c.IsTrigger || !c.IsActiveAndEnabled || !c.shape.IsRound || dist < c.shape.Radius * 0.5f) continue;
                var from = (c.shape.A + c.shape.B) * 0.5f - motion;
                var start = new WorldShape { Kind = ShapeKind.Capsule, A = c.shape.A - motion, B = c.shape.B - motion, Radius = c.shape.Radius, Rotation = Quaternion.Identity };
                GatherSegment(from, from + motion, c.shape.Radius, candidates);
                foreach (var o in candidates)
                {
                    if (o.IsTrigger || o.attached == rb || o.shape.Kind == ShapeKind.Heightfield || !o.IsActiveAndEnabled || !LayersMeet(c, o)) continue;
                    if (o.attached is { DetectCollisions: false }) continue;
                    if (ShapeMath.Contact(start, o.shape, out _, out _)) continue;
                    if (ShapeMath.Cast(o.shape, from, dir, best, c.shape.Radius, out float t, out var n) && t < best)
                    {
                        best = t;
                        bestNormal = n;
                    }
                }
            }
            if (best >= dist) continue;
            var back = -dir * (dist - MathF.Max(0f, best - Slop));
            rb.Transform.Position += back;
            foreach (var c in rb.colliders)
                c.RefreshShape();
            var v = rb.Velocity;
            float vn = Vector3.Dot(v, bestNormal);
            if (vn < 0) rb.Velocity = v - bestNormal * vn;
        }
    }

    private static bool IsDynamic(Rigidbody? rb) => rb is not null && !rb.IsKinematic && rb.DetectCollisions && rb.IsSimulated;

    private void Solve()
    {
        if (bodyDelta.Length < bodies.Count) bodyDelta = new Vector3[bodies.Count * 2];
        Array.Clear(bodyDelta, 0, bodies.Count);
        bool anyMoved = false;
        for (int iter = 0; iter < SolverIterations; iter++)
        {
            for (int bi = 0; bi < bodies.Count; bi++)
            {
                var rb = bodies[bi];
                if (!IsDynamic(rb)) continue;
                var own = rb.colliders;
                for (int ci = 0; ci < own.Count; ci++)
                {
                    var c = own[ci];
                    if (c.IsTrigger || !c.IsActiveAndEnabled) continue;
                    Gather(c.shape.Bounds, candidates);
                    foreach (var o in candidates)
                    {
                        if (o == c || o.IsTrigger || o.attached == rb || !o.IsActiveAndEnabled || !LayersMeet(c, o)) continue;
                        var other = o.attached;
                        if (other is not null && !other.DetectCollisions) continue;
                        bool otherDynamic = IsDynamic(other);
                        if (otherDynamic && other!.index < rb.index) continue;
                        if (!ShapeMath.Contact(c.shape, o.shape, out var n, out float depth) || depth <= Slop) continue;
                        float push = depth - Slop * 0.5f;
                        anyMoved = true;
                        if (otherDynamic)
                        {
                            float ia = 1f / rb.Mass, ib = 1f / other!.Mass, sum = ia + ib;
                            Shift(rb, rb.ApplyPositionConstraints(n * (push * ia / sum)));
                            Shift(other, other.ApplyPositionConstraints(-n * (push * ib / sum)));
                            float vn = Vector3.Dot(rb.Velocity - other.Velocity, n);
                            if (vn < 0)
                            {
                                float j = -vn / sum;
                                rb.Velocity += n * (j * ia);
                                other.Velocity -= n * (j * ib);
                            }
                        }
                        else
                        {
                            Shift(rb, rb.ApplyPositionConstraints(n * push));
                            var v = rb.Velocity;
                            float vn = Vector3.Dot(v, n);
                            if (vn < 0)
                            {
                                v -= n * vn;
                                var vt = v - n * Vector3.Dot(v, n);
                                float speed = vt.Length();
                                float drop = Friction * -vn;
                                v -= speed <= drop ? vt : vt / speed * drop;
                                rb.Velocity = v;
                            }
                        }
                    }
                }
            }
        }
        if (!anyMoved) return;
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            var d = bodyDelta[bi];
            if (d == Vector3.Zero) continue;
            var rb = bodies[bi];
            rb.Transform.Position += d;
            foreach (var c in rb.colliders)
                c.RefreshShape();
        }
    }

    private void Shift(Rigidbody rb, Vector3 delta)
    {
        bodyDelta[rb.index] += delta;
        foreach (var c in rb.colliders)
        {
            ref var s = ref c.shape;
            s.A += delta;
            s.B += delta;
            s.Center += delta;
            s.Bounds.Center += delta;
        }
    }

    // ---- triggers ------------------------------------------------------------------------------------

    private readonly record struct TriggerPair(Collider A, Collider B);

    private readonly record struct TriggerEvent(Collider A, Collider B, bool Enter);

    private void FindTriggerPairs()
    {
        nextPairs.Clear();
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            var rb = bodies[bi];
            if (!rb.IsSimulated) continue;
            var own = rb.colliders;
            for (int ci = 0; ci < own.Count; ci++)
            {
                var c = own[ci];
                if (!c.IsActiveAndEnabled) continue;
                // A fast body also meets what it passed through during the step (a projectile never skips a target).
                var probe = c.shape;
                bool swept = false;
                if (bodySwept[bi] && c.shape.Kind != ShapeKind.Heightfield)
                {
                    var motion = rb.Transform.Position - bodyStart[bi];
                    float size = c.shape.IsRound ? c.shape.Radius : MathF.Min(c.shape.Half.X, MathF.Min(c.shape.Half.Y, c.shape.Half.Z));
                    if (motion.LengthSquared() > size * size * 0.25f)
                    {
                        var center = (c.shape.A + c.shape.B) * 0.5f;
                        probe = new WorldShape { Kind = ShapeKind.Capsule, A = center - motion, B = center, Radius = MathF.Max(size, 1e-3f), Rotation = Quaternion.Identity };
                        probe.UpdateBounds();
                        swept = true;
                    }
                }
                Gather(swept ? probe.Bounds : c.shape.Bounds, candidates);
                foreach (var o in candidates)
                {
                    if (o == c || o.attached == rb || !(c.IsTrigger || o.IsTrigger) || !o.IsActiveAndEnabled || !LayersMeet(c, o)) continue;
                    long key = c.id < o.id ? ((long)c.id << 32) | (uint)o.id : ((long)o.id << 32) | (uint)c.id;
                    if (nextPairs.ContainsKey(key)) continue;
                    if (!ShapeMath.Contact(c.shape, o.shape, out _, out _) && !(swept && ShapeMath.Contact(probe, o.shape, out _, out _))) continue;
                    // The trigger side first, so it hears about the contact first.
                    nextPairs[key] = c.IsTrigger || !o.IsTrigger ? new TriggerPair(c, o) : new TriggerPair(o, c);
                }
            }
        }
        foreach (var kv in nextPairs)
            if (!pairs.ContainsKey(kv.Key)) events.Add(new TriggerEvent(kv.Value.A, kv.Value.B, true));
        foreach (var kv in pairs)
            if (!nextPairs.ContainsKey(kv.Key)) events.Add(new TriggerEvent(kv.Value.A, kv.Value.B, false));
        (pairs, nextPairs) = (nextPairs, pairs);
    }

    private void Dispatch()
    {
        if (events.Count == 0) return;
        var batch = events;
        events = spareEvents.Count > 0 ? spareEvents.Pop() : new List<TriggerEvent>(ReservedEvents);
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                var e = batch[i];
                if (!e.A.IsActiveAndEnabled || !e.B.IsActiveAndEnabled) continue;
                Deliver(e.A, e.B, e.Enter);
                Deliver(e.B, e.A, e.Enter);
            }
        }
        finally
        {
            batch.Clear();
            spareEvents.Push(batch);
        }
    }

    private void Deliver(Collider self, Collider other, bool enter)
    {
        if (self.owner is null) return;
        var go = self.GameObject;
        DeliverTo(go, other, enter);
        var body = self.attached;
        if (body?.owner is not null && body.owner != go) DeliverTo(body.owner, other, enter);
    }

    private void DeliverTo(GameObject go, Collider other, bool enter)
    {
        int start = scriptBuffer.Count;
        foreach (var c in go.components)
            if (c is Script s) scriptBuffer.Add(s);
        int end = scriptBuffer.Count;
        for (int i = start; i < end; i++)
        {
            var s = scriptBuffer[i];
            if (!s.IsActiveAndEnabled) continue;
            if (enter) s.DispatchTriggerEnter(other);
            else s.DispatchTriggerExit(other);
        }
        scriptBuffer.RemoveRange(start, end - start);
    }

    /// <summary>Whether two colliders' trigger contact is currently recorded.</summary>
    public bool AreTouching(Collider a, Collider b)
    {
        long key = a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;
        return a.slot >= 0 && b.slot >= 0 && pairs.ContainsKey(key);
    }
}
