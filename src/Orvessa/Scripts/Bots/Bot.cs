using Hearth;
using Vantorin.Utils.Pool;

namespace Vantorin.Game;

/// <summary>The root of everything a spawner hands out: it knows the spawner it goes back to.</summary>
public class Bot : Script
{
    public Spawner? spawner;

    /// <summary>
    /// Goes back to the spawner that handed it out. Without one, a pooled instance goes straight back to the pool
    /// and anything else (placed in the scene, a quest creature) simply leaves the world.
    /// </summary>
    protected void ReturnToSpawner()
    {
        if (spawner.IsAlive())
        {
            spawner!.ReturnInPull(this);
            return;
        }

        var pool = ObjectPoolManager.Current;
        if (pool is not null && pool.Owns(GameObject))
        {
            pool.Release(GameObject);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}
