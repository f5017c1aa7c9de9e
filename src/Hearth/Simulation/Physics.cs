/*
 * Forwards physics calls to the world of the current engine and keeps no state of its own. World
 * is looked up on each call, so a change of current engine redirects settings and queries alike.
 * The array-returning forms let the world fill a fresh list and then copy it, which costs two
 * allocations a call. Default masks differ by kind: rays, sphere casts and CheckSphere leave out
 * the Ignore Raycast layer, while the overlap forms take all layers.
 */
using System.Numerics;

namespace Hearth.Simulation;

/// <summary>
/// Queries and settings of the current engine's physics world. Layer masks are bit masks of layer indices;
/// without one, queries skip the "Ignore Raycast" layer. Triggers are skipped unless the query asks for them
/// (<see cref="QueryTriggers.Collide"/>) or <see cref="QueriesHitTriggers"/> is switched on.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;
    /// <summary>
    /// Shifting 1 by the layer index gives that layer's bit, and the complement keeps the other 31
    /// bits set.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public static PhysicsWorld World => Engine.Current.GetOrAddSystem<PhysicsWorld>();

    /// <summary>
    /// The step reads this once, before it moves bodies, so a new value takes effect from the next
    /// integration.
    /// </summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Consulted only for UseGlobal; a query that passes Ignore or Collide overrides it.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The direction need not be unit length. A zero direction or a distance that is not positive
    /// returns false with a default hit, and an infinite distance is capped by the world.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        var list = new List<RaycastHit>();
        World.RaycastAll(origin, direction, list, maxDistance, layerMask, queryTriggers);
        return list.ToArray();
    }

    /// <summary>
    /// Stops at the first collider that touches, so it suits yes-or-no questions better than
    /// OverlapSphere.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.CheckSphere(center, radius, layerMask, queryTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        var list = new List<Collider>();
        World.OverlapSphere(center, radius, list, layerMask, queryTriggers);
        return list.ToArray();
    }

    /// <summary>The allocation-free form: fills <paramref name="results"/> and returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.OverlapSphere(center, radius, results, layerMask, queryTriggers);

    /// <summary>
    /// Extents are measured from the centre: (1, 2, 1) spans 2 by 4 by 2. Their signs are dropped.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        var list = new List<Collider>();
        World.OverlapBox(center, halfExtents, rotation, list, layerMask, queryTriggers);
        return list.ToArray();
    }

    /// <summary>
    /// The hit's Distance is how far the sphere's centre travelled, while its Point lies on the
    /// collider.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// Changes both layers' masks, so argument order does not matter. Queries ignore this setting
    /// and go by their own layer mask.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Brings every collider up to its transform now (queries do this themselves).</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
