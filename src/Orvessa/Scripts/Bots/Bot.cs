using Hearth;

namespace Vantorin.Game;

/// <summary>The root of everything a spawner hands out: it knows the spawner it goes back to.</summary>
public class Bot : Script
{
    public Spawner? spawner;

    /// <summary>
    /// Goes back to the spawner that handed it out; without one (placed in the scene, or a throw-away copy whose
    /// spawner is gone) it simply leaves the world.
    /// </summary>
    protected void ReturnToSpawner()
    {
        if (spawner.IsAlive())
        {
            spawner!.ReturnInPull(this);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}
