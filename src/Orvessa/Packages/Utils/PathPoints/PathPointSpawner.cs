using Hearth;
using Hearth.Simulation;

namespace Vantorin.Utils.PathPoints;

/// <summary>
/// The path points of one area (a village) with a trigger volume: walkers are placed on its points only while the
/// player is inside.
/// </summary>
public sealed class PathPointSpawner : Script
{
    public const string PLAYER_TAG = "Player";

    public Transform?[] objects = [];
    public Prefab? templateToSpawn;
    public int layerMask;
    public bool activeSpawner;
    // The player has several colliders: active from the first one in to the last one out.
    private int playerColliders;

    public void Add(Transform point)
    {
        var grown = new Transform?[objects.Length + 1];
        Array.Copy(objects, grown, objects.Length);
        grown[^1] = point;
        objects = grown;
    }

    /// <summary>Fills an empty list (or one whose first entry is gone) from the <see cref="Point"/>s below the group.</summary>
    public void CheckEmptyCollection()
    {
        if (objects.Length != 0 && !(objects.Length > 1 && !objects[0].IsAlive()))
        {
            return;
        }

        var found = GetComponentsInChildren<Point>(includeInactive: true);
        if (found.Length == 0)
        {
            return;
        }

        objects = new Transform?[found.Length];
        for (int i = 0; i < found.Length; i++)
        {
            objects[i] = found[i].Transform;
        }
    }

    /// <summary>The point of this group nearest to <paramref name="position"/>; none when the group has no usable point.</summary>
    public Point? Nearest(System.Numerics.Vector3 position)
    {
        Point? best = null;
        float bestSqr = float.MaxValue;
        for (int i = 0; i < objects.Length; i++)
        {
            var t = objects[i];
            if (!t.IsAlive())
            {
                continue;
            }

            var point = t!.GetComponent<Point>();
            if (point is null)
            {
                continue;
            }

            float sqr = System.Numerics.Vector3.DistanceSquared(t.Position, position);
            if (sqr < bestSqr)
            {
                bestSqr = sqr;
                best = point;
            }
        }

        return best;
    }

    protected override void Awake() => CheckEmptyCollection();

    protected override void OnDisable()
    {
        playerColliders = 0;
        activeSpawner = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.TagContains(PLAYER_TAG) && playerColliders++ == 0)
        {
            activeSpawner = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.TagContains(PLAYER_TAG) && playerColliders > 0 && --playerColliders == 0)
        {
            activeSpawner = false;
        }
    }
}
