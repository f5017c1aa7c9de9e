/*
 * Answers ray, sweep and overlap queries from the collider grid and the list of large colliders. A
 * query first syncs transforms, so shapes and cells are current, then narrows the candidates,
 * filters them with Accepts and lets ShapeMath decide exactly. Raycast walks the grid itself to
 * stop early; the others collect candidates through Gather or GatherSegment. Those share
 * queryList, so one query must be done with it before the next begins. The stamp counter marks
 * colliders already seen, because one collider can be filed in several cells.
 */
using System.Numerics;

namespace Hearth.Simulation;

/// <summary>Whether a query hits trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/> (false unless changed).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>
/// Read this only after a query returned true: a failed one leaves the default value, whose
/// Collider is null, and the two properties below go through Collider.
/// </summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
}

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Caps query length so that end points stay finite; an infinite distance times a zero
    /// direction component would give NaN.
    /// </summary>
    private const float FarAway = 1e6f;
    // Room for a query over a crowded spot (a bite among a herd, a blast in a village), so the first such query in
    // play does not grow it.
    private readonly List<Collider> queryList = new(256);

    private bool HitsTriggers(QueryTriggers q) => q switch
    {
        QueryTriggers.Collide => true,
        QueryTriggers.Ignore => false,
        _ => QueriesHitTriggers,
    };

    /// <summary>
    /// The layer index selects one bit of the mask: layer 3 tests bit value 8, so a mask of 12
    /// accepts it. Masking with 31 keeps the index within the 32 bits.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, bool triggers) =>
        (!c.IsTrigger || triggers) && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0 && c.IsActiveAndEnabled;

    /// <summary>The nearest hit along a ray. A ray that starts inside a collider does not hit that collider.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers queryTriggers)
    {
        hit = default;
        var dir = MathX.NormalizedOrZero(direction);
        // Written as a negated comparison so that a NaN distance is refused too.
        if (dir == Vector3.Zero || !(maxDistance > 0)) return false;
        SyncTransforms();
        bool triggers = HitsTriggers(queryTriggers);
        float max = MathF.Min(maxDistance, FarAway);
        // Shrinks with each accepted hit and is passed to Cast as the limit, so later colliders
        // must be at least as near.
        float best = max;
        Collider? found = null;
        var foundNormal = Vector3.UnitY;
        int s = ++stamp;

        void Test(Collider c)
        {
            if (!Accepts(c, layerMask, triggers)) return;
            if (ShapeMath.Cast(c.shape, origin, dir, best, 0f, out float t, out var n) && t <= best)
            {
                best = t;
                found = c;
                foundNormal = n;
            }
        }

        // Large colliders are not in the grid, so they are tested apart. Going first, a hit on one
        // also shortens the walk.
        foreach (var c in large) Test(c);
        // The range starts inverted and stays so until a collider is filed in the grid. The jump
        // still reports a hit on a large collider.
        if (usedMinX > usedMaxX) goto done;
        // Only walk the part of the ray over cells that ever held a collider.
        var lo = new Vector3(usedMinX * CellSize, float.NegativeInfinity, usedMinZ * CellSize);
        // The far edge belongs to the next index: with 8 m cells, cell 2 ends at 24. Y is
        // unbounded because the grid covers only X and Z.
        var hi = new Vector3((usedMaxX + 1) * CellSize, float.PositiveInfinity, (usedMaxZ + 1) * CellSize);
        if (!ShapeMath.RayBox(origin, dir, lo, hi, out _, out float leave)) goto done;
        float walk = MathF.Min(best, leave);

        // Walk the grid cells under the ray in order; a hit inside the current cell ends the walk.
        float cs = CellSize;
        float gx = origin.X / cs, gz = origin.Z / cs;
        int ix = (int)MathF.Floor(gx), iz = (int)MathF.Floor(gz);
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        float ax = MathF.Abs(dir.X), az = MathF.Abs(dir.Z);
        // Ray distance to the first cell border on each axis. With 8 m cells, x = 10 and dir.X =
        // 0.5, gx is 1.25 and the border at 16 is (2 - 1.25) * 8 / 0.5 = 12 away; later borders
        // follow every 16. An axis with almost no motion gets infinity and is never stepped.
        float tMaxX = ax > 1e-9f ? (stepX > 0 ? ix + 1 - gx : gx - ix) * cs / ax : float.PositiveInfinity;
        float tMaxZ = az > 1e-9f ? (stepZ > 0 ? iz + 1 - gz : gz - iz) * cs / az : float.PositiveInfinity;
        float dX = ax > 1e-9f ? cs / ax : float.PositiveInfinity, dZ = az > 1e-9f ? cs / az : float.PositiveInfinity;
        for (int guard = 0; guard < 1 << 20; guard++)
        {
            if (cells.TryGetValue(Key(ix, iz), out var list))
                foreach (var c in list)
                {
                    // A collider spanning several cells is tested only in the first one reached.
                    if (c.queryStamp == s) continue;
                    c.queryStamp = s;
                    Test(c);
                }
            float exit = MathF.Min(tMaxX, tMaxZ);
            // Later cells begin at exit, so they cannot hold anything nearer than a hit at or
            // before it. A hit beyond exit is not final yet, since the next cell may hold a closer
            // collider. A vertical ray has an infinite exit and ends after one cell.
            if (best <= exit || exit > walk) break;
            if (tMaxX < tMaxZ)
            {
                ix += stepX;
                tMaxX += dX;
            }
            else
            {
                iz += stepZ;
                tMaxZ += dZ;
            }
        }
    done:
        if (found is null) return false;
        hit = new RaycastHit(origin + dir * best, foundNormal, best, found);
        return true;
    }

    /// <summary>Every hit along a ray, nearest first.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, QueryTriggers queryTriggers)
    {
        results.Clear();
        var dir = MathX.NormalizedOrZero(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0)) return 0;
        SyncTransforms();
        bool triggers = HitsTriggers(queryTriggers);
        float max = MathF.Min(maxDistance, FarAway);
        var end = origin + dir * max;
        // Candidates are only near the segment; Cast below decides which are hit.
        GatherSegment(origin, end, 0f, queryList);
        foreach (var c in queryList)
        {
            if (!Accepts(c, layerMask, triggers)) continue;
            // Casts against the full length, not the nearest hit so far, because all hits are
            // kept, at most one per collider.
            if (ShapeMath.Cast(c.shape, origin, dir, max, 0f, out float t, out var n))
                results.Add(new RaycastHit(origin + dir * t, n, t, c));
        }
        // The sort is not stable, so hits at equal distance come in no set order.
        results.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask, QueryTriggers queryTriggers)
    {
        SyncTransforms();
        bool triggers = HitsTriggers(queryTriggers);
        var probe = SphereShape(center, radius);
        // Gather compares bounding boxes only, so a box corner can match where the sphere does
        // not; Contact settles it.
        Gather(probe.Bounds, queryList);
        foreach (var c in queryList)
            if (Accepts(c, layerMask, triggers) && ShapeMath.Contact(probe, c.shape, out _, out _)) return true;
        return false;
    }

    /// <summary>Appends every collider touching the sphere to <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, QueryTriggers queryTriggers)
    {
        results.Clear();
        SyncTransforms();
        bool triggers = HitsTriggers(queryTriggers);
        var probe = SphereShape(center, radius);
        Gather(probe.Bounds, queryList);
        foreach (var c in queryList)
            if (Accepts(c, layerMask, triggers) && ShapeMath.Contact(probe, c.shape, out _, out _)) results.Add(c);
        return results.Count;
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask, QueryTriggers queryTriggers)
    {
        results.Clear();
        SyncTransforms();
        bool triggers = HitsTriggers(queryTriggers);
        var probe = new WorldShape { Kind = ShapeKind.Box, Center = center, A = center, B = center, Rotation = rotation, Half = Vector3.Abs(halfExtents) };
        // Must follow the field setup and precede Gather, which picks its cells from these bounds.
        probe.UpdateBounds();
        Gather(probe.Bounds, queryList);
        foreach (var c in queryList)
            if (Accepts(c, layerMask, triggers) && ShapeMath.Contact(probe, c.shape, out _, out _)) results.Add(c);
        return results.Count;
    }

    /// <summary>
    /// Sweeps a sphere along a ray and reports the first collider it would touch. Colliders the sphere already
    /// touches at the start are skipped. Against boxes the sweep is exact on faces and slightly early at edges.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers queryTriggers)
    {
        hit = default;
        var dir = MathX.NormalizedOrZero(direction);
        // Unlike Raycast, a distance of zero is let through.
        if (dir == Vector3.Zero || !(maxDistance >= 0)) return false;
        SyncTransforms();
        bool triggers = HitsTriggers(queryTriggers);
        float max = MathF.Min(maxDistance, FarAway);
        GatherSegment(origin, origin + dir * max, radius, queryList);
        var start = SphereShape(origin, radius);
        // Starts at infinity because the comparison below is strict; starting at max would lose a
        // hit exactly at the end of the sweep.
        float best = float.PositiveInfinity;
        Collider? found = null;
        var normal = Vector3.UnitY;
        foreach (var c in queryList)
        {
            if (!Accepts(c, layerMask, triggers)) continue;
            if (ShapeMath.Contact(start, c.shape, out _, out _)) continue;
            if (ShapeMath.Cast(c.shape, origin, dir, max, radius, out float t, out var n) && t < best)
            {
                best = t;
                found = c;
                normal = n;
            }
        }
        if (found is null) return false;
        // The cast measures the centre's travel, so the contact point is looked up separately. A
        // sphere of radius 1 heading straight at a wall 10 away stops with Distance 9 and its
        // Point at 10.
        var centerAtHit = origin + dir * best;
        hit = new RaycastHit(ShapeMath.ClosestPoint(found.shape, centerAtHit), normal, best, found);
        return true;
    }

    /// <summary>
    /// Both segment ends sit at the centre, and a negative radius becomes zero, leaving a point.
    /// </summary>
    private static WorldShape SphereShape(Vector3 center, float radius)
    {
        var s = new WorldShape { Kind = ShapeKind.Sphere, A = center, B = center, Center = center, Radius = MathF.Max(0f, radius), Rotation = Quaternion.Identity };
        s.UpdateBounds();
        return s;
    }

    /// <summary>Colliders near a segment grown by <paramref name="radius"/>, walking cells for long segments.</summary>
    private void GatherSegment(Vector3 a, Vector3 b, float radius, List<Collider> output)
    {
        var r = new Vector3(radius);
        var box = Bounds.FromMinMax(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        CellRange(box, out int x0, out int z0, out int x1, out int z1);
        // Up to 256 cells, such as 16 by 16, the whole rectangle is scanned. A long diagonal would
        // cover mostly cells far from the segment. The product is taken as long because a diagonal
        // at full query length spans billions of cells, more than an int holds.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) <= 256)
        {
            Gather(box, output);
            return;
        }
        output.Clear();
        int s = ++stamp;
        // No stamp is needed: a collider is either in this list or in the grid, not both. This
        // path also skips the bounds test, so callers must do the exact check.
        foreach (var c in large) output.Add(c);
        if (usedMinX > usedMaxX) return;
        // Walk only the stretch of the segment over cells that ever held a collider.
        float full = Vector3.Distance(a, b);
        var dir = (b - a) / full;
        var lo = new Vector3(usedMinX * CellSize - radius, float.NegativeInfinity, usedMinZ * CellSize - radius);
        var hi = new Vector3((usedMaxX + 1) * CellSize + radius, float.PositiveInfinity, (usedMaxZ + 1) * CellSize + radius);
        if (!ShapeMath.RayBox(a, dir, lo, hi, out float enter, out float leave) || enter > full) return;
        var from = a + dir * MathF.Max(0f, enter);
        b = a + dir * MathF.Min(full, leave);
        // Replaced last, because the new end is also measured from the old start.
        a = from;
        float len = Vector3.Distance(a, b);
        float step = CellSize * 0.5f;
        // Cells the radius can reach, rounded up. A radius of 3 with 8 m cells gives 1, and the
        // extra cell in the loops below makes that 2 on each side, a 5 by 5 block. That extra cell
        // covers corners the half-cell steps cut across.
        int ring = (int)MathF.Ceiling(radius / CellSize);
        int lastX = int.MinValue, lastZ = int.MinValue;
        for (float d = 0; ; d += step)
        {
            // Clamped so the last sample is the exact end; a zero-length stretch gives a single
            // sample.
            var p = Vector3.Lerp(a, b, len > 0 ? MathF.Min(1f, d / len) : 0f);
            int cx = (int)MathF.Floor(p.X / CellSize), cz = (int)MathF.Floor(p.Z / CellSize);
            if (cx != lastX || cz != lastZ)
            {
                lastX = cx;
                lastZ = cz;
                for (int x = cx - ring - 1; x <= cx + ring + 1; x++)
                    for (int z = cz - ring - 1; z <= cz + ring + 1; z++)
                    {
                        if (!cells.TryGetValue(Key(x, z), out var list)) continue;
                        foreach (var c in list)
                        {
                            if (c.queryStamp == s) continue;
                            c.queryStamp = s;
                            output.Add(c);
                        }
                    }
            }
            // Tested after the sample is handled, so the end is included: a length of 10 with
            // steps of 4 samples 0, 4, 8 and then 10.
            if (d >= len) break;
        }
    }
}
