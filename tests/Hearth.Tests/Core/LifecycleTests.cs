/*
 * Checks when scripts receive their lifecycle calls and what creating, destroying, finding and
 * messaging objects does along the way. Each test builds its own EngineHarness, attaches small
 * scripts that write into a shared journal list or bump counters, then advances the engine by hand
 * and compares the result. Calls made by the engine outside a frame are asserted before the next
 * Frame, so where a test places its Frame calls is part of what it proves. Journals are cleared
 * between phases so each comparison covers one phase.
 */
using Hearth.Testing;

namespace Hearth.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void FrameOrderRunsFirstActivationThenPhysicsThenUpdateThenLate()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        h.LoadScene("s", _ =>
        {
            var go = new GameObject("a");
            go.AddComponent<Recorder>().Journal = journal;
        });
        // The journal is already filled with no frame run, so LoadScene itself delivers Awake and
        // OnEnable before it returns.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);

        journal.Clear();
        // The frame must hold exactly one physics step, because the expected list has a single
        // FixedUpdate; a length giving none or two would break the equality.
        h.Frame(0.02f);
        Assert.Equal(new[] { "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, journal);
    }

    /// <summary>Runs an action once, from inside the physics step, as a trigger handler would.</summary>
    private sealed class OnceInPhysics : Script
    {
        public Action? Act;

        protected override void FixedUpdate()
        {
            Act?.Invoke();
            // Cleared after the call, so further physics steps in the same or later frames do
            // nothing.
            Act = null;
        }
    }

    /// <summary>
    /// The two cases are the two ways a script can become enabled: its whole object is activated,
    /// or only its own Enabled flag is set. Both happen in the physics step, after the point where
    /// the frame normally hands out Start.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AScriptEnabledDuringPhysicsGetsItsFirstActivationBeforeItsFirstUpdate(bool objectActivated)
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        h.LoadScene("s", _ =>
        {
            var late = new GameObject("late");
            var recorder = late.AddComponent<Recorder>();
            recorder.Journal = journal;
            recorder.Label = "late";
            var trigger = new GameObject("trigger").AddComponent<OnceInPhysics>();
            if (objectActivated)
            {
                late.SetActive(false);
                trigger.Act = () => late.SetActive(true);
            }
            else
            {
                recorder.Enabled = false;
                trigger.Act = () => recorder.Enabled = true;
            }
        });
        h.Frame(0.05f);
        h.Frame(0.05f);

        // Physics calls are dropped because the late script may receive some in the frame that
        // enables it; only the order of Start and Update matters here.
        var calls = journal.Where(j => !j.EndsWith("FixedUpdate")).ToList();
        Assert.Contains("late.Update", calls);
        // IndexOf gives -1 for a missing entry, which would count as earlier than Update, so the
        // presence of Start is checked first.
        Assert.True(calls.IndexOf("late.Start") >= 0 && calls.IndexOf("late.Start") < calls.IndexOf("late.Update"),
            string.Join(", ", calls));
    }

    [Fact]
    public void BuilderFieldsAreVisibleInAwakeAndCreationPrecedesEveryFirstActivation()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        h.LoadScene("s", _ =>
        {
            var a = new GameObject("a").AddComponent<Recorder>();
            // Set after AddComponent, yet Awake must be noted in this list under "a". That works
            // only if Awake is held back until the builder has finished; otherwise the entry would
            // be "r.Awake" in the recorder's own list.
            a.Journal = journal;
            a.Label = "a";
            var b = new GameObject("b").AddComponent<Recorder>();
            b.Journal = journal;
            b.Label = "b";
        });
        h.Frame();
        // Each object gets Awake and OnEnable as a pair before the next object's, and all of that
        // precedes any Start. Take(6) cuts off the update calls that the same frame adds.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start" }, journal.Take(6));
    }

    [Fact]
    public void InactiveObjectIsCreatedOnlyWhenFirstActivatedAndStartFollowsEnable()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        GameObject go = null!;
        h.LoadScene("s", _ =>
        {
            go = new GameObject("a");
            // Deactivated before the script is added, so the script has never been active and must
            // stay silent for three whole frames.
            go.SetActive(false);
            go.AddComponent<Recorder>().Journal = journal;
        });
        h.Frames(3);
        Assert.Empty(journal);

        // Activation delivers Awake and OnEnable before SetActive returns; Start still waits for
        // the next frame and lands at index 2.
        go.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
        h.Frame();
        Assert.Equal("r.Start", journal[2]);

        journal.Clear();
        // Switching off and on again repeats only OnDisable and OnEnable. A second Awake or Start
        // in the journal would fail the comparison.
        go.SetActive(false);
        go.SetActive(true);
        h.Frame();
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate" }, journal.Where(j => !j.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void RerunStartRunsTheSetUpAgainWithoutCancellingThePendingFirstActivation()
    {
        using var h = new EngineHarness();
        var go = new GameObject("pooled");
        var counter = go.AddComponent<Counter>();
        // RerunStart runs Start at once, giving 1, but does not use up the pending first Start, so
        // the next frame brings the count to 2.
        counter.RerunStart();
        Assert.Equal(1, counter.Starts);
        h.Frame();
        Assert.Equal(2, counter.Starts);
        // The first Start has been delivered by now, so this call adds one and the frame after it
        // adds none: 3.
        counter.RerunStart();
        h.Frame();
        Assert.Equal(3, counter.Starts);
    }

    [Fact]
    public void DisabledScriptGetsNoUpdatesAndItsFirstActivationWaitsForEnable()
    {
        using var h = new EngineHarness();
        var go = new GameObject("a");
        var counter = go.AddComponent<Counter>();
        counter.Enabled = false;
        h.Frames(5);
        Assert.Equal((0, 0), (counter.Starts, counter.Updates));
        // Of the two frames that follow, the first delivers both Start and Update and the second
        // only Update, hence (1, 2).
        counter.Enabled = true;
        h.Frames(2);
        Assert.Equal((1, 2), (counter.Starts, counter.Updates));
    }

    [Fact]
    public void DestroyMarksDeadAtOnceAndRunsHandlersAtTheEndOfTheFrame()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var rec = child.AddComponent<Recorder>();
        rec.Journal = journal;
        // Lets the pending Start and first updates happen now, so the cleared journal can show
        // only what destruction causes.
        h.Frame();
        journal.Clear();

        // Destroying the parent takes the child and its script with it at once for IsAlive and
        // Find, while the handlers stay unrun until the next frame.
        EngineObject.Destroy(parent);
        Assert.False(parent.IsAlive());
        Assert.False(rec.IsAlive());
        Assert.Null(GameObject.Find("child"));
        Assert.Empty(journal);

        h.Frame();
        // No Update appears, so a destroyed script gets no further loop calls, only OnDisable and
        // then OnDestroy.
        Assert.Equal(new[] { "r.OnDisable", "r.OnDestroy" }, journal);
        Assert.Empty(h.Engine.Scenes.Active.GetRootGameObjects());
    }

    [Fact]
    public void DestroyImmediateDetachesBeforeReturningAndDelayedDestroyWaitsGameTime()
    {
        using var h = new EngineHarness();
        var parent = new GameObject("parent");
        var model = new GameObject("model");
        model.Transform.SetParent(parent.Transform);
        EngineObject.DestroyImmediate(model);
        // Checked without a frame: the child has left the parent's list by the time
        // DestroyImmediate returns.
        Assert.Equal(0, parent.Transform.ChildCount);

        var later = new GameObject("later");
        EngineObject.Destroy(later, 1f);
        h.Seconds(0.9f);
        Assert.True(later.IsAlive());
        // With the scale at 0 the two seconds add no game time. The delay has used 0.9 s before
        // them and reaches 1.1 s after the last 0.2 s, which passes the 1 s limit.
        h.Engine.Time.TimeScale = 0f;
        h.Seconds(2f);
        Assert.True(later.IsAlive());
        h.Engine.Time.TimeScale = 1f;
        h.Seconds(0.2f);
        Assert.False(later.IsAlive());
    }

    [Fact]
    public void InstantiateNamesTheCopyAndRunsCreationBeforeReturning()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var prefab = new Prefab("Wolf", () =>
        {
            var go = new GameObject("Wolf");
            go.AddComponent<Recorder>().Journal = journal;
            return go;
        }) { Layer = 8, Tag = "Enemy" };

        var copy = EngineObject.Instantiate(prefab, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal("Wolf(Clone)", copy.Name);
        Assert.Equal((8, "Enemy"), (copy.Layer, copy.Tag));
        // No frame has run, so Instantiate delivers both calls itself, and only after the factory
        // has set Journal.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void LookupsSeeActiveObjectsOnlyUnlessAsked()
    {
        using var h = new EngineHarness();
        var root = new GameObject("root");
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        var counter = hidden.AddComponent<Counter>();
        hidden.SetActive(false);

        Assert.Null(GameObject.Find("hidden"));
        Assert.Null(EngineObject.FindObjectOfType<Counter>());
        // The same search succeeds with the flag set, which shows the null above comes from
        // inactivity and not from a missing component.
        Assert.Same(counter, EngineObject.FindObjectOfType<Counter>(includeInactive: true));
        Assert.Null(root.GetComponentInChildren<Counter>());
        Assert.Same(counter, root.GetComponentInChildren<Counter>(includeInactive: true));
    }

    [Fact]
    public void SendMessageReachesScriptsWithTheMethodAndIgnoresTheRest()
    {
        using var h = new EngineHarness();
        var go = new GameObject("fireball");
        var receiver = go.AddComponent<OwnerReceiver>();
        go.AddComponent<Counter>();
        var owner = new GameObject("owner");
        // SetOwner is private, so the message has to find it by name among non-public methods.
        // Counter on the same object has no such method and is passed over.
        go.SendMessage("SetOwner", owner);
        go.SendMessage("NoSuchMethod");
        Assert.Same(owner, receiver.Owner);
        Assert.Throws<InvalidOperationException>(() => go.SendMessage("NoSuchMethod", requireReceiver: true));
    }

    private sealed class OwnerReceiver : Script
    {
        public GameObject? Owner;
        /// <summary>
        /// Called only by name through SendMessage; renaming it means changing the string in the
        /// test too.
        /// </summary>
        private void SetOwner(GameObject owner) => Owner = owner;
    }

    [Fact]
    public void ExecutionOrderPutsEarlyScriptsFirstInEveryLoop()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var go = new GameObject("a");
        // Added before Early on purpose: plain creation order would put "late" first, so only the
        // attribute can produce the expected order.
        go.AddComponent<Late>().Journal = journal;
        go.AddComponent<Early>().Journal = journal;
        h.Frame();
        Assert.Equal(new[] { "early.Start", "late.Start", "early.Update", "late.Update" }, journal);
    }

    /// <summary>
    /// Notes only Start and Update, so the number of physics steps in a frame cannot disturb the
    /// expected list.
    /// </summary>
    private class Noted : Script
    {
        public List<string> Journal = new();
        protected virtual string Label => "";
        protected override void Start() => Journal.Add(Label + ".Start");
        protected override void Update() => Journal.Add(Label + ".Update");
    }

    /// <summary>
    /// An order of -10 runs ahead of Late, which carries no attribute.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Early : Noted { protected override string Label => "early"; }

    private sealed class Late : Noted { protected override string Label => "late"; }
}
