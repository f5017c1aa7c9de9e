using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Hearth.Rendering;
using Hearth.Terrain;
using Vantorin.Game;

namespace Vantorin.Content.Scenes.World;

/// <summary>What the world builder made, for the scene builders that place the player, spawners and quests.</summary>
public sealed class WorldContext
{
    public required TerrainData Terrain { get; init; }
    public required WorldLand Land { get; init; }
    public required GameObject Root { get; init; }
    public required IReadOnlyList<LayoutFlat> Villages { get; init; }
    public required IReadOnlyList<VillageParts> VillageParts { get; init; }

    /// <summary>At the dragon's home, looking out over the land (<see cref="PlayerStartYaw"/>).</summary>
    public required Vector3 PlayerStart { get; init; }
    public float PlayerStartYaw { get; init; }

    /// <summary>The middle of the home's hilltop, where the nest lies.</summary>
    public required Vector3 Home { get; init; }

    /// <summary>The home as built, with the cave mouth that leads inside.</summary>
    public HomeSite? HomeSite { get; init; }

    /// <summary>The water's trigger volume, swimmable; its top and its transform's height are the surface.</summary>
    public required GameObject WaterVolume { get; init; }
    public required WaterSurface WaterSurface { get; init; }

    private NavMeshData? navigation;

    /// <summary>
    /// The creatures' navigation grid, current for the engine (<see cref="NavMesh.Data"/>). A world built in steps
    /// bakes it on a worker meanwhile: reading it waits for the bake and makes it current.
    /// </summary>
    public NavMeshData Navigation
    {
        get
        {
            if (navigation is null)
            {
                navigation = Baking!.GetAwaiter().GetResult();
                NavMesh.Data = navigation;
            }
            return navigation;
        }
        init => navigation = value;
    }

    /// <summary>The bake of <see cref="Navigation"/> while it runs on a worker.</summary>
    internal Task<NavMeshData>? Baking { get; init; }

    /// <summary>Waits up to <paramref name="milliseconds"/> for the bake, so that a build step waiting on it sleeps rather than spins.</summary>
    public void WaitForNavigation(int milliseconds)
    {
        try
        {
            if (navigation is null) Baking?.Wait(milliseconds);
        }
        catch (AggregateException)
        {
            // Thrown again where the navigation is read.
        }
    }

    /// <summary>True once <see cref="Navigation"/> can be read without waiting.</summary>
    public bool NavigationReady => navigation is not null || Baking is { IsCompleted: true };

    public required TerrainLod TerrainLod { get; init; }

    /// <summary>How long this build took (far less when the layout's land came from the cache).</summary>
    public double BuildMilliseconds { get; init; }

    public float WaterHeight => Terrain.WaterHeight;

    /// <summary>Kept this far from any building's footprint by <see cref="TrySampleGroundPoint"/>.</summary>
    public const float BuildingClearance = 3f;

    /// <summary>
    /// Per-layer view distances for the game camera (the camera's cull-distance component takes them): trees and
    /// bushes, props and rocks, buildings; grass and flowers also follow the quality's detail distance.
    /// </summary>
    public float[] ViewDistances(bool veryLow)
    {
        var d = new float[32];
        d[GameLayers.Vegetation] = veryLow ? 130f : 230f;
        d[GameLayers.Prop] = veryLow ? 70f : 140f;
        d[GameLayers.Building] = veryLow ? 200f : 360f;
        d[GameLayers.Town] = veryLow ? 200f : 360f;
        d[GameLayers.Pickup] = veryLow ? 50f : 90f;
        return d;
    }

    /// <summary>
    /// A random walkable ground point between <paramref name="minRadius"/> and <paramref name="maxRadius"/> of
    /// <paramref name="around"/> (on X/Z): on the navigation grid, above the water's edge and clear of every
    /// building. False when none of <paramref name="tries"/> draws fits.
    /// </summary>
    public bool TrySampleGroundPoint(Vector3 around, float minRadius, float maxRadius, out Vector3 point, int tries = 24, RandomSource? random = null)
    {
        for (int i = 0; i < tries; i++)
        {
            float a = (random?.Value ?? Rng.Value) * MathF.Tau;
            float u = random?.Value ?? Rng.Value;
            // Uniform over the ring's area.
            float r = MathF.Sqrt(minRadius * minRadius + u * (maxRadius * maxRadius - minRadius * minRadius));
            float x = around.X + MathF.Sin(a) * r, z = around.Z + MathF.Cos(a) * r;
            if (!IsGroundPoint(x, z)) continue;
            point = new Vector3(x, Terrain.HeightAt(x, z), z);
            return true;
        }
        point = default;
        return false;
    }

    /// <summary>True where a creature may be put: walkable, dry and away from buildings.</summary>
    public bool IsGroundPoint(float x, float z)
    {
        if (!Terrain.Field.Contains(x, z)) return false;
        if (Terrain.HeightAt(x, z) < WaterHeight + 0.3f) return false;
        if (Navigation.AreaAt(x, z) < 0) return false;
        foreach (var v in VillageParts)
        {
            float dx = x - v.Site.Center.X, dz = z - v.Site.Center.Z;
            float reach = v.Site.Radius + 12f;
            if (dx * dx + dz * dz > reach * reach) continue;
            foreach (var b in v.Buildings)
                if (NearFootprint(b, x, z)) return false;
        }
        return true;
    }

    private static bool NearFootprint(GameObject building, float x, float z)
    {
        var box = building.GetComponent<Hearth.Simulation.BoxCollider>();
        if (box is null) return false;
        var b = box.Bounds;
        return x > b.Min.X - BuildingClearance && x < b.Max.X + BuildingClearance && z > b.Min.Z - BuildingClearance && z < b.Max.Z + BuildingClearance;
    }
}
