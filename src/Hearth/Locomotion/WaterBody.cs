using System.Numerics;

namespace Hearth.Locomotion;

/// <summary>
/// A body of water an animal can swim in: a flat surface at <see cref="Level"/> over an area of the X/Z plane
/// (everywhere when no area is given). The ground under it decides where it is deep enough to swim.
/// </summary>
public sealed class WaterBody : Behaviour
{
    public float Level { get; set; }

    /// <summary>Minimum and maximum corner of the covered area on X/Z; null covers the whole world.</summary>
    public (Vector2 Min, Vector2 Max)? Area { get; set; }

    /// <summary>Marks <paramref name="go"/> as swimmable water with the terrain's surface and extent.</summary>
    public static WaterBody AddTo(GameObject go, Terrain.WaterVolume volume)
    {
        var water = go.GetComponent<WaterBody>() ?? go.AddComponent<WaterBody>();
        water.Level = volume.SurfaceHeight;
        var b = volume.Bounds;
        water.Area = (new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z));
        return water;
    }

    public bool Covers(Vector3 point) =>
        Area is not { } a || point.X >= a.Min.X && point.X <= a.Max.X && point.Z >= a.Min.Y && point.Z <= a.Max.Y;

    protected override void OnEnable() => Engine.Current.GetOrAddSystem<WaterRegistry>().Bodies.Add(this);

    protected override void OnDisable() => Engine.CurrentOrNull?.GetSystem<WaterRegistry>()?.Bodies.Remove(this);

    /// <summary>The surface over <paramref name="point"/>: the lowest covering surface that is still above it, else the highest.</summary>
    public static bool TryGetSurface(Vector3 point, out float level)
    {
        level = float.NegativeInfinity;
        var registry = Engine.Current.GetSystem<WaterRegistry>();
        if (registry is null) return false;
        float above = float.PositiveInfinity;
        bool any = false;
        foreach (var w in registry.Bodies)
        {
            if (!w.Covers(point)) continue;
            any = true;
            if (w.Level >= point.Y) above = MathF.Min(above, w.Level);
            level = MathF.Max(level, w.Level);
        }
        if (!float.IsPositiveInfinity(above)) level = above;
        return any;
    }
}

internal sealed class WaterRegistry : EngineSystem
{
    public readonly List<WaterBody> Bodies = new();
}
