using Hearth;
using Hearth.Testing;
using Vantorin.Content.Scenes;
using Vantorin.Game;
using Vantorin.Utils.PathPoints;
using Vantorin.Utils.Pool;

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

    /// <summary>
    /// Coins and food picked up in play: the counts, their flash and the skin shop's redraw behind them are made with
    /// the interface, so a pick-up allocates nothing. The counts start past the figures the runtime keeps made
    /// (below 300), and the achievements those amounts earn have shown by then.
    /// </summary>
    [Fact]
    public void PickingUpCoinsAndFoodAllocatesNothing()
    {
        using var h = QuietWorld();
        var money = Vantorin.Data.GameData.Instance!.moneyData!;
        money.AddMoney(400);
        money.AddFood(400);
        h.Seconds(8f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            money.AddMoney(1);
            money.AddFood(1);
            for (int f = 0; f < 10; f++) h.Engine.Tick(1f / 60f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
    }

    private static EngineHarness QuietWorld()
    {
        var h = new EngineHarness();
        Hearth.Audio.AudioDevice.Attach(h.Engine, Hearth.Audio.SilentAudioBackend.Instance);
        OrvessaGame.Start(h.Engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true });
        Playthrough.ReturningPlayer.Apply();
        h.Seconds(2f);

        StopEverySpawner();

        // Lists and caches reach their size in the first seconds; from then on a frame makes nothing.
        h.Seconds(5f);
        return h;
    }

    /// <summary>
    /// Each kind's first copy handed out in play, its first seconds out (animation and its events, its first path and
    /// steps, the wolf's bites on a stand-in) and its return: what the first hand-out would make (its delegates, its
    /// statics, a list's room or comparer, a message's invoker) is made at load.
    /// </summary>
    [Fact]
    public void EachKindsFirstHandOutAndItsFirstSecondsOutAllocateNothing()
    {
        using var h = new EngineHarness();
        Hearth.Audio.AudioDevice.Attach(h.Engine, Hearth.Audio.SilentAudioBackend.Instance);
        OrvessaGame.Start(h.Engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true });
        Playthrough.ReturningPlayer.Apply();
        h.Seconds(2f);
        StopEverySpawner();
        var player = GameState.Instance!.playerInfo!.ModelTransform!;
        // Away from the player, whose touch would offer the food through the interface.
        var standIn = new StandIn(player.Position + new System.Numerics.Vector3(12f, 0f, 0f));
        Vantorin.Content.Wiring.CreatureAssembly.SetPlayer(standIn, player);
        h.Seconds(3f);

        var pool = ObjectPoolManager.Instance;
        var allocating = new List<string>();
        // The archers are left out: their arrows fly at the player, whose first hurt shows through the interface.
        foreach (var kind in new[] { "Wolf", "WildCat", "Boar", "Bear", "Deer", "Rabbit", "Sheep", "Chicken", "Cow", "Horse", "Bison", "Fish", "Coin" })
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var copy = pool.Acquire(kind, standIn.Position + new System.Numerics.Vector3(2f, 0f, 2f), System.Numerics.Quaternion.Identity);
            for (int i = 0; i < 180; i++) h.Engine.Tick(1f / 60f);
            if (copy is not null) pool.Release(copy);
            h.Engine.Tick(1f / 60f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (copy is null || allocated != 0) allocating.Add($"{kind}: {(copy is null ? "none handed out" : allocated + " B")}");
        }

        Assert.Empty(allocating);
        Assert.True(standIn.Hits > 0, "the wolf never bit the stand-in");
    }

    private sealed class StandIn(System.Numerics.Vector3 position) : IDamagable
    {
        public System.Numerics.Vector3 Position => position;
        public bool IsDead => false;
        public int Hits { get; private set; }
        public void GetHit(IDamagable damager, float damage) => Hits++;
        public DamagablePriority GetPriority() => DamagablePriority.No;
    }

    private static void StopEverySpawner()
    {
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
    }
}
