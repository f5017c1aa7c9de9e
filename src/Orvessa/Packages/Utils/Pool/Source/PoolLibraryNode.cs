using System.Numerics;
using Hearth;

namespace Vantorin.Utils.Pool;

/// <summary>
/// A fixed number of pre-made, inactive copies of one template, all carrying the node's name, which is how they
/// find their way home.
/// </summary>
[Serializable]
public sealed class PoolLibraryNode
{
    // One list for every hand-out and take-back, so neither allocates.
    [ThreadStatic]
    private static List<Script>? scratch;

    private int m_maximum;
    private string m_name;
    private Prefab? m_template;
    private GameObject? m_hierarchyNode;
    private List<PooledObject> m_instances = new();

    public PoolLibraryNode(int maximum = 0, string name = "", Prefab? template = null)
    {
        m_maximum = maximum;
        m_name = name;
        m_template = template;
    }

    public int Maximum
    {
        get => m_maximum;
        set => m_maximum = value;
    }

    public string Name
    {
        get => m_name;
        set => m_name = value;
    }

    public Prefab? Template
    {
        get => m_template;
        set => m_template = value;
    }

    public GameObject? HierarchyNode
    {
        get => m_hierarchyNode;
        set => m_hierarchyNode = value;
    }

    public IReadOnlyList<PooledObject> Instances => m_instances;

    /// <summary>Makes the node's instances, parked and inactive; no script of theirs wakes before its first hand-out.</summary>
    public void Initialize()
    {
        m_instances = new List<PooledObject>(m_maximum);
        if (m_template is null)
        {
            return;
        }

        var engine = Engine.Current;
        for (int i = 0; i < m_maximum; i++)
        {
            // Deactivated inside the build scope, so creation and enable wait for the first hand-out.
            engine.BeginConstruction();
            GameObject instance;
            try
            {
                instance = EngineObject.Instantiate(m_template, m_hierarchyNode?.Transform);
                instance.Name = m_name;
                instance.SetActive(false);
            }
            finally
            {
                engine.EndConstruction();
            }

            m_instances.Add(new PooledObject(instance));
        }
    }

    public void Shutdown()
    {
        int count = Math.Min(m_maximum, m_instances.Count);
        for (int i = 0; i < count; i++)
        {
            EngineObject.Destroy(m_instances[i].SceneObject);
        }

        m_instances.Clear();
        EngineObject.Destroy(m_hierarchyNode);
    }

    public GameObject? Acquire(Vector3 position, Quaternion rotation)
    {
        PooledObject? free = null;
        for (int i = 0; i < m_instances.Count; i++)
        {
            if (!m_instances[i].Acquired)
            {
                free = m_instances[i];
                break;
            }
        }

        if (free is null)
        {
            return null;
        }

        var obj = free.SceneObject;
        // Marked first: a set-up that hands itself back at once must find itself out.
        free.Acquired = true;
        obj.SetActive(true);
        obj.Transform.SetPositionAndRotation(position, rotation);

        var scripts = scratch ??= new List<Script>();
        scripts.Clear();
        obj.GetComponentsInChildren(scripts, includeInactive: true);
        for (int i = 0; i < scripts.Count; i++)
        {
            scripts[i].Enabled = true;
        }

        for (int i = 0; i < scripts.Count; i++)
        {
            var script = scripts[i];
            if (script.GameObject == obj)
            {
                script.RerunStart();
            }
        }

        scripts.Clear();
        return obj;
    }

    public bool Release(GameObject obj, Vector3 position, Quaternion rotation)
    {
        PooledObject? owned = null;
        for (int i = 0; i < m_instances.Count; i++)
        {
            if (m_instances[i].SceneObject == obj)
            {
                owned = m_instances[i];
                break;
            }
        }

        if (owned is null)
        {
            return false;
        }

        obj.SetActive(false);
        obj.Transform.SetPositionAndRotation(position, rotation);
        if (m_hierarchyNode is not null && obj.Transform.Parent != m_hierarchyNode.Transform)
        {
            obj.Transform.SetParent(m_hierarchyNode.Transform);
        }

        var scripts = scratch ??= new List<Script>();
        scripts.Clear();
        obj.GetComponentsInChildren(scripts, includeInactive: true);
        for (int i = 0; i < scripts.Count; i++)
        {
            scripts[i].Enabled = false;
        }

        scripts.Clear();
        owned.Acquired = false;
        return true;
    }
}
