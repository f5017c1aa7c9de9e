using System.Numerics;
using Hearth.Simulation;
using Hearth.Terrain;

namespace Hearth.Navigation;

/// <summary>How the walkable grid is baked: cell size, the agent's size, slope and water limits, and areas.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Edge of one walkable cell in metres.</summary>
    public float CellSize { get; set; } = 1f;

    /// <summary>Obstacles are grown by this much, so an agent's centre may walk every free cell.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Anything lower than this above the ground is stepped over; anything higher than the agent's head is walked under.</summary>
    public float StepHeight { get; set; } = 0.4f;

    public float AgentHeight { get; set; } = 2f;

    /// <summary>Steepest walkable ground in degrees.</summary>
    public float MaxSlope { get; set; } = 40f;

    /// <summary>The water surface; null for a world without water.</summary>
    public float? WaterHeight { get; set; }

    /// <summary>Ground this far below the water surface is still walkable (the wet shore).</summary>
    public float MaxWaterDepth { get; set; } = 0.25f;

    /// <summary>Layers whose static colliders block walking.</summary>
    public int ObstacleLayers { get; set; } = ~0;

    /// <summary>Area of walkable ground that no other rule names.</summary>
    public int DefaultArea { get; set; } = NavMesh.WalkableArea;

    /// <summary>Optional area per point: an area index 0–31, or -1 to leave the point out of the mesh.</summary>
    public Func<Vector3, int>? AreaAt { get; set; }

    /// <summary>Largest edge of one merged region in cells; smaller regions give better path costs, larger ones faster queries.</summary>
    public int MaxRegionCells { get; set; } = 64;

    /// <summary>The baked part of the world; by default the ground's extent.</summary>
    public Bounds? Extent { get; set; }
}

/// <summary>What a bake is made from.</summary>
public abstract class NavMeshSource
{
    private NavMeshSource() { }

    /// <summary>Terrain to walk on (one ground source per bake).</summary>
    public static NavMeshSource Ground(Heightfield field) => new GroundSource(field);

    /// <summary>Flat ground at the bounds' top over their X/Z extent.</summary>
    public static NavMeshSource FlatGround(Bounds extent) => new FlatSource(extent);

    /// <summary>A static collider that blocks walking where it stands between step height and head height (as it stands now).</summary>
    public static NavMeshSource Obstacle(Collider collider) => new ObstacleSource(collider);

    /// <summary>Marks every cell inside the bounds' X/Z extent as an area (-1 removes the cells).</summary>
    public static NavMeshSource Area(Bounds box, int area) => new AreaSource(box, area);

    internal sealed class GroundSource(Heightfield field) : NavMeshSource { public Heightfield Field { get; } = field; }
    internal sealed class FlatSource(Bounds extent) : NavMeshSource { public Bounds Extent { get; } = extent; }
    /// <summary>Takes the collider's shape as it is now, so the bake itself may run on a worker.</summary>
    internal sealed class ObstacleSource : NavMeshSource
    {
        public ObstacleSource(Collider collider)
        {
            if (collider.owner is null || collider is HeightfieldCollider || collider.IsTrigger) return;
            collider.RefreshShape();
            Shape = collider.shape;
            Layer = collider.GameObject.Layer;
            Blocks = true;
        }

        public WorldShape Shape { get; }
        public int Layer { get; }
        public bool Blocks { get; }
    }
    internal sealed class AreaSource(Bounds box, int area) : NavMeshSource { public Bounds Box { get; } = box; public int AreaIndex { get; } = area; }
}
