using System.Collections;
using Hearth.Simulation;
using Hearth.Timing;

namespace Hearth;

/// <summary>
/// Base of every game component. Lifecycle: <c>Awake</c> (creation, once the object is first active) →
/// <c>OnEnable</c> → <c>Start</c> (first activation, deferred to the start of the next frame step) →
/// <c>FixedUpdate</c> each physics step / <c>Update</c> each frame / <c>LateUpdate</c> after all updates →
/// <c>OnDisable</c> → <c>OnDestroy</c>. Only overridden per-frame methods cost anything: the engine lists a
/// script for a loop only when its type overrides that method.
/// </summary>
public abstract class Script : Behaviour
{
    internal bool started;
    internal bool startQueued;
    internal int order;
    internal List<Sequence>? sequences;
    // Bumped whenever this script's sequences are stopped; delayed calls made before then are dropped.
    internal int callGeneration;
    // Slots in the engine's per-frame lists, or -1.
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;

    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnBecameVisible() { }
    protected virtual void OnBecameInvisible() { }
    protected virtual void OnApplicationQuit() { }

    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeApplicationQuit() => OnApplicationQuit();
    internal void InvokeBecameVisible() => OnBecameVisible();
    internal void InvokeBecameInvisible() => OnBecameInvisible();

    /// <summary>Delivers a trigger contact; called by the physics world.</summary>
    public void DispatchTriggerEnter(Collider other)
    {
        // Guarded inline: a lambda over other would allocate on every contact.
        try
        {
            OnTriggerEnter(other);
        }
        catch (Exception e)
        {
            GameObject.engine.ReportScriptException(this, e);
        }
    }

    public void DispatchTriggerExit(Collider other)
    {
        try
        {
            OnTriggerExit(other);
        }
        catch (Exception e)
        {
            GameObject.engine.ReportScriptException(this, e);
        }
    }

    /// <summary>
    /// Starts a timed sequence owned by this script. It runs synchronously up to its first wait, then resumes as
    /// its waits expire. It stops when this script is disabled, its object deactivated or either destroyed.
    /// Starting one while the script is not active and enabled does nothing and returns null.
    /// </summary>
    public Sequence? StartSequence(IEnumerator routine)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Sequence not started: {this} is not active and enabled");
            return null;
        }
        return GameObject.engine.Sequences.Start(this, routine);
    }

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && sequence.Owner == this) GameObject.engine.Sequences.Stop(sequence);
    }

    /// <summary>
    /// Calls <paramref name="action"/> once, after <paramref name="wait"/> of game time — a one-step sequence that
    /// allocates nothing (keep the delegate in a field). Stopped like a sequence: by disabling, deactivating or
    /// destroying the script, or by <see cref="StopAllSequences"/>. Does nothing unless the script is active and enabled.
    /// </summary>
    public void After(WaitSeconds wait, Action action)
    {
        if (!IsActiveAndEnabled) return;
        GameObject.engine.Sequences.After(this, wait.Seconds, real: false, action);
    }

    public void After(WaitRealSeconds wait, Action action)
    {
        if (!IsActiveAndEnabled) return;
        GameObject.engine.Sequences.After(this, wait.Seconds, real: true, action);
    }

    public void StopAllSequences()
    {
        callGeneration++;
        if (sequences is null || sequences.Count == 0) return;
        GameObject.engine.Sequences.StopAll(this);
    }

    // Made with the type, not at the first hand-out.
    private static readonly Action<Script> start = static s => s.Start();

    /// <summary>Runs the first-activation step again now (what the object pool asks of a handed-out object).</summary>
    public void RerunStart()
    {
        if (!IsActiveAndEnabled) return;
        GameObject.engine.Guard(this, start);
    }
}

/// <summary>Lower values run earlier in every per-frame loop and in first activation; the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
