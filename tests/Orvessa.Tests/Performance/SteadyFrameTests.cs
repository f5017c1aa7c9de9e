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
        using var h = QuietWorld();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) h.Engine.Tick(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
    }

    /// <summary>
    /// The first hits of a session: the player hurt (the HUD's red flash), a creature struck (the opponent's panel
    /// pops in with its name and level, a damage figure floats up). What they show is made with the HUD, so even
    /// the first of them, and the frames that play them out, allocate nothing.
    /// </summary>
    [Fact]
    public void TheFirstHitsOfASessionShowWithoutAllocating()
    {
        using var h = QuietWorld();
        var player = GameState.Instance!.player!;
        var wolves = new CharacterBotSettings { AuthoredName = "Wolf", baseMaxHealth = 10 };
        var above = player.Position + new System.Numerics.Vector3(0f, 2f, 3f);

        // The harness has no text tables: the name is the missing-key text, which is made once per key.
        _ = wolves.GetLocalizedName();

        long before = GC.GetAllocatedBytesForCurrentThread();
        player.GetHit(player, 1f);
        HealthOpponentController.Instance!.SetOpponent(wolves, 6f, 10f, 7);
        PopupController.Instance!.Show(above, PopupController.DisplayNumber(12.4f), Color.Red);
        for (int i = 0; i < 120; i++) h.Engine.Tick(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(HealthOpponentController.Instance.healthParentObject!.GameObject.ActiveSelf);
        Assert.Equal(0L, allocated);
    }

    private static EngineHarness QuietWorld()
    {
        var h = new EngineHarness();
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
        return h;
    }
}
