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
            progress.Add(op.Progress);
            h.Frame();
        }
        Assert.True(progress.Count >= 2);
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
        Assert.Equal("game", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void LoadingByBuildIndexAndUnknownNamesFailWithTheName()
    {
        using var h = new EngineHarness();
        Register(h);
        SceneManager.LoadScene(1);
        h.Frame();
        Assert.Equal("game", SceneManager.ActiveScene.Name);
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("caves"));
        Assert.Contains("'caves'", e.Message);
    }
}
