using Hearth;

namespace Vantorin.Utils;

/// <summary>
/// A singleton component created on first request. Once it has been destroyed, later requests in the same run
/// return null instead of creating a fresh one (so shutdown code cannot resurrect it).
/// </summary>
public abstract class MonoSingleton<T> : Script
    where T : MonoSingleton<T>, new()
{
    private static T? instance;
    private static bool destroyed;
    private static Engine? instanceEngine;

    public static T? Instance
    {
        get
        {
            Engine? engine = Engine.CurrentOrNull;
            if (instanceEngine != engine)
            {
                // A new run (a test's fresh engine) starts without an instance.
                instanceEngine = engine;
                instance = null;
                destroyed = false;
            }

            if (destroyed)
            {
                return null;
            }

            if (instance is null || !instance.IsAlive())
            {
                instance = FindObjectOfType<T>();
                if (instance is null)
                {
                    var holder = new GameObject(typeof(T).Name);
                    DontDestroyOnLoad(holder);
                    instance = holder.AddComponent<T>();
                }
            }

            return instance;
        }
    }

    protected override void OnDestroy()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(instance);
        }

        instance = null;
        destroyed = true;
    }
}
