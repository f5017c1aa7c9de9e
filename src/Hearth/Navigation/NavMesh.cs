using System.Numerics;
using Hearth.Simulation;

namespace Hearth.Navigation;

/// <summary>
/// The current engine's navigation mesh. Areas are bit indices 0–31: masks select areas the way layer masks
/// select layers, so a game can make area indices match its ground layers.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    public const int WalkableArea = 0;
    public const int NotWalkableArea = 1;

    private static NavigationSystem System => Engine.Current.GetOrAddSystem<NavigationSystem>();

    /// <summary>The baked data agents and queries use; null before any bake.</summary>
    public static NavMeshData? Data
    {
        get => System.Data;
        set => System.Data = value;
    }

    /// <summary>Bakes from the given sources and makes the result current (agents re-seat themselves on it).</summary>
    public static NavMeshData Build(NavMeshBuildSettings settings, IEnumerable<NavMeshSource> sources)
    {
        var data = NavMeshData.Build(settings, sources);
        System.Data = data;
        return data;
    }

    /// <summary>
    /// Bakes from the loaded scenes: the first heightfield collider is the ground and every other enabled,
    /// non-trigger collider that does not move with a dynamic body is an obstacle (on <see cref="NavMeshBuildSettings.ObstacleLayers"/>).
    /// </summary>
    public static NavMeshData BuildFromScene(NavMeshBuildSettings settings, IEnumerable<NavMeshSource>? extra = null)
    {
        var sources = new List<NavMeshSource>();
        var colliders = EngineObject.FindObjectsOfType<Collider>();
        var ground = colliders.OfType<HeightfieldCollider>().FirstOrDefault(h => h.IsActiveAndEnabled && h.Field is not null);
        if (ground is not null) sources.Add(NavMeshSource.Ground(ground.Field!));
        foreach (var c in colliders)
        {
            if (c is HeightfieldCollider || c.IsTrigger || !c.IsActiveAndEnabled) continue;
            var rb = c.AttachedRigidbody;
            if (rb is not null && !rb.IsKinematic) continue;
            if (rb is not null && rb.GameObject.GetComponentInChildren<NavMeshAgent>(includeInactive: true) is not null) continue;
            if (c.GameObject.GetComponentInParent<NavMeshAgent>(includeInactive: true) is not null) continue;
            sources.Add(NavMeshSource.Obstacle(c));
        }
        if (extra is not null) sources.AddRange(extra);
        return Build(settings, sources);
    }

    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        var data = System.Data;
        if (data is null)
        {
            hit = new NavMeshHit { Position = source, Distance = float.PositiveInfinity };
            return false;
        }
        return data.SamplePosition(source, out hit, maxDistance, areaMask);
    }

    public static bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        var data = System.Data;
        if (data is null)
        {
            path.Clear();
            return false;
        }
        return data.CalculatePath(source, target, areaMask, path);
    }

    public static void SetAreaCost(int area, float cost)
    {
        if ((uint)area >= 32) throw new ArgumentOutOfRangeException(nameof(area));
        System.AreaCosts[area] = MathF.Max(1e-3f, cost);
        if (System.Data is { } d) d.AreaCosts[area] = System.AreaCosts[area];
    }

    public static float GetAreaCost(int area) => (uint)area < 32 ? System.AreaCosts[area] : 1f;

    private static readonly string?[] areaNames = { "Walkable", "Not Walkable", "Jump" };
    private static readonly Dictionary<string, int> namedAreas = new();

    /// <summary>Gives an area index a name for <see cref="GetAreaFromName"/>.</summary>
    public static void DefineArea(int index, string name)
    {
        if ((uint)index >= 32) throw new ArgumentOutOfRangeException(nameof(index));
        lock (namedAreas) namedAreas[name] = index;
    }

    /// <summary>The area index of a name, or -1.</summary>
    public static int GetAreaFromName(string name)
    {
        lock (namedAreas)
            if (namedAreas.TryGetValue(name, out int i)) return i;
        return Array.IndexOf(areaNames, name);
    }
}
