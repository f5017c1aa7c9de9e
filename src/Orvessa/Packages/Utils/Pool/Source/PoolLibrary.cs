using Hearth;

namespace Vantorin.Utils.Pool;

/// <summary>The pool's nodes, sorted by name, each parked under its own container below the pool's object.</summary>
[Serializable]
public sealed class PoolLibrary
{
    private GameObject? pool;
    private List<PoolLibraryNode> nodes = new();

    public GameObject? Pool
    {
        get => pool;
        set => pool = value;
    }

    public List<PoolLibraryNode> Nodes
    {
        get => nodes;
        set => nodes = value;
    }

    public PoolLibraryNode? this[string name] => Find(name);

    public void Initialize()
    {
        foreach (var _ in InitializeInSteps())
        {
        }
    }

    /// <summary>The same, a node a step, yielding the share done.</summary>
    public IEnumerable<float> InitializeInSteps()
    {
        int scripts = 0, renderers = 0, animators = 0, copies = 0;
        Hearth.Scenes.Scene? scene = null;
        for (int i = 0; i < nodes.Count; i++)
        {
            InitializeNode(nodes[i]);
            foreach (var copy in nodes[i].Instances)
            {
                copies++;
                scene ??= copy.SceneObject.Scene;
                scripts += copy.SceneObject.GetComponentsInChildren<Script>(includeInactive: true).Length;
                renderers += copy.SceneObject.GetComponentsInChildren<Hearth.Rendering.Renderer>(includeInactive: true).Length;
                animators += copy.SceneObject.GetComponentsInChildren<Hearth.Animation.Animator>(includeInactive: true).Length;
            }

            yield return (i + 1f) / nodes.Count;
        }

        // The copies wake in play: the engine's lists make room for them now.
        Engine.Current.Reserve(scripts, renderers);
        Engine.Current.GetOrAddSystem<Hearth.Animation.AnimationSystem>().Reserve(animators);
        // Copies handed out loose become the scene's roots.
        scene?.ReserveRoots(copies);
    }

    public void Shutdown()
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            nodes[i].Shutdown();
        }
    }

    public PoolLibraryNode Add(Prefab template, string name, int amount)
    {
        var node = new PoolLibraryNode(amount, name, template);
        nodes.Add(node);
        InitializeNode(node);
        Sort();
        return node;
    }

    public void Remove(PoolLibraryNode node)
    {
        node.Shutdown();
        nodes.Remove(node);
    }

    public void Sort() => nodes.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));

    /// <summary>The node of exactly that name, or none; a linear scan, as nodes are few.</summary>
    public PoolLibraryNode? Find(string name)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            if (string.Equals(nodes[i].Name, name, StringComparison.Ordinal))
            {
                return nodes[i];
            }
        }

        return null;
    }

    private void InitializeNode(PoolLibraryNode node)
    {
        var container = new GameObject(node.Name);
        if (pool is not null)
        {
            container.Transform.SetParent(pool.Transform, worldPositionStays: false);
        }

        node.HierarchyNode = container;
        node.Initialize();
    }
}
