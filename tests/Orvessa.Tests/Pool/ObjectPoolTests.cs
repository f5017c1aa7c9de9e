/*
 * Exercises the object pool against a headless engine, with one test for each rule of handing out,
 * taking back, overdrawing and shutting down. Each test creates its own `EngineHarness` and gets a
 * filled pool from the `Pool` helper, which loads a scene and plays one frame before returning.
 * The pooled objects come from `Template`, whose root carries a `Probe` that logs its script
 * callbacks in order. Tests then call `Acquire` and `Release` and read the result from that log,
 * from the object's state or from the engine's log, playing frames where the engine has to act
 * first.
 */
using System.Numerics;
using Hearth;
using Hearth.Testing;
using Vantorin.Utils.Pool;

namespace Orvessa.Tests.Pool;

public sealed class ObjectPoolTests
{
    private sealed class Probe : Script
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Overwritten by each `Start`, so it holds the position seen by the latest one.
        /// </summary>
        public Vector3 startedAt;

        protected override void Awake() => calls.Add("awake");

        protected override void OnEnable() => calls.Add("enable");

        protected override void Start()
        {
            calls.Add("start");
            startedAt = Transform.Position;
        }

        protected override void OnDisable() => calls.Add("disable");
    }

    private sealed class ChildProbe : Script
    {
    }

    /// <summary>
    /// The root is called "ThingRoot" while the node is "Thing", so an instance named "Thing"
    /// proves that the pool renamed it. The child gives the tests a script below the root.
    /// </summary>
    private static readonly Prefab Template = new("Thing", () =>
    {
        var root = new GameObject("ThingRoot");
        root.AddComponent<Probe>();
        var child = new GameObject("Part");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<ChildProbe>();
        return root;
    });

    /// <summary>
    /// Builds a scene whose pool has two nodes on the same template: "Thing" with `maximum`
    /// instances and "Another" with one. Pass another `holderName` to get a manager that
    /// `ObjectPoolManager.Instance` does not find.
    /// </summary>
    private static ObjectPoolManager Pool(EngineHarness h, int maximum = 3, bool enforce = false, bool allowInstantiation = false, string holderName = ObjectPoolManager.POOL_OBJECT_NAME)
    {
        ObjectPoolManager? pool = null;
        h.LoadScene("pool", _ =>
        {
            pool = new GameObject(holderName).AddComponent<ObjectPoolManager>();
            pool.EnforcePooling = enforce;
            pool.AllowInstantiation = allowInstantiation;
            pool.PoolLibrary!.Nodes.Add(new PoolLibraryNode(maximum, "Thing", Template));
            pool.PoolLibrary.Nodes.Add(new PoolLibraryNode(1, "Another", Template));
        });
        // The tests expect the instances to exist once the helper returns, so the nodes are added
        // while the scene is built, ahead of this frame.
        h.Frame();
        return pool!;
    }

    [Fact]
    public void InstancesWaitInactiveUnderTheirNodeWithTheNodesName()
    {
        using var h = new EngineHarness();
        var pool = Pool(h);

        var node = pool.PoolLibrary!.Find("Thing")!;
        // The helper adds "Thing" first, so this order shows that the library sorts its nodes by
        // name.
        Assert.Equal(["Another", "Thing"], pool.PoolLibrary.Nodes.Select(n => n.Name));
        Assert.Equal(3, node.Instances.Count);
        Assert.All(node.Instances, i =>
        {
            Assert.Equal("Thing", i.SceneObject.Name);
            Assert.False(i.SceneObject.ActiveSelf);
            Assert.Same(node.HierarchyNode!.Transform, i.SceneObject.Transform.Parent);
            // Built inactive: nothing of theirs has woken before the first hand-out.
            Assert.Empty(i.SceneObject.GetComponent<Probe>()!.calls);
        });
    }

    [Fact]
    public void TheSetUpRunsTwiceInTheFirstLifeAndOnceInEveryLaterOne()
    {
        using var h = new EngineHarness();
        var pool = Pool(h, maximum: 1);

        var obj = pool.Acquire("Thing", new Vector3(5, 0, 0), Quaternion.Identity)!;
        var probe = obj.GetComponent<Probe>()!;
        // No frame has run since the hand-out, so `Acquire` itself called `Start`, with the
        // position already set.
        Assert.Equal(new Vector3(5, 0, 0), probe.startedAt);
        h.Frame();
        // The second "start" is the engine's own, on the first frame after waking.
        Assert.Equal(["awake", "enable", "start", "start"], probe.calls);

        probe.calls.Clear();
        pool.Release(obj);
        var again = pool.Acquire("Thing", new Vector3(9, 0, 0), Quaternion.Identity)!;
        h.Frames(2);

        Assert.Same(obj, again);
        // The engine does not start a script twice, so the single "start" here is the pool's;
        // "disable" comes from the release.
        Assert.Equal(["disable", "enable", "start"], probe.calls);
        Assert.Equal(new Vector3(9, 0, 0), probe.startedAt);
    }

    [Fact]
    public void ReleaseParksTheObjectAndAHandOutEnablesEveryScriptAgain()
    {
        using var h = new EngineHarness();
        var pool = Pool(h, maximum: 1);
        var obj = pool.Acquire("Thing", new Vector3(5, 0, 0), Quaternion.Identity)!;
        var child = obj.GetComponentInChildren<ChildProbe>()!;
        // Switched off by hand, so that the hand-out below has something to restore.
        child.Enabled = false;

        pool.Release(obj);
        Assert.False(obj.ActiveSelf);
        Assert.False(obj.GetComponent<Probe>()!.Enabled);
        Assert.Equal(pool.Transform.Position, obj.Transform.Position);
        Assert.Same(pool.PoolLibrary!.Find("Thing")!.HierarchyNode!.Transform, obj.Transform.Parent);

        pool.Acquire("Thing", Vector3.One, Quaternion.Identity);
        Assert.True(child.Enabled);
        Assert.True(obj.GetComponent<Probe>()!.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARunDryNodeMakesThrowAwayCopiesThatAreDestroyedOnRelease(bool positioned)
    {
        using var h = new EngineHarness();
        var pool = Pool(h);
        // Empties the node's three instances, so the next `Acquire` has to build a copy.
        for (int i = 0; i < 3; i++)
        {
            pool.Acquire("Thing");
        }

        var copy = positioned ? pool.Acquire("Thing", new Vector3(1, 2, 3), Quaternion.Identity)! : pool.Acquire("Thing")!;
        Assert.DoesNotContain(pool.PoolLibrary!.Find("Thing")!.Instances, i => i.SceneObject == copy);
        // Named after the node in both forms, so that the release finds the node and destroys it.
        Assert.Equal("Thing", copy.Name);

        pool.Release(copy);
        Assert.False(copy.IsAlive());
    }

    [Fact]
    public void EnforcedPoolingGivesNothingWhenDryAndRefusesCopiesBack()
    {
        using var h = new EngineHarness();
        var pool = Pool(h, maximum: 1);
        pool.Acquire("Thing");
        // Taken while enforcement is still off; with it on, the dry node would give null and there
        // would be no copy to hand back.
        var copy = pool.Acquire("Thing")!;
        pool.EnforcePooling = true;
        // Counted beforehand so that the comparison covers just the dry `Acquire`, which must
        // return null without logging an error.
        int errors = h.LogSink.Count(LogLevel.Error);

        Assert.Null(pool.Acquire("Thing"));
        Assert.Equal(errors, h.LogSink.Count(LogLevel.Error));
        var e = Assert.Throws<ObjectPoolException>(() => pool.Release(copy));
        Assert.Equal(ObjectPoolManager.POOL_OVERDRAW, e.Message);
        // The refusal comes before any destruction, so the caller still holds a live object.
        Assert.True(copy.IsAlive());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AnObjectWhoseNameMatchesNoNodeIsLeftAloneUnlessInstantiationIsAllowed(bool allowInstantiation, bool stays)
    {
        using var h = new EngineHarness();
        var pool = Pool(h, allowInstantiation: allowInstantiation);
        var stranger = new GameObject("Stranger");

        pool.Release(stranger);

        Assert.Equal(stays, stranger.IsAlive());
    }

    [Fact]
    public void AcquiringAnUnknownNameFailsWithTheMessage()
    {
        using var h = new EngineHarness();
        var pool = Pool(h);

        var e = Assert.Throws<ObjectPoolException>(() => pool.Acquire("Nothing"));
        Assert.Equal(ObjectPoolManager.ACQUIRE_FAILED, e.Message);
    }

    [Fact]
    public void WithoutThePoolObjectTheInstanceLookupFails()
    {
        using var h = new EngineHarness();
        // A manager does exist in this scene, but under another name, so the lookup goes by the
        // object's name.
        Pool(h, holderName: "SomethingElse");

        var e = Assert.Throws<ObjectPoolException>(() => ObjectPoolManager.Instance);
        Assert.Equal(ObjectPoolManager.POOL_MISSING, e.Message);
    }

    [Fact]
    public void DelayedReleasesHappenInTheLateStepAfterTheirGameTime()
    {
        using var h = new EngineHarness();
        var pool = Pool(h);
        var now = pool.Acquire("Thing")!;
        var later = pool.Acquire("Thing")!;

        pool.Release(now, 0f);
        pool.Release(later, 1f);
        // A repeated request for the same object must do no harm: it is released once and nothing
        // stays pending.
        pool.Release(later, 1f);
        // Even a delay of zero waits for the frame.
        Assert.True(now.ActiveSelf);
        h.Frame();
        Assert.False(now.ActiveSelf);
        Assert.True(later.ActiveSelf);

        // One frame plus 0.9 s is still short of the 1 s delay; the 0.2 s after it passes the
        // mark.
        h.Seconds(0.9f);
        Assert.True(later.ActiveSelf);
        h.Seconds(0.2f);
        Assert.False(later.ActiveSelf);
        Assert.Equal(0, pool.PendingReleases);
        Assert.Same(pool, ObjectPoolManager.Instance);
    }

    [Fact]
    public void DisablingThePoolDestroysItsInstances()
    {
        using var h = new EngineHarness();
        var pool = Pool(h);
        // `ToList` collects the objects now; a lazy query would read the node's instances after
        // the pool has been disabled.
        var instances = pool.PoolLibrary!.Find("Thing")!.Instances.Select(i => i.SceneObject).ToList();

        pool.Enabled = false;

        Assert.All(instances, i => Assert.False(i.IsAlive()));
    }
}
