using Hearth;

namespace Vantorin.Utils.Pool;

/// <summary>The pool's nodes, sorted by name, each parked under its own container below the pool's object.</summary>
[Serializable]
public sealed class PoolLibrary
{
    private GameObject? m_pool;
    private List<PoolLibraryNode> m_nodes = new();

    public GameObject? Pool
    {
        get => m_pool;
        set => m_pool = value;
    }

    public List<PoolLibraryNode> Nodes
    {
        get => m_nodes;
        set => m_nodes = value;
    }

    public PoolLibraryNode? this[string name] => Find(name);

    public void Initialize()
    {
        for (int i = 0; i < m_nodes.Count; i++)
        {
            InitializeNode(m_nodes[i]);
        }
    }

    public void Shutdown()
    {
        for (int i = 0; i < m_nodes.Count; i++)
        {
            m_nodes[i].Shutdown();
        }
    }

    public PoolLibraryNode Add(Prefab template, string name, int amount)
    {
        var node = new PoolLibraryNode(amount, name, template);
        m_nodes.Add(node);
        InitializeNode(node);
        Sort();
        return node;
    }

    public void Remove(PoolLibraryNode node)
    {
        node.Shutdown();
        m_nodes.Remove(node);
    }

    public void Sort() => m_nodes.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));

    /// <summary>The node of exactly that name, or none; a linear scan, as nodes are few.</summary>
    public PoolLibraryNode? Find(string name)
    {
        for (int i = 0; i < m_nodes.Count; i++)
        {
            if (string.Equals(m_nodes[i].Name, name, StringComparison.Ordinal))
            {
                return m_nodes[i];
            }
        }

        return null;
    }

    private void InitializeNode(PoolLibraryNode node)
    {
        var container = new GameObject(node.Name);
        if (m_pool is not null)
        {
            container.Transform.SetParent(m_pool.Transform, worldPositionStays: false);
        }

        node.HierarchyNode = container;
        node.Initialize();
    }
}
