/*
 * Places the player beside the village of the full game scene and checks its people, its defenders
 * and its houses. StartAtVillage builds the harness, starts the scene and moves the player onto
 * the mesh near the first VillageRestorer; each test then lets simulated time run and compares
 * positions, health or experience with values saved earlier.
 */
using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Hearth.Testing;
using Vantorin.Content.Scenes;
using Vantorin.Game;
using Vantorin.Utils.PathPoints;

namespace Orvessa.Tests.Bots;

public sealed class GameSceneVillageTests
{
    /// <summary>
    /// The harness comes back undisposed, so the caller owns it and must put it in a using
    /// variable.
    /// </summary>
    private static (EngineHarness H, GameState Session) StartAtVillage()
    {
        var h = new EngineHarness();
        OrvessaGame.Start(h.Engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true });
        Playthrough.ReturningPlayer.Apply();
        h.Frames(3);
        var session = GameState.Instance!;
        var village = EngineObject.FindObjectsOfType<VillageRestorer>()[0].Transform.Position;
        NavMesh.SamplePosition(village + new Vector3(6, 0, 6), out var hit, 20f, NavMesh.AllAreas);
        session.player!.Transform.Position = hit.Position + new Vector3(0, 0.5f, 0);
        return (h, session);
    }

    [Fact]
    public void PeopleWalkTheVillagePathsWhileThePlayerIsThereAndGuardsShootArrowsThatHurt()
    {
        var (h, session) = StartAtVillage();
        using var _ = h;
        var player = session.player!;
        // Keeps the player alive under fire. Near 1e6 a float moves in steps of 0.0625, so a hit
        // far smaller than that would not show in the health check below.
        player.MaxHealth = 1e6f;
        player.Health = 1e6f;
        h.Seconds(6f);

        var paths = EngineObject.FindObjectOfType<PathController>()!;
        var walkers = paths.SpawnedObjects.OfType<Human>().ToList();
        Assert.True(walkers.Count >= 3, $"only {walkers.Count} people placed");
        var before = walkers.Select(w => w.Position).ToList();
        h.Seconds(8f);
        // Pairs each walker with its saved position by index, so both lists must keep their order.
        // Walkers switched off meanwhile do not count.
        int walked = walkers.Where((w, i) => w.GameObject.ActiveSelf && Vector3.Distance(w.Position, before[i]) > 3f).Count();
        Assert.True(walked >= 2, $"only {walked} of {walkers.Count} people walked");
        Assert.All(walkers, w => Assert.NotNull(w.target));

        // Guards and archers come out of the village and shoot at the player.
        h.Seconds(30f);
        var warriors = EngineObject.FindObjectsOfType<WarriorRangeBot>();
        Assert.NotEmpty(warriors);
        Assert.True(warriors.Sum(w => w.Shots) > 0, "no warrior shot");
        Assert.True(player.Health < 1e6f, "no arrow hurt the player");
    }

    [Fact]
    public void AHouseBurntDownSinksPaysAndReportsAndStandsAgainOnceThePlayerIsFarAway()
    {
        var (h, session) = StartAtVillage();
        using var _ = h;
        var kills = new List<string>();
        session.BotKill += kills.Add;
        h.Frames(2);
        var house = EngineObject.FindObjectsOfType<BuildingDamagable>().First(b => b.GameObject.Name == "House");
        int xp = session.PlayerSkills!.currentXp;
        var standing = house.Transform.Position;

        // Stops at zero health, or after 200 hits, so a house that cannot be destroyed fails the
        // test instead of hanging it.
        for (int i = 0; i < 200 && house.CurrHealth > 0; i++)
        {
            house.GetHit(session.player!, 1f);
        }

        Assert.Equal(["House"], kills);
        Assert.True(house.Breaking);
        h.Seconds(house.botSettings.destructionTime + 0.5f);
        Assert.False(house.GameObject.ActiveSelf);
        // A level above 1 also passes, for the case where currentXp is no higher after a level-up.
        Assert.True(session.PlayerSkills.currentXp > xp || session.PlayerSkills.level > 1);

        // The sum is (250, 40, 440). The restorer needs up to one CHECK_TIME to notice, hence the
        // wait with half a second to spare.
        session.player!.Transform.Position = new Vector3(-150, 40, 40) + new Vector3(400, 0, 400);
        h.Seconds(VillageRestorer.CHECK_TIME + 0.5f);
        Assert.True(house.GameObject.ActiveSelf);
        Assert.Equal(standing, house.Transform.Position);
        Assert.Equal(house.MaxHealth, house.CurrHealth);
    }
}
