using Hearth;

namespace Vantorin.Utils;

/// <summary>
/// A singleton component created on first request. Once it has been destroyed, later requests in the same run
/// return null instead of creating a fresh one (so shutdown code cannot resurrect it).
/// </summary>
public abstract class MonoSingleton<T> : Script
    where T : MonoSingleton<T>, new()
{
    private static T? s_Instance;
    private static bool s_IsDestroyed;
    private static Engine? s_Engine;

    public static T? Instance
    {
        get
        {
            Engine? engine = Engine.CurrentOrNull;
            if (s_Engine != engine)
            {
                // A new run (a test's fresh engine) starts without an instance.
                s_Engine = engine;
                s_Instance = null;
                s_IsDestroyed = false;
            }

            if (s_IsDestroyed)
            {
                return null;
            }

            if (s_Instance is null || !s_Instance.IsAlive())
            {
                s_Instance = FindObjectOfType<T>();
                if (s_Instance is null)
                {
                    var holder = new GameObject(typeof(T).Name);
                    DontDestroyOnLoad(holder);
                    s_Instance = holder.AddComponent<T>();
                }
            }

            return s_Instance;
        }
    }

    protected override void OnDestroy()
    {
        if (s_Instance.IsAlive() && s_Instance != this)
        {
            Destroy(s_Instance);
        }

        s_Instance = null;
        s_IsDestroyed = true;
    }
}
