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

    private int maximum;
    private string name;
    private Prefab? template;
    private GameObject? hierarchyNode;
    private List<PooledObject> instances = new();

    public PoolLibraryNode(int maximum = 0, string name = "", Prefab? template = null)
    {
        this.maximum = maximum;
        this.name = name;
        this.template = template;
    }

    public int Maximum
    {
        get => maximum;
        set => maximum = value;
    }

    public string Name
    {
        get => name;
        set => name = value;
    }

    public Prefab? Template
    {
        get => template;
        set => template = value;
    }

    public GameObject? HierarchyNode
    {
        get => hierarchyNode;
        set => hierarchyNode = value;
    }

    public IReadOnlyList<PooledObject> Instances => instances;

    /// <summary>Whether a parked copy is left to hand out.</summary>
    public bool HasFreeCopy => FirstFree() is not null;

    private PooledObject? FirstFree()
    {
        for (int i = 0; i < instances.Count; i++)
        {
            if (!instances[i].Acquired) return instances[i];
        }

        return null;
    }

    /// <summary>Makes the node's instances, parked and inactive; no script of theirs wakes before its first hand-out.</summary>
    public void Initialize()
    {
        instances = new List<PooledObject>(maximum);
        if (template is null)
        {
            return;
        }

        var engine = Engine.Current;
        for (int i = 0; i < maximum; i++)
        {
            // Deactivated inside the build scope, so creation and enable wait for the first hand-out.
            engine.BeginConstruction();
            GameObject instance;
            try
            {
                instance = EngineObject.Instantiate(template, hierarchyNode?.Transform);
                instance.Name = name;
                instance.SetActive(false);
            }
            finally
            {
                engine.EndConstruction();
            }

            PoolPreparation.Prepare(instance);
            instances.Add(new PooledObject(instance));
            if (i == 0)
            {
                // The hand-out's list of scripts has room for this kind's, so a kind's first hand-out grows nothing.
                var scripts = scratch ??= new List<Script>(64);
                scripts.EnsureCapacity(instance.GetComponentsInChildren<Script>(includeInactive: true).Length);
            }
        }
    }

    public void Shutdown()
    {
        int count = Math.Min(maximum, instances.Count);
        for (int i = 0; i < count; i++)
        {
            EngineObject.Destroy(instances[i].SceneObject);
        }

        instances.Clear();
        EngineObject.Destroy(hierarchyNode);
    }

    public GameObject? Acquire(Vector3 position, Quaternion rotation)
    {
        var free = FirstFree();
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
        for (int i = 0; i < instances.Count; i++)
        {
            if (instances[i].SceneObject == obj)
            {
                owned = instances[i];
                break;
            }
        }

        if (owned is null)
        {
            return false;
        }

        obj.SetActive(false);
        obj.Transform.SetPositionAndRotation(position, rotation);
        if (hierarchyNode is not null && obj.Transform.Parent != hierarchyNode.Transform)
        {
            obj.Transform.SetParent(hierarchyNode.Transform);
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
