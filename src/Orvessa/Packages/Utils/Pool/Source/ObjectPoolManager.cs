using System.Numerics;
using Hearth;
using Hearth.Timing;
using Resources = Hearth.Platform.Resources;

namespace Vantorin.Utils.Pool;

/// <summary>
/// The scene's object pool: everything that comes and goes in numbers is handed out from here by its node's name
/// and given back instead of being created and destroyed. Reached through <see cref="Instance"/>, which finds the
/// scene object named <see cref="POOL_OBJECT_NAME"/>.
/// </summary>
[ExecutionOrder(-400)]
public sealed class ObjectPoolManager : Script
{
    public const string POOL_OBJECT_NAME = "(Quorvel)ObjectPoolManager";

    internal const string LIBRARY_MISSING = "Pool Library is null, something failed to initialize!";
    internal const string POOL_MISSING = "No Object Pool object found in scene, but another behaviour still attempted to access it!";
    internal const string ACQUIRE_FAILED = "Object could not be acquired or instantiated!";
    internal const string POOL_OVERDRAW = "Failed to release object. Object not destroyed as pooling is enforced. A pool overdraw has occured. Ensure that no new objects were instantiated by the pool if \"Enforce Pooling\" was at one point disabled during runtime.";

    private static ObjectPoolManager? singleton;
    // The engine the cached instance belongs to: a pool of an engine that is gone is no pool.
    private static Engine? singletonEngine;

    private bool persistent;
    private bool debug;
    private bool usePreset;
    private bool enforcePooling;
    private bool allowInstantiation;
    private bool detach;
    private List<ObjectPoolPreset>? presets;
    private PoolLibrary? poolLibrary = new();
    private List<DelayedReleaseObject>? timedReleaseObjects;
    private bool initialized;
    private bool settingUp;

    public static ObjectPoolManager Instance
    {
        get
        {
            if (singleton.IsAlive() && singletonEngine == Engine.CurrentOrNull)
            {
                return singleton!;
            }

            var holder = GameObject.Find(POOL_OBJECT_NAME);
            singleton = holder?.GetComponent<ObjectPoolManager>();
            singletonEngine = Engine.CurrentOrNull;
            if (singleton is null)
            {
                throw Fail(POOL_MISSING);
            }

            return singleton;
        }
    }

    /// <summary>The scene's pool, or none without reporting anything.</summary>
    public static ObjectPoolManager? Current
    {
        get
        {
            if (singleton.IsAlive() && singletonEngine == Engine.CurrentOrNull)
            {
                return singleton;
            }

            var holder = GameObject.Find(POOL_OBJECT_NAME);
            var found = holder?.GetComponent<ObjectPoolManager>();
            if (found is not null)
            {
                singleton = found;
                singletonEngine = Engine.CurrentOrNull;
            }

            return found;
        }
    }

    public bool Persistent { get => persistent; set => persistent = value; }

    public bool UseDebug { get => debug; set => debug = value; }

    public bool EnforcePooling { get => enforcePooling; set => enforcePooling = value; }

    public bool AllowInstantiation { get => allowInstantiation; set => allowInstantiation = value; }

    public bool Detatch { get => detach; set => detach = value; }

    public bool UsePreset { get => usePreset; set => usePreset = value; }

    public List<ObjectPoolPreset>? Presets { get => presets; set => presets = value; }

    /// <summary>The library; authored before the pool starts (the scene builder fills its nodes).</summary>
    public PoolLibrary? PoolLibrary
    {
        get => poolLibrary;
        internal set => poolLibrary = value;
    }

    /// <summary>Delayed releases not yet carried out.</summary>
    public int PendingReleases => timedReleaseObjects?.Count ?? 0;

    public GameObject? Acquire(string name) => Acquire(name, Transform.Position, Transform.Rotation, nameCopy: true);

    public GameObject? Acquire(string name, Vector3 position, Quaternion rotation) => Acquire(name, position, rotation, nameCopy: true);

    /// <summary>Whether the node of that name has a parked copy to hand out; null when there is no such node.</summary>
    public bool? HasFreeCopy(string name) => poolLibrary?.Find(name) is { } node ? node.HasFreeCopy : null;

    /// <summary>
    /// <paramref name="names"/>[<paramref name="drawn"/>], or the next one along whose pooled copies are not all out
    /// (a name without a node counts as available); none when every kind is out. A kind whose copies are all out
    /// would be built anew (and thrown away after) in the middle of play.
    /// </summary>
    public string? KindWithACopyLeft(string[] names, int drawn)
    {
        for (int i = 0; i < names.Length; i++)
        {
            var name = names[(drawn + i) % names.Length];
            if (HasFreeCopy(name) != false) return name;
        }

        return null;
    }

    /// <summary>
    /// As <see cref="Acquire(string, Vector3, Quaternion)"/>, but none instead of an error when no node has that
    /// name: for callers that skip their action when nothing can be had (a shot, an effect, an item).
    /// </summary>
    public GameObject? TryAcquire(string name, Vector3 position, Quaternion rotation) =>
        poolLibrary?.Find(name) is null ? null : Acquire(name, position, rotation, nameCopy: true);

    public void Release(GameObject obj)
    {
        var node = poolLibrary?.Find(obj.Name);
        if (node is not null)
        {
            if (node.Release(obj, Transform.Position, Transform.Rotation))
            {
                return;
            }

            if (enforcePooling)
            {
                throw Fail(POOL_OVERDRAW);
            }

            EngineObject.Destroy(obj);
            return;
        }

        if (allowInstantiation)
        {
            EngineObject.Destroy(obj);
        }
    }

    /// <summary>Whether <paramref name="obj"/> is one of the pre-made instances of its node.</summary>
    public bool Owns(GameObject obj)
    {
        var node = poolLibrary?.Find(obj.Name);
        if (node is null)
        {
            return false;
        }

        var instances = node.Instances;
        for (int i = 0; i < instances.Count; i++)
        {
            if (instances[i].SceneObject == obj)
            {
                return true;
            }
        }

        return false;
    }

    public void Release(GameObject obj, float time)
    {
        (timedReleaseObjects ??= new List<DelayedReleaseObject>()).Add(new DelayedReleaseObject(obj, time));
    }

    public void Add(Prefab template, string name, int amount)
    {
        poolLibrary ??= new PoolLibrary();
        poolLibrary.Pool ??= GameObject;
        poolLibrary.Add(template, name, amount);
    }

    public void Remove(string name)
    {
        var node = poolLibrary?.Find(name);
        if (node is not null)
        {
            poolLibrary!.Remove(node);
        }
    }

    public static new GameObject Instantiate(Prefab obj) => EngineObject.Instantiate(obj);

    public static GameObject Instantiate(Prefab obj, Vector3 position, Quaternion rotation) => EngineObject.Instantiate(obj, position, rotation);

    public static GameObject? Instantiate(string path)
    {
        var template = Resources.LoadPrefab(path);
        return template is null ? null : EngineObject.Instantiate(template);
    }

    public static GameObject? Instantiate(string path, Vector3 position, Quaternion rotation)
    {
        var template = Resources.LoadPrefab(path);
        return template is null ? null : EngineObject.Instantiate(template, position, rotation);
    }

    public static void Destroy(GameObject obj) => EngineObject.Destroy(obj);

    public static void Destroy(GameObject obj, float time) => EngineObject.Destroy(obj, time);

    protected override void Awake()
    {
        if ((!singleton.IsAlive() || singletonEngine != Engine.CurrentOrNull) && GameObject.Name == POOL_OBJECT_NAME)
        {
            singleton = this;
            singletonEngine = Engine.CurrentOrNull;
        }
    }

    protected override void Start()
    {
        foreach (var _ in SetUp())
        {
        }
    }

    /// <summary>
    /// Fills the pool now, a node a step (yielding the share done), for a scene built over several frames; its
    /// first activation then finds it ready. Add every node first.
    /// </summary>
    public IEnumerable<float> SetUp()
    {
        // The pool is set up once; a second first-activation request (it is never pooled itself) changes nothing.
        if (initialized || settingUp)
        {
            yield break;
        }

        settingUp = true;
        if (persistent)
        {
            DontDestroyOnLoad(GameObject);
        }

        if (poolLibrary is null)
        {
            throw Fail(LIBRARY_MISSING);
        }

        timedReleaseObjects ??= new List<DelayedReleaseObject>();
        if (usePreset && presets is not null)
        {
            foreach (var preset in presets)
            {
                if (preset is not null)
                {
                    poolLibrary.Nodes.AddRange(preset.Library.Nodes);
                }
            }
        }

        poolLibrary.Pool = GameObject;
        poolLibrary.Sort();
        foreach (var share in poolLibrary.InitializeInSteps())
        {
            yield return share;
        }

        initialized = true;
        settingUp = false;
    }

    protected override void LateUpdate()
    {
        var pending = timedReleaseObjects;
        if (pending is null || pending.Count == 0)
        {
            return;
        }

        float dt = Time.DeltaTime;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var entry = pending[i];
            entry.CurrentTime += dt;
            if (entry.CurrentTime >= entry.Delay)
            {
                pending.RemoveAt(i);
                if (entry.SceneObject.IsAlive())
                {
                    Release(entry.SceneObject);
                }
            }
        }
    }

    protected override void OnDisable()
    {
        if (initialized)
        {
            poolLibrary?.Shutdown();
            initialized = false;
        }
    }

    protected override void OnDestroy()
    {
        if (singleton == this)
        {
            singleton = null;
        }
    }

    private GameObject? Acquire(string name, Vector3 position, Quaternion rotation, bool nameCopy)
    {
        var node = poolLibrary?.Find(name);
        var obj = node?.Acquire(position, rotation);
        if (obj is null && !enforcePooling && node?.Template is not null)
        {
            obj = EngineObject.Instantiate(node.Template, position, rotation);
            // Named after the node in both forms, so that its release finds the node and destroys the copy.
            if (nameCopy)
            {
                obj.Name = name;
            }
        }

        if (obj is null && allowInstantiation)
        {
            obj = Instantiate(name, position, rotation);
        }

        if (obj is not null && detach && obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null);
        }

        if (obj is not null)
        {
            return obj;
        }

        if (enforcePooling)
        {
            return null;
        }

        throw Fail(ACQUIRE_FAILED);
    }

    private static ObjectPoolException Fail(string message)
    {
        Log.Error(message);
        return new ObjectPoolException(message);
    }
}
