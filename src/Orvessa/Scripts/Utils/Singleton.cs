using Hearth;

namespace Vantorin.Utils;

/// <summary>
/// Base of the run-long services. The first instance registers itself on creation and survives scene loads;
/// a later one destroys its own scene object at once. There is no lazy creation.
/// </summary>
public abstract class Singleton<T> : Script
    where T : Singleton<T>
{
    private static T? instance;
    private static Engine? instanceEngine;

    /// <summary>The registered instance, or null when there is none alive in the running engine.</summary>
    public static T? Instance
    {
        get
        {
            // A registration from an engine that has since been replaced (a test's previous run) does not count.
            if (instance is not null && (!instance.IsAlive() || instanceEngine != Engine.CurrentOrNull))
            {
                instance = null;
                instanceEngine = null;
            }

            return instance;
        }
    }

    /// <summary>True when this component is the registered instance (a duplicate is being destroyed).</summary>
    protected bool IsRegistered => Instance == this;

    protected override void Awake()
    {
        T? current = Instance;
        if (current is not null && current != this)
        {
            Destroy(GameObject);
            return;
        }

        instance = (T)this;
        instanceEngine = Engine.CurrentOrNull;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
            instanceEngine = null;
        }
    }
}
