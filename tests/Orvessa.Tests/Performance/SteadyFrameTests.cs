using Hearth;
using Hearth.Testing;
using Vantorin.Content.Scenes;
using Vantorin.Game;
using Vantorin.Utils.PathPoints;

namespace Orvessa.Tests.Performance;

public sealed class SteadyFrameTests
{
    /// <summary>
    /// The rest of the frame once nothing comes or goes: the player, the interface, the sky, the quest givers, the map
    /// and the timers. Any per-frame garbage there (a formatted text, a closure, a boxed enumerator) shows at once;
    /// allocation is counted on this thread only, so the result does not depend on the machine.
    /// </summary>
    [Fact]
    public void TheGameSceneWithNothingComingOrGoingRunsItsFramesWithoutAllocating()
    {
        using var h = new EngineHarness();
        Hearth.Audio.AudioDevice.Attach(h.Engine, Hearth.Audio.SilentAudioBackend.Instance);
        OrvessaGame.Start(h.Engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true });
        Playthrough.ReturningPlayer.Apply();
        h.Seconds(2f);

        foreach (var spawner in EngineObject.FindObjectsOfType<Spawner>())
        {
            spawner.Enabled = false;
            spawner.ReturnInPullAllBots();
        }

        if (EngineObject.FindObjectOfType<PathController>() is { } people)
        {
            people.maxObjectCount = 0;
            people.ReturnInPullAllBots();
        }

        if (EngineObject.FindObjectOfType<ItemController>() is { } items)
        {
            items.maxCount = 0;
            foreach (var item in items.SpawnedObjects.ToList()) items.ReturnInPull(item);
        }

        // Lists and caches reach their size in the first seconds; from then on a frame makes nothing.
        h.Seconds(5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) h.Engine.Tick(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
    }
}
