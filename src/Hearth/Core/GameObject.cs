using System.Reflection;
using Hearth.Scenes;

namespace Hearth;

/// <summary>A named node of a scene: a transform, a tag, a layer, an active flag and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly Engine engine;
    internal readonly List<Component> components = new(4);
    internal Scene? scene;
    internal bool activeSelf = true;
    internal bool activeInHierarchy;

    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    /// <summary>Creates an object whose transform is a subclass (interface objects use a rect transform).</summary>
    public GameObject(string name, Transform transform)
    {
        engine = Engine.Current;
        Name = name;
        Transform = transform;
        transform.owner = this;
        transform.awoken = true;
        components.Add(transform);
        engine.RegisterNewObject(this);
    }

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Substring test, the way the game recognises the player's colliders.</summary>
    public bool TagContains(string part) => Tag.Contains(part, StringComparison.Ordinal);

    public int Layer { get; set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public Scene? Scene => scene;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        engine.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)engine.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return engine.AddComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>The first live component of this type (concrete, base class or interface) on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Self first, then children depth-first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Appends matches to <paramref name="results"/> in hierarchy order, without allocating an array.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !activeInHierarchy)) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        foreach (var child in Transform.children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Self first, then each ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Finds ahead, for each script here, the methods a <paramref name="methodName"/> message would call, so the
    /// first such message (an animation event in play) looks nothing up.
    /// </summary>
    public void PrepareMessage(string methodName)
    {
        messageTargets ??= new List<Component>(components.Count * 2);
        foreach (var c in components)
            if (c is Script) MessageCache.Prepare(c.GetType(), methodName);
    }

    /// <summary>
    /// Calls the method of that name (with no parameter, or one that takes <paramref name="argument"/>) on every
    /// script of this object. Without a receiver nothing happens, unless one is required.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        bool received = false;
        // Animation events send every few frames: the snapshot is reused, entered by range since a receiver may send again.
        var snapshot = messageTargets ??= new List<Component>();
        int start = snapshot.Count;
        snapshot.AddRange(components);
        int end = snapshot.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                var c = snapshot[i];
                if (c is not Script script || c.IsDestroyed) continue;
                var call = MessageCache.Find(c.GetType(), methodName, argument);
                if (call is null) continue;
                received = true;
                try
                {
                    call(c, argument);
                }
                catch (Exception e)
                {
                    engine.ReportScriptException(script, e);
                }
            }
        }
        finally
        {
            snapshot.RemoveRange(start, end - start);
        }
        if (!received && requireReceiver)
            throw new InvalidOperationException($"SendMessage '{methodName}' on '{Name}' has no receiver");
    }

    /// <summary>The first active object with this exact name in any loaded scene.</summary>
    public static GameObject? Find(string exactName) => Engine.Current.FindObject(exactName, static (go, name) => go.Name == name);

    public static GameObject? FindWithTag(string exactTag) => Engine.Current.FindObject(exactTag, static (go, tag) => go.Tag == tag);

    public static GameObject[] FindGameObjectsWithTag(string exactTag) => Engine.Current.FindObjects(go => go.Tag == exactTag);

    [ThreadStatic] private static List<Component>? messageTargets;

    private static class MessageCache
    {
        // Each receiver is a compiled call beside its parameter type: a method's reflective invoke builds its
        // invoker on its first calls (in play), and GetParameters copies its array on every call.
        private static readonly Dictionary<(Type, string), (Action<object, object?> Call, Type? Parameter)[]> cache = new();

        public static void Prepare(Type type, string name)
        {
            lock (cache)
            {
                if (!cache.ContainsKey((type, name))) cache[(type, name)] = Candidates(type, name);
            }
        }

        public static Action<object, object?>? Find(Type type, string name, object? argument)
        {
            (Action<object, object?> Call, Type? Parameter)[] candidates;
            lock (cache)
            {
                if (!cache.TryGetValue((type, name), out candidates!))
                {
                    candidates = Candidates(type, name);
                    cache[(type, name)] = candidates;
                }
            }
            Action<object, object?>? noArg = null;
            foreach (var (m, p) in candidates)
            {
                if (p is null) noArg ??= m;
                else if (argument is null ? !p.IsValueType : p.IsInstanceOfType(argument)) return m;
            }
            return noArg;
        }

        // Apart from Find: the lambdas' captured name would otherwise be boxed into a closure on every message.
        private static (Action<object, object?> Call, Type? Parameter)[] Candidates(Type type, string name) =>
            type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                .Select(m => m.GetParameters() is { Length: 1 } ps ? (Compile(m, ps[0].ParameterType), ps[0].ParameterType) : (Compile(m, null), (Type?)null))
                .ToArray();

        /// <summary>(target, argument) => ((Declaring)target).Method((Parameter)argument), or without the argument.</summary>
        private static Action<object, object?> Compile(MethodInfo method, Type? parameter)
        {
            var target = System.Linq.Expressions.Expression.Parameter(typeof(object), "target");
            var argument = System.Linq.Expressions.Expression.Parameter(typeof(object), "argument");
            var self = System.Linq.Expressions.Expression.Convert(target, method.DeclaringType!);
            var call = parameter is null
                ? System.Linq.Expressions.Expression.Call(self, method)
                : System.Linq.Expressions.Expression.Call(self, method, System.Linq.Expressions.Expression.Convert(argument, parameter));
            return System.Linq.Expressions.Expression.Lambda<Action<object, object?>>(call, target, argument).Compile();
        }
    }
}
