using System.Numerics;
using Hearth;

namespace Vantorin.Game;

/// <summary>Where the popup controller takes its popups from and gives them back, by the pool node's name.</summary>
public interface IPopupPool
{
    GameObject? Acquire(string name, Vector3 position, Quaternion rotation);

    void Release(GameObject obj);
}

/// <summary>
/// A small pool of popups built from named templates, for scenes without the object pool. Given-back popups are
/// hidden and handed out again before new ones are built.
/// </summary>
public sealed class PrefabPopupPool : IPopupPool
{
    private readonly Dictionary<string, Prefab> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Stack<GameObject>> free = new(StringComparer.Ordinal);
    private readonly Transform? parent;

    public PrefabPopupPool(Transform? parent = null) => this.parent = parent;

    public void Register(Prefab template) => templates[template.Name] = template;

    /// <summary>Builds <paramref name="count"/> hidden copies of every template now, so that a burst of hits in play builds none.</summary>
    public void Prewarm(int count)
    {
        foreach (var (name, template) in templates)
        {
            if (!free.TryGetValue(name, out var stack))
            {
                free[name] = stack = new Stack<GameObject>(count);
            }

            for (int i = stack.Count; i < count; i++)
            {
                var obj = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
                obj.Name = name;
                obj.SetActive(false);
                Engine.Current.GetSystem<Hearth.UI.UiSystem>()?.Prepare(obj.Transform);
                stack.Push(obj);
            }
        }
    }

    public GameObject? Acquire(string name, Vector3 position, Quaternion rotation)
    {
        GameObject? obj = null;
        if (free.TryGetValue(name, out var stack))
        {
            while (stack.Count > 0 && obj is null)
            {
                var candidate = stack.Pop();
                if (candidate.IsAlive())
                {
                    obj = candidate;
                }
            }
        }

        if (obj is null)
        {
            if (!templates.TryGetValue(name, out var template))
            {
                Log.Warning($"No popup template named {name}");
                return null;
            }

            obj = EngineObject.Instantiate(template, position, rotation, parent);
            obj.Name = name;
        }

        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.SetActive(true);
        return obj;
    }

    public void Release(GameObject obj)
    {
        if (!obj.IsAlive())
        {
            return;
        }

        obj.SetActive(false);
        if (!free.TryGetValue(obj.Name, out var stack))
        {
            free[obj.Name] = stack = new Stack<GameObject>();
        }

        if (!stack.Contains(obj))
        {
            stack.Push(obj);
        }
    }
}
