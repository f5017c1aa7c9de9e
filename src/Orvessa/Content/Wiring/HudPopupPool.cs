using System.Numerics;
using Hearth;
using Vantorin.Game;
using Vantorin.Utils.Pool;

namespace Vantorin.Content.Wiring;

/// <summary>
/// Takes popups from the scene's object pool when it has nodes named "Popup" and "PopupXp" (add
/// <see cref="HudAssembly.PopupTemplates"/> to it), and from a pool of the same templates of its own otherwise.
/// Each popup goes back to whichever pool gave it.
/// </summary>
public sealed class HudPopupPool : IPopupPool
{
    private readonly PrefabPopupPool own;
    // Room well past the popups the HUD's own pool makes ahead (two kinds of 16).
    private readonly HashSet<GameObject> fromOwn = new(256);

    public HudPopupPool(PrefabPopupPool own) => this.own = own;

    public GameObject? Acquire(string name, Vector3 position, Quaternion rotation)
    {
        if (ScenePool(name) is { } pool && pool.Acquire(name, position, rotation) is { } pooled)
        {
            return pooled;
        }

        var obj = own.Acquire(name, position, rotation);
        if (obj is not null)
        {
            fromOwn.Add(obj);
        }

        return obj;
    }

    public void Release(GameObject obj)
    {
        if (fromOwn.Contains(obj))
        {
            own.Release(obj);
        }
        else if (ScenePool(obj.Name) is { } pool)
        {
            pool.Release(obj);
        }
        else if (obj.IsAlive())
        {
            obj.SetActive(false);
        }
    }

    private static ObjectPoolManager? ScenePool(string name)
    {
        var holder = GameObject.Find(ObjectPoolManager.POOL_OBJECT_NAME);
        var pool = holder?.GetComponent<ObjectPoolManager>();
        return pool?.PoolLibrary?.Find(name) is not null ? pool : null;
    }
}
