/*
 * Tests the level entrance, the treasure pickup and the home tutorial one by one in a small
 * physics scene. Stage sets up the data registry and a player parked far away, and TriggerAt
 * places box triggers in the world. A test creates its parts, runs a frame so they activate, then
 * moves the player into a box with MoveTo and reads the result. Buttons are pressed by invoking
 * OnClick directly.
 */
using System.Numerics;
using Hearth;
using Hearth.Simulation;
using Hearth.Testing;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Home;

namespace Orvessa.Tests.Home;

public class HomePartsTests
{
    /// <summary>A world with the registry and a stand-in player: its named trigger and a body collider, both tagged "Player".</summary>
    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// The Harness property initializer runs before this body, so the scene can be loaded here.
        /// Player is assigned inside the builder, before the constructor returns.
        /// </summary>
        public Stage()
        {
            Harness.LoadScene("w", _ =>
            {
                SaveBootstrap.Build();
                Player = new GameObject("Player") { Tag = "Player" };
                // Kinematic, so the player stays where a test puts it instead of falling or being
                // pushed.
                Player.AddComponent<Rigidbody>().IsKinematic = true;
                var body = Player.AddComponent<SphereCollider>();
                body.Radius = 0.5f;
                var trigger = new GameObject(PlayerTouch.PLAYER_TRIGGER) { Tag = "Player" };
                trigger.Transform.SetParent(Player.Transform, false);
                var ball = trigger.AddComponent<SphereCollider>();
                ball.IsTrigger = true;
                ball.Radius = 0.8f;
                // Parked well away from the boxes the tests place around the origin, so nothing is
                // touched before the first move.
                Player.Transform.Position = new Vector3(0, 0, -50);
            });
            Harness.Frame();
        }

        public EngineHarness Harness { get; } = new();
        public GameObject Player { get; private set; } = null!;

        /// <summary>
        /// Sets the position directly, without passing through the space between; the two frames
        /// let the physics report the new contact before the caller asserts.
        /// </summary>
        public void MoveTo(Vector3 at)
        {
            Player.Transform.Position = at;
            Harness.Frames(2);
        }

        public void Dispose() => Harness.Dispose();
    }

    /// <summary>
    /// The box reaches 1.5 units from its centre on each axis. With the player's 0.8 trigger ball,
    /// contact begins about 2.3 units away along an axis, so objects placed 10 apart are touched
    /// one at a time.
    /// </summary>
    private static GameObject TriggerAt(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 3, 3);
        return go;
    }

    /// <summary>
    /// A failed load must leave the entrance as it was, with no pending operation and no return
    /// block, and the log must name the scene.
    /// </summary>
    [Fact]
    public void AnEntranceToASceneThatCannotLoadLeavesThePlayerOutsideAndSaysWhy()
    {
        using var stage = new Stage();
        var entrance = TriggerAt("Door", Vector3.Zero).AddComponent<WhenPlayerEnterAsyncLevelLoad>();
        entrance.sceneName = "nowhere";
        stage.Harness.Frame();

        stage.MoveTo(Vector3.Zero);

        Assert.False(entrance.blockReturningFromLevel);
        Assert.Null(entrance.asyncLevelLoad);
        Assert.Contains(stage.Harness.LogSink.Lines, l => l.Message.Contains("nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void OnlyTheDragonsOwnTriggerStartsALoadAndOnlyOnce()
    {
        using var stage = new Stage();
        int builds = 0;
        stage.Harness.Engine.Scenes.Register("inside", 5, _ => builds++);
        // Loading takes 12 frames, while the moves in, out and in again use only 2 + 1 + 2 = 5.
        // The second entry therefore falls within the first load, and the 12 frames run later
        // complete it.
        stage.Harness.Engine.Scenes.LoadFrames = 12;
        var entrance = TriggerAt("Door", Vector3.Zero).AddComponent<WhenPlayerEnterAsyncLevelLoad>();
        entrance.sceneName = "inside";
        stage.Harness.Frame();

        // In, out and in again before the scene is there: one load.
        stage.MoveTo(Vector3.Zero);
        stage.Player.Transform.Position = new Vector3(0, 0, -50);
        stage.Harness.Frame();
        stage.MoveTo(Vector3.Zero);
        Assert.True(entrance.IsLoading);
        stage.Harness.Frames(12);

        Assert.Equal(1, builds);
        // The block is set once the load has succeeded, unlike in the failed case, where it stays
        // false.
        Assert.True(entrance.blockReturningFromLevel);
        Assert.False(entrance.IsLoading);
        Assert.NotNull(stage.Harness.Engine.Scenes.GetLoaded("inside"));
    }

    [Fact]
    public void ACopyOfAnObjectAlreadyTakenOnlyVanishesAndAnUnknownOneOffersNothing()
    {
        using var stage = new Stage();
        var registry = GameData.Instance!;
        string name = registry.homeData.foundObjects[0].name;
        var buttonObject = new GameObject("Take");
        var button = buttonObject.AddComponent<Button>();
        var controller = new GameObject("Found").AddComponent<FoundObjectsInWorldController>();
        controller.foundObjectButton = button;
        // Sets the key before any frame runs, so the object already has it when it activates.
        FoundObjectInWorld Hide(string key, Vector3 at)
        {
            var obj = TriggerAt(key, at).AddComponent<FoundObjectInWorld>();
            obj.nameKey = key;
            return obj;
        }

        var first = Hide(name, new Vector3(10, 0, 0));
        var copy = Hide(name, new Vector3(20, 0, 0));
        var stray = Hide("noSuchTreasure", new Vector3(30, 0, 0));
        // Two objects share one key and the third has a key that no record matches. Only the first
        // may count as a find.
        controller.foundObjectsInWorld = new[] { first, copy, stray };
        int events = 0;
        var session = new GameObject("Session").AddComponent<Vantorin.Game.GameState>();
        session.ItemFound += () => events++;
        stage.Harness.Frame();

        stage.MoveTo(first.Transform.Position);
        Assert.True(controller.IsOffering);
        // Invoking the event bypasses any check of whether the button is visible, so the later
        // clicks also show that a press without a valid offer does nothing.
        button.OnClick.Invoke();
        stage.MoveTo(copy.Transform.Position);
        button.OnClick.Invoke();
        stage.MoveTo(stray.Transform.Position);
        button.OnClick.Invoke();

        Assert.Equal(1, events);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.True(stray.GameObject.ActiveSelf);
        Assert.False(controller.IsOffering);
        // Exactly one record is marked, so neither the copy nor the unknown key touched another
        // entry.
        Assert.Single(registry.homeData.foundObjects, f => f.found);
    }

    [Fact]
    public void TheHomeExplanationCannotBeClosedInItsFirstMomentsAndThenClosesForGood()
    {
        using var stage = new Stage();
        var registry = GameData.Instance!;
        var close = new GameObject("Close").AddComponent<Button>();
        var message = new GameObject("Tutor");
        var shop = new GameObject("Shop").AddComponent<ImprovementController>();
        shop.homeTutorMessage = message;
        shop.closeTutorButton = close;
        stage.Harness.Frame();

        // The click at about 1.2 seconds is ignored and the same click at about 1.7 closes the
        // message, so the lock has to end between those two moments. The finished flag may change
        // only with the click that works.
        stage.Harness.Seconds(1.2f);
        Assert.True(message.ActiveSelf);
        close.OnClick.Invoke();
        Assert.True(message.ActiveSelf);
        Assert.False(registry.homeData.homeTutorialFinished);

        stage.Harness.Seconds(0.5f);
        close.OnClick.Invoke();
        Assert.False(message.ActiveSelf);
        Assert.True(registry.homeData.homeTutorialFinished);
    }
}
