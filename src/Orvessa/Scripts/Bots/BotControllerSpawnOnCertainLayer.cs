using System.Numerics;
using Hearth.Simulation;

namespace Vantorin.Game;

/// <summary>A spawner whose points must also lie over one particular layer (a road, a town square).</summary>
public class BotControllerSpawnOnCertainLayer : BotController
{
    public int skipToIntersectionToLayer;
    // Made with the spawner, so its first spawn allocates nothing.
    private readonly Func<Vector3, Vector3?> onLayer;

    public BotControllerSpawnOnCertainLayer() => onLayer = OnLayer;

    public override Vector3? FindPositionForSpawn()
    {
        var model = PlayerModel;
        if (model is null)
        {
            return null;
        }

        return FindRingPosition(iterationsForFindPosition, 2f * model.Position.Y + 500f, onLayer);
    }

    // The first point over allowed ground decides: on the layer, or no spawn this beat.
    private Vector3? OnLayer(Vector3 from) =>
        Physics.World.Raycast(from, -Vector3.UnitY, out RaycastHit hit, 1500f, skipToIntersectionToLayer, QueryTriggers.Collide)
        && ((1 << hit.Collider.GameObject.Layer) & skipToIntersectionToLayer) != 0
            ? hit.Point
            : null;
}
