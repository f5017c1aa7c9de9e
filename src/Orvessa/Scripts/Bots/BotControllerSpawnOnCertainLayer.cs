using System.Numerics;
using Hearth;
using Hearth.Simulation;

namespace Vantorin.Game;

/// <summary>A spawner whose points must also lie over one particular layer (a road, a town square).</summary>
public class BotControllerSpawnOnCertainLayer : BotController
{
    public int skipToIntersectionToLayer;
    private Vector3 positionToSpawn;
    private RaycastHit hit;

    public override Vector3? FindPositionForSpawn()
    {
        var model = PlayerModel;
        if (model is null)
        {
            return null;
        }

        Vector3 p = model.Position;
        float minSqr = spawnMinRadius * spawnMinRadius;
        var physics = Physics.World;
        for (int i = 0; i < iterationsForFindPosition; i++)
        {
            Vector2 offset = Rng.InsideUnitCircle * spawnMaxRadius;
            if (offset.LengthSquared() < minSqr)
            {
                continue;
            }

            positionToSpawn = new Vector3(p.X + offset.X, 2f * p.Y + 500f, p.Z + offset.Y);
            if (!physics.Raycast(positionToSpawn, -Vector3.UnitY, out hit, 1500f, raycastMask, QueryTriggers.Collide)
                || ((1 << hit.Collider.GameObject.Layer) & allowToSpawnMask) == 0)
            {
                continue;
            }

            if (physics.Raycast(positionToSpawn, -Vector3.UnitY, out hit, 1500f, skipToIntersectionToLayer, QueryTriggers.Collide)
                && ((1 << hit.Collider.GameObject.Layer) & skipToIntersectionToLayer) != 0)
            {
                return hit.Point;
            }

            return null;
        }

        return null;
    }
}
