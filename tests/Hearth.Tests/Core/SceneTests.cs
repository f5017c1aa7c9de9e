/*
 * Checks loading, adding and unloading scenes, at once or over several frames. Builders are
 * registered under a name and a build index, and each creates objects with known names, so a
 * lookup by name tells which scene is present. Asynchronous operations move forward only as the
 * test runs frames, so the tests loop on Frame until IsDone.
 */
using Hearth.Scenes;
using Hearth.Testing;

namespace Hearth.Tests.Core;

public class SceneTests
{
    private static void Register(EngineHarness h)
    {
        h.Engine.Scenes.Register("menu", 0, _ => new GameObject("menu-root"));
        h.Engine.Scenes.Register("game", 1, _ => new GameObject("game-root"));
        h.Engine.Scenes.Register("home", 2, _ => new GameObject("home-root"));
    }

    [Fact]
    public void SingleAsyncLoadReportsProgressThenReplacesEverythingButPersistentObjects()
    {
        using var h = new EngineHarness();
        Register(h);
        h.Engine.Scenes.LoadImmediate("menu");
        var service = new GameObject("service");
        EngineObject.DontDestroyOnLoad(service);

        var op = SceneManager.LoadSceneAsync("game");
        var progress = new List<float>();
        while (!op.IsDone)
        {
            // Sampled before the frame, so the final value is never added here and is checked
            // separately after the loop.
            progress.Add(op.Progress);
            h.Frame();
        }
        Assert.True(progress.Count >= 2);
        // Comparing with a sorted copy proves that progress never goes back, while still allowing
        // equal neighbours.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("game", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("menu-root"));
        Assert.NotNull(GameObject.Find("game-root"));
        Assert.True(service.IsAlive());
    }

    [Fact]
    public void AdditiveLoadKeepsTheWorldAndUnloadByNameRemovesOnlyTheAddedScene()
    {
        using var h = new EngineHarness();
        Register(h);
        h.Engine.Scenes.LoadImmediate("game");
        var op = SceneManager.LoadSceneAsync("home", LoadSceneMode.Additive);
        while (!op.IsDone) h.Frame();
        Assert.NotNull(GameObject.Find("home-root"));
        Assert.NotNull(GameObject.Find("game-root"));

        var unload = SceneManager.UnloadSceneAsync("home");
        while (!unload.IsDone) h.Frame();
        Assert.Null(GameObject.Find("home-root"));
        Assert.NotNull(GameObject.Find("game-root"));
        // Neither the additive load nor the unload has moved the active scene away from "game".
        Assert.Equal("game", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void LoadingByBuildIndexAndUnknownNamesFailWithTheName()
    {
        using var h = new EngineHarness();
        Register(h);
        // Index 1 is "game" in Register; a frame is run before the result is read.
        SceneManager.LoadScene(1);
        h.Frame();
        Assert.Equal("game", SceneManager.ActiveScene.Name);
        // An unknown name fails in the call itself, so the caller never gets an operation to wait
        // on.
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("caves"));
        Assert.Contains("'caves'", e.Message);
    }

    private sealed class Probe : Script
    {
        public List<string>? seen;

        /// <summary>
        /// The null check means an Awake that came before the list was assigned would leave no
        /// entry, and the expected sequence would then come up short.
        /// </summary>
        protected override void Awake() => seen?.Add("awake " + GameObject.Name);
        protected override void OnEnable() => seen?.Add("enable " + GameObject.Name);
        protected override void Start() => seen?.Add("start " + GameObject.Name);
    }

    /// <summary>
    /// Builds one object per step and hands control back at each yield, so the loader can spread
    /// the work over frames.
    /// </summary>
    private static IEnumerable<float> ThreeSteps(List<string> seen)
    {
        foreach (var name in new[] { "a", "b", "c" })
        {
            var go = new GameObject(name);
            go.AddComponent<Probe>().seen = seen;
            // Gives each object something to draw, so the test can tell whether a half-built scene
            // has reached the render world.
            go.AddComponent<Hearth.Rendering.MeshRenderer>().Mesh = Hearth.Rendering.MeshPrimitives.Quad(1f);
            // The letter gives the fraction done: "a" yields 1/3, "b" 2/3 and "c" 1.
            yield return (name[0] - 'a' + 1) / 3f;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStagedSceneStaysAsleepUntilItsLastStepThenWakesInCreationOrderAsIfBuiltAtOnce(bool overFrames)
    {
        using var h = new EngineHarness();
        Register(h);
        var seen = new List<string>();
        // With no time to spend, a frame cannot run through several steps, which the minimum of
        // four frames below depends on.
        h.Engine.Scenes.StepBudgetMilliseconds = 0;
        h.Engine.Scenes.RegisterStaged("world", 5, _ => ThreeSteps(seen));
        h.Engine.Scenes.LoadImmediate("menu");
        var service = new GameObject("service");
        EngineObject.DontDestroyOnLoad(service);

        int frames = 0;
        if (overFrames)
        {
            var op = SceneManager.LoadSceneAsync("world");
            var progress = new List<float>();
            while (!op.IsDone)
            {
                h.Frame();
                frames++;
                // The finishing frame has already woken the scripts, so the checks for a sleeping
                // scene must not run after it.
                if (op.IsDone) break;
                progress.Add(op.Progress);
                Assert.Empty(seen);
                // The objects exist by now but their renderers must stay out of the render world
                // until the scene wakes.
                Assert.DoesNotContain(h.Engine.RenderWorld.Renderers, r => r.GameObject.Scene?.Name == "world");
            }
            Assert.True(frames >= 4, $"built in {frames} frames");
            Assert.Equal(progress.OrderBy(p => p), progress);
            Assert.False(h.Engine.Scenes.IsBuilding);
            // The frame it wakes in leaves its picture to the next one.
            Assert.True(h.Engine.RenderWorld.KeepsLastPicture);
        }
        else
        {
            h.Engine.Scenes.LoadImmediate("world");
            // LoadImmediate needs this frame for the Start calls; in the other branch the
            // finishing frame has delivered them already.
            h.Frame();
        }

        // One expected list serves both branches: every Awake and OnEnable pair in creation order,
        // then every Start.
        Assert.Equal(new[] { "awake a", "enable a", "awake b", "enable b", "awake c", "enable c", "start a", "start b", "start c" }, seen);
        h.Frame();
        Assert.False(h.Engine.RenderWorld.KeepsLastPicture);
        Assert.Equal(3, h.Engine.RenderWorld.Renderers.Count(r => r.GameObject.Scene?.Name == "world"));
        Assert.Null(GameObject.Find("menu-root"));
        Assert.True(service.IsAlive());
    }
}
