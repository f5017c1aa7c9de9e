/*
 * Takes objects and components through creation, enabling, first start, disabling and destruction,
 * and keeps the ordered lists from which the per-frame loops call scripts. Wake runs Awake, or
 * queues the component while a construction scope is open; EnableIfReady then enters a script in
 * the lists and queues its Start for RunPendingStarts. Propagate makes the same two calls down a
 * tree that becomes active, and DisableIfNotified down one that stops being so. Destroy marks its
 * target at once, but handlers and unlinking wait for RunEndOfFrame. Handlers can call back into
 * these methods, so state flags are set before the handler they guard.
 */
using System.Numerics;
using System.Reflection;
using Hearth.Scenes;

namespace Hearth;

public sealed partial class Engine
{
    private readonly ScriptList updates = new(ScriptList.Kind.Update);
    private readonly ScriptList fixeds = new(ScriptList.Kind.Fixed);
    private readonly ScriptList lates = new(ScriptList.Kind.Late);
    /// <summary>
    /// Sorted by execution order. It swaps places with startBatch on each round of
    /// RunPendingStarts, so neither field can be readonly.
    /// </summary>
    private List<Script> pendingStarts = new();
    private List<Script> startBatch = new();
    private readonly List<EngineObject> destroyQueue = new();
    /// <summary>
    /// Due is a point in game time, not a number of seconds left.
    /// </summary>
    private readonly List<(EngineObject Target, float Due)> delayedDestroys = new();
    /// <summary>
    /// Components whose Wake was asked for inside a construction scope. Their pendingConstruction
    /// flag keeps a component from being listed twice.
    /// </summary>
    private readonly List<Component> constructed = new();
    private readonly List<Component> held = new();
    private int constructionDepth;

    /// <summary>While set, the outermost construction scope keeps what it made asleep until <see cref="ReleaseHeldConstruction"/>.</summary>
    internal bool HoldConstruction { get; set; }

    /// <summary>Scripts currently in the per-frame loop (for benchmarks and diagnostics).</summary>
    public int UpdatingScriptCount => updates.Count;

    public int RunningSequenceCount => Sequences.Count;

    // ---- creation -------------------------------------------------------------------------------------

    internal void RegisterNewObject(GameObject go)
    {
        // A scene under construction takes new objects ahead of the active one. With neither, the
        // object has no scene and is in no roots list until SetParent or DontDestroyOnLoad gives
        // it one.
        var scene = Scenes?.Building ?? Scenes?.Active;
        go.scene = scene;
        scene?.roots.Add(go);
        go.activeInHierarchy = go.activeSelf;
    }

    /// <summary>
    /// Inside a construction scope (scene builders, template builds) creation and enable handlers wait until the
    /// outermost scope ends, so they see every field the builder set, in creation order.
    /// </summary>
    public void BeginConstruction() => constructionDepth++;

    public void EndConstruction()
    {
        if (constructionDepth == 0) throw new InvalidOperationException("EndConstruction without BeginConstruction");
        if (--constructionDepth > 0) return;
        if (HoldConstruction)
        {
            // Held components keep pendingConstruction set, so a Wake in a later scope does not
            // list them a second time.
            held.AddRange(constructed);
            constructed.Clear();
            return;
        }
        while (constructed.Count > 0)
        {
            // The list is copied and emptied before any handler runs, because a handler may open a
            // scope of its own that fills and drains this same list. Components are woken and
            // enabled one at a time: for A then B the order is A's Awake, A's OnEnable, B's Awake,
            // B's OnEnable.
            var batch = constructed.ToArray();
            constructed.Clear();
            foreach (var c in batch)
            {
                // Cleared before the checks below, so that a component skipped because its object
                // is inactive can be queued again when the object is activated inside a later
                // scope.
                c.pendingConstruction = false;
                if (c.IsDestroyed || c.owner is null || !c.owner.ActiveInHierarchy) continue;
                Wake(c);
                if (c is Behaviour b) EnableIfReady(b);
            }
        }
    }

    /// <summary>Wakes and enables what held construction scopes made, in creation order.</summary>
    internal void ReleaseHeldConstruction()
    {
        // Raises the depth by hand to balance the decrement in EndConstruction. HoldConstruction
        // must be off by now, or EndConstruction puts everything back into held; inside an open
        // scope the components wait for that scope to end.
        constructionDepth++;
        constructed.InsertRange(0, held);
        held.Clear();
        EndConstruction();
    }

    internal Component AddComponent(GameObject go, Component c)
    {
        if (go.IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed '{go.Name}'");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform");
        c.owner = go;
        // Must be set before the component is enabled: QueueStart and ScriptList.Add sort by it.
        if (c is Script s) s.order = ScriptList.OrderOf(s.GetType());
        go.components.Add(c);
        // On an inactive object the component stays asleep; Propagate wakes it when the object
        // becomes active.
        if (!go.ActiveInHierarchy) return c;
        Wake(c);
        if (c is Behaviour b) EnableIfReady(b);
        return c;
    }

    private void Wake(Component c)
    {
        if (c.awoken || c.IsDestroyed) return;
        if (constructionDepth > 0)
        {
            // Only notes the request. The component stays unawoken, which EnableIfReady checks
            // for, and EndConstruction repeats both calls once the scope is closed.
            if (!c.pendingConstruction)
            {
                c.pendingConstruction = true;
                constructed.Add(c);
            }
            return;
        }
        // Set before the handler, so an Awake that leads back here, for instance by toggling its
        // own object, does not run twice.
        c.awoken = true;
        if (c is Script s) Guard(s, static x => x.InvokeAwake());
        else c.InvokeAwake();
    }

    /// <summary>
    /// Makes room ahead in the per-frame lists for objects that will wake in play (pooled copies), so that their
    /// first activation does not grow them.
    /// </summary>
    public void Reserve(int scripts, int renderers)
    {
        updates.Reserve(scripts);
        fixeds.Reserve(scripts);
        lates.Reserve(scripts);
        // A hand-out queues its scripts' first activations: both halves of the queue have room for a crowd's.
        int starts = Math.Min(scripts, 1024);
        pendingStarts.EnsureCapacity(starts);
        startBatch.EnsureCapacity(starts);
        RenderWorld.Reserve(renderers);
    }

    /// <summary>
    /// Does nothing unless the behaviour is switched on, alive, on an active object and not yet
    /// notified, so callers may call it freely after a change that might have made it ready.
    /// </summary>
    internal void EnableIfReady(Behaviour b)
    {
        if (b.enableNotified || !b.enabled || b.IsDestroyed || b.owner is null || !b.owner.ActiveInHierarchy) return;
        if (!b.awoken)
        {
            Wake(b);
            // Still unawoken means that a construction scope is open and Wake only queued it;
            // EndConstruction will come back here.
            if (!b.awoken) return;
        }
        // Set before OnEnable, so that a handler which switches its own behaviour off gets the
        // matching OnDisable. The script is also entered in the loop lists first, which lets that
        // same path take it out again.
        b.enableNotified = true;
        if (b is Script s)
        {
            updates.Add(s);
            fixeds.Add(s);
            lates.Add(s);
            Guard(s, static x => x.InvokeOnEnable());
            // OnEnable may have disabled the script, so enableNotified is checked again. The
            // started flag limits Start to one run however often the script is enabled, and
            // startQueued keeps it from standing in the queue twice.
            if (!s.started && !s.startQueued && s.enableNotified)
            {
                s.startQueued = true;
                QueueStart(s);
            }
        }
        else
        {
            b.InvokeOnEnable();
        }
    }

    /// <summary>
    /// Does not look at IsDestroyed: destroyed behaviours pass through here during finalization and
    /// still get their OnDisable. A queued start is left in place, and RunPendingStarts drops it.
    /// </summary>
    internal void DisableIfNotified(Behaviour b)
    {
        if (!b.enableNotified) return;
        b.enableNotified = false;
        if (b is Script s)
        {
            updates.Remove(s);
            fixeds.Remove(s);
            lates.Remove(s);
            Guard(s, static x => x.InvokeOnDisable());
            // Comes after the handler, so that sequences started from OnDisable are stopped as
            // well.
            Sequences.StopAll(s);
        }
        else
        {
            b.InvokeOnDisable();
        }
    }

    private void QueueStart(Script s)
    {
        // Keep first activations in execution order, then in the order they were queued.
        int i = pendingStarts.Count;
        while (i > 0 && pendingStarts[i - 1].order > s.order) i--;
        // With orders 0, 0, 1000 queued, a new script of order 0 steps back past the 1000 only and
        // lands at index 2, behind its equals.
        pendingStarts.Insert(i, s);
    }

    private void RunPendingStarts()
    {
        // Each round swaps the two lists, so a Start that enables other scripts queues them in the
        // list not being walked, and they start in the next round of the same call. After 16
        // rounds the remainder waits for the next call, which stops an endless chain of starts
        // from hanging the frame.
        for (int round = 0; round < 16 && pendingStarts.Count > 0; round++)
        {
            (startBatch, pendingStarts) = (pendingStarts, startBatch);
            foreach (var s in startBatch)
            {
                // Cleared even when the script is skipped as disabled, so that enabling it again
                // can queue its Start anew.
                s.startQueued = false;
                if (s.started || !s.IsActiveAndEnabled) continue;
                s.started = true;
                Guard(s, static x => x.InvokeStart());
            }
            startBatch.Clear();
        }
    }

    // ---- activation and hierarchy --------------------------------------------------------------------

    internal void RefreshActive(GameObject go)
    {
        var parent = go.Transform.parent;
        Propagate(go, parent is null || parent.GameObject.activeInHierarchy);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        bool now = go.activeSelf && parentActive;
        // The children's state depends on this object's, so if it has not changed nothing below it
        // has either.
        if (now == go.activeInHierarchy) return;
        go.activeInHierarchy = now;
        var comps = go.components;
        // Indexed, with Count read on every pass, because the handlers called here may add
        // components to this object; a foreach would throw.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (now)
            {
                Wake(c);
                if (c is Behaviour b) EnableIfReady(b);
            }
            else if (c is Behaviour b)
            {
                DisableIfNotified(b);
            }
            if (go.activeInHierarchy != now) return; // a handler flipped the object back; that call handled the rest
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) Propagate(children[i].GameObject, now);
    }

    internal void SetParent(Transform t, Transform? newParent, bool worldPositionStays)
    {
        if (newParent == t.parent) return;
        if (newParent is not null && newParent.IsChildOf(t))
            throw new InvalidOperationException($"Cannot parent '{t.Name}' under its own descendant '{newParent.Name}'");
        var go = t.GameObject;
        // The world pose has to be read before the links change, since afterwards it would be
        // worked out from the new parent.
        var worldPos = t.Position;
        var worldRot = t.Rotation;
        var worldScale = t.LossyScale;

        if (t.parent is not null) t.parent.children.Remove(t);
        else go.scene?.roots.Remove(go);

        t.parent = newParent;
        if (newParent is null)
        {
            go.scene ??= Scenes.Active;
            go.scene.roots.Add(go);
        }
        else
        {
            newParent.AttachChild(t);
            SetScene(go, newParent.GameObject.scene);
        }

        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            t.SetLocalPose(newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos),
                newParent is null ? worldRot : Quaternion.Inverse(newParent.Rotation) * worldRot);
            // Local scale is world scale divided by the parent's: world 2 under a parent of 4
            // gives 0.5. An axis on which the parent's scale is 0 keeps the world value, avoiding
            // a division by zero.
            t.LocalScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
        }
        else
        {
            // The local pose is kept, so the world pose changes with the parent and any cached one
            // is stale.
            t.MarkDirty();
        }
        // Last, so that enable and disable handlers see the final parent, scene and pose.
        RefreshActive(go);
    }

    /// <summary>
    /// Sets the field down the tree only. Keeping the scenes' roots lists in step is the caller's
    /// job.
    /// </summary>
    private static void SetScene(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var c in go.Transform.children) SetScene(c.GameObject, scene);
    }

    internal void DontDestroyOnLoad(GameObject obj)
    {
        // Works on the root, so asking for a child keeps its whole hierarchy.
        var root = obj.Transform.Root.GameObject;
        if (root.scene == Scenes.Persistent) return;
        root.scene?.roots.Remove(root);
        Scenes.Persistent.roots.Add(root);
        SetScene(root, Scenes.Persistent);
    }

    // ---- templates -----------------------------------------------------------------------------------

    internal GameObject Instantiate(Prefab template, Vector3? position, Quaternion? rotation, Transform? parent, bool keepLocal)
    {
        // The scope holds back Awake and OnEnable until name, layer, tag, parent and pose are set.
        // It is closed in the finally block because a depth left above zero after a failed build
        // would keep later components from waking.
        BeginConstruction();
        try
        {
            var go = template.Build() ?? throw new InvalidOperationException($"{template} built nothing");
            go.Name = template.Name + "(Clone)";
            if (template.Layer is int layer) go.Layer = layer;
            if (template.Tag is string tag) go.Tag = tag;
            var t = go.Transform;
            if (parent is not null) SetParent(t, parent, worldPositionStays: false);
            // A given position is a world position, and without a rotation it comes with identity,
            // not the template's rotation. With no position, the template's pose is taken as world
            // space under a parent unless keepLocal is set, and as local space otherwise.
            if (position is Vector3 p)
            {
                t.Position = p;
                t.Rotation = rotation ?? Quaternion.Identity;
            }
            else if (parent is not null && !keepLocal)
            {
                t.Position = template.Position;
                t.Rotation = template.Rotation;
            }
            else
            {
                t.SetLocalPose(template.Position, template.Rotation);
            }
            return go;
        }
        finally
        {
            EndConstruction();
        }
    }

    // ---- destruction ---------------------------------------------------------------------------------

    internal void Destroy(EngineObject obj, float delaySeconds)
    {
        if (obj.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            // The target is not marked yet and goes on working until RunEndOfFrame finds it due.
            delayedDestroys.Add((obj, Time.GameTime + delaySeconds));
            return;
        }
        if (obj is Transform) throw new InvalidOperationException("Destroy the object, not its transform");
        MarkDestroyed(obj);
        destroyQueue.Add(obj);
    }

    internal void DestroyImmediate(EngineObject obj)
    {
        if (obj is Transform) throw new InvalidOperationException("Destroy the object, not its transform");
        // A finalized object has had its component list emptied by ClearTree, so there is nothing
        // left to do.
        if (obj is GameObject { components.Count: 0 }) return;
        if (!obj.IsDestroyed) MarkDestroyed(obj);
        // The object may already be queued by an earlier Destroy; it is finalized here instead.
        destroyQueue.Remove(obj);
        FinalizeDestroy(obj);
    }

    private static void MarkDestroyed(EngineObject obj)
    {
        obj.IsDestroyed = true;
        if (obj is not GameObject go) return;
        // Marks the whole subtree at once, so its scripts drop out of the loops straight away
        // although OnDisable and OnDestroy come later. The enableNotified and awoken flags stay as
        // they are, since finalization uses them to decide which handlers are owed.
        foreach (var c in go.components) c.IsDestroyed = true;
        foreach (var child in go.Transform.children) MarkDestroyed(child.GameObject);
    }

    private void RunEndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            float now = Time.GameTime;
            // Backwards, so that RemoveAt does not shift entries still to be visited. Targets that
            // are due join destroyQueue and are finalized by the loop below in this same call.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = delayedDestroys[i];
                if (due > now) continue;
                delayedDestroys.RemoveAt(i);
                if (!target.IsDestroyed) Destroy(target, 0f);
            }
        }
        // OnDestroy handlers may destroy more objects, which form the next round's batch. Anything
        // left after 64 rounds stays queued for the next call.
        for (int guard = 0; guard < 64 && destroyQueue.Count > 0; guard++)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var obj in batch) FinalizeDestroy(obj);
        }
    }

    private void FinalizeDestroy(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                if (go.components.Count == 0) return; // already finalized
                // The order matters: OnDisable runs through the entire tree before the first
                // OnDestroy, and links and component lists are cleared only after that, so
                // handlers can still reach their neighbours.
                DisableTree(go);
                DestroyTree(go);
                var t = go.Transform;
                if (t.parent is not null) t.parent.children.Remove(t);
                else go.scene?.roots.Remove(go);
                t.parent = null;
                ClearTree(go);
                break;
            case Component c:
                var owner = c.owner;
                // The component is already gone if its object was finalized first, as when both
                // were destroyed in the same frame.
                if (owner is null || !owner.components.Contains(c)) return;
                if (c is Behaviour b) DisableIfNotified(b);
                if (c.awoken) InvokeDestroy(c);
                owner.components.Remove(c);
                break;
        }
    }

    private void DisableTree(GameObject go)
    {
        // Copies are walked here and in DestroyTree because handlers can change the component and
        // child lists.
        foreach (var c in go.components.ToArray())
            if (c is Behaviour b) DisableIfNotified(b);
        foreach (var child in go.Transform.children.ToArray()) DisableTree(child.GameObject);
        go.activeInHierarchy = false;
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var c in go.components.ToArray())
            if (c.awoken && c is not Transform) InvokeDestroy(c);
        foreach (var child in go.Transform.children.ToArray()) DestroyTree(child.GameObject);
    }

    private static void ClearTree(GameObject go)
    {
        foreach (var child in go.Transform.children) ClearTree(child.GameObject);
        go.Transform.children.Clear();
        go.components.Clear();
    }

    private void InvokeDestroy(Component c)
    {
        // Cleared first, so OnDestroy runs once even if the component is finalized again from its
        // own handler.
        c.awoken = false;
        if (c is Script s)
        {
            Sequences.StopAll(s);
            Guard(s, static x => x.InvokeOnDestroy());
        }
        else
        {
            c.InvokeOnDestroy();
        }
    }

    // ---- lookups -------------------------------------------------------------------------------------

    private IEnumerable<Scene> SearchScenes()
    {
        foreach (var s in Scenes.loaded) yield return s;
        yield return Scenes.Persistent;
    }

    // Scenes in the order SearchScenes gives them, without an iterator: lookups by name run during play.
    internal GameObject? FindObject(string value, Func<GameObject, string, bool> match)
    {
        var loaded = Scenes.loaded;
        // Runs one step past the loaded scenes to reach the persistent one: with two loaded, i = 2
        // selects Persistent.
        for (int i = 0; i <= loaded.Count; i++)
        {
            var scene = i < loaded.Count ? loaded[i] : Scenes.Persistent;
            foreach (var root in scene.roots)
            {
                var found = FindIn(root, value, match);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string value, Func<GameObject, string, bool> match)
    {
        // An inactive object hides its whole subtree from the search. Otherwise a parent is tested
        // before its children, and the first match wins.
        if (!go.ActiveInHierarchy) return null;
        if (match(go, value)) return go;
        foreach (var c in go.Transform.children)
        {
            var found = FindIn(c.GameObject, value, match);
            if (found is not null) return found;
        }
        return null;
    }

    internal GameObject[] FindObjects(Func<GameObject, bool> match)
    {
        var list = new List<GameObject>();
        foreach (var scene in SearchScenes())
            foreach (var root in scene.roots)
                Collect(root, match, list);
        return list.ToArray();

        static void Collect(GameObject go, Func<GameObject, bool> match, List<GameObject> list)
        {
            if (!go.ActiveInHierarchy) return;
            if (match(go)) list.Add(go);
            foreach (var c in go.Transform.children) Collect(c.GameObject, match, list);
        }
    }

    // Without an iterator, as FindObject: scripts handed out in play look their neighbours up in Start.
    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        var loaded = Scenes.loaded;
        for (int i = 0; i <= loaded.Count; i++)
        {
            var scene = i < loaded.Count ? loaded[i] : Scenes.Persistent;
            foreach (var root in scene.roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SearchScenes())
            foreach (var root in scene.roots.ToArray())
                root.GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }
}

/// <summary>An ordered list of scripts for one per-frame loop; removal leaves a hole filled after the loop.</summary>
internal sealed class ScriptList
{
    internal enum Kind { Update, Fixed, Late }

    /// <summary>
    /// Reflection results per script type, shared by the lists and guarded by a lock on the
    /// dictionary itself.
    /// </summary>
    private static readonly Dictionary<Type, (bool Update, bool Fixed, bool Late, int Order)> traits = new();
    private readonly Kind kind;
    private readonly List<Script?> items = new();
    /// <summary>
    /// How many entries of items are null; Count subtracts them.
    /// </summary>
    private int holes;
    /// <summary>
    /// True while Run walks the list. Entries must then keep their index, so Add only appends.
    /// </summary>
    private bool running;

    public ScriptList(Kind kind) => this.kind = kind;

    public int Count => items.Count - holes;

    public static int OrderOf(Type type) => Traits(type).Order;

    /// <summary>Room for <paramref name="extra"/> more scripts, so that they join without the list growing.</summary>
    public void Reserve(int extra) => items.EnsureCapacity(items.Count + extra);

    private static (bool Update, bool Fixed, bool Late, int Order) Traits(Type type)
    {
        lock (traits)
        {
            if (traits.TryGetValue(type, out var t)) return t;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            // A handler counts as overridden when the most derived version is declared outside
            // Script, including in an intermediate base class. The names are plain strings: one
            // that is not found gives null, which also differs from Script and counts as
            // overridden, so renaming a handler means changing it here too.
            bool Overrides(string name) => type.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Script);
            int order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
            t = (Overrides("Update"), Overrides("FixedUpdate"), Overrides("LateUpdate"), order);
            traits[type] = t;
            return t;
        }
    }

    /// <summary>
    /// Returns the script's index field for this list's kind by reference, so Add, Remove and
    /// Compact can write it. A negative value means the script is not in the list.
    /// </summary>
    private ref int Slot(Script s)
    {
        switch (kind)
        {
            case Kind.Update: return ref s.updateSlot;
            case Kind.Fixed: return ref s.fixedSlot;
            default: return ref s.lateSlot;
        }
    }

    public void Add(Script s)
    {
        var t = Traits(s.GetType());
        bool wanted = kind switch { Kind.Update => t.Update, Kind.Fixed => t.Fixed, _ => t.Late };
        if (!wanted || Slot(s) >= 0) return;
        int i = items.Count;
        // Between runs a script goes behind those of equal order: into 0, 0, 1000 a new 0 enters
        // at index 2. During a run it goes to the end, since an insertion would shift entries
        // under the loop and call one twice.
        if (!running)
        {
            while (i > 0 && (items[i - 1]?.order ?? int.MinValue) > s.order) i--;
        }
        if (i == items.Count)
        {
            Slot(s) = items.Count;
            items.Add(s);
            return;
        }
        items.Insert(i, s);
        // Everything from the insertion point on has moved by one, so the stored slots must follow
        // or Remove would blank the wrong entry.
        for (int k = i; k < items.Count; k++)
            if (items[k] is { } moved) Slot(moved) = k;
    }

    public void Remove(Script s)
    {
        ref int slot = ref Slot(s);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    public void Run(Action<Script> call, Engine engine)
    {
        running = true;
        try
        {
            // Fixed at the start, so scripts that join during the run are first called in the next
            // one.
            int count = items.Count;
            for (int i = 0; i < count; i++)
            {
                var s = items[i];
                // Checked just before each call, because an earlier script in this run may have
                // disabled or destroyed this one.
                if (s is null || !s.IsActiveAndEnabled) continue;
                try
                {
                    call(s);
                }
                catch (Exception e)
                {
                    // One script's exception is reported and the rest of the list still runs.
                    engine.ReportScriptException(s, e);
                }
            }
        }
        finally
        {
            running = false;
        }
        if (holes > 0) Compact();
    }

    private void Compact()
    {
        // Slides live scripts down over the holes in their existing order and rewrites their
        // slots: A, null, B becomes A, B with B's slot going from 2 to 1, and the one surplus
        // entry is cut off.
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var s = items[r];
            if (s is null) continue;
            items[w] = s;
            Slot(s) = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
