/*
 * Runs the whole game scene in an engine harness and checks how its wolves behave towards the
 * player. Both tests start the scene with a cleared save, apply the returning-player setup and let
 * simulated time pass before reading GameState.Instance, which gives the player, the food
 * controller and the kill event. One test follows wolves that hunt and bite; the other kills a
 * wolf and eats its corpse.
 */
using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Hearth.Testing;
using Vantorin.Content.Scenes;
using Vantorin.Game;

namespace Orvessa.Tests.Bots;

public sealed class GameSceneCreatureTests
{
    [Fact]
    public void WolvesRoamNearTheStartOfTheWorldAndGoForThePlayer()
    {
        using var h = new EngineHarness();
        OrvessaGame.Start(h.Engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true });
        Playthrough.ReturningPlayer.Apply();
        h.Frames(3);
        var session = GameState.Instance!;
        var player = session.player!;
        Assert.NotNull(session.foodController);
        Assert.Same(session.foodController, FoodController.Instance);

        h.Seconds(14f);

        // Read after the 14 seconds, so the 130-unit range is measured from where the player
        // stands now.
        var start = player.Position;
        var wolves = EngineObject.FindObjectsOfType<AnimalBot>().Where(b => b.GameObject.Name == "Wolf").ToList();
        Assert.NotEmpty(wolves);
        Assert.All(wolves, w =>
        {
            Assert.InRange(Vector2.Distance(new(w.Position.X, w.Position.Z), new(start.X, start.Z)), 0f, 130f);
            Assert.True(w.GetComponent<NavMeshAgent>()!.IsOnNavMesh, $"wolf off the mesh at {w.Position}");
            Assert.Same(player, w.Enemy);
        });

        // One of them is brought within its pursue range: it closes in and bites.
        var wolf = wolves[0];
        float health = player.Health;
        var near = start + new Vector3(8, 0, 0);
        // The offset point may lie off the mesh, so the agent is warped to the nearest mesh point
        // found within 20 units.
        NavMesh.SamplePosition(near, out var hit, 20f, NavMesh.AllAreas);
        wolf.GetComponent<NavMeshAgent>()!.Warp(hit.Position);
        h.Seconds(6f);

        Assert.True(player.Health < health, $"not bitten: wolf {wolf.CurrentState} at {Vector3.Distance(wolf.Position, player.Position):0.0} m");
    }

    [Fact]
    public void ThePlayersBitesKillAWolfWhoseCorpseIsThenEaten()
    {
        using var h = new EngineHarness();
        OrvessaGame.Start(h.Engine, new GameLaunch { StartScene = OrvessaGame.GameScene, ClearSave = true });
        Playthrough.ReturningPlayer.Apply();
        h.Seconds(8f);
        var session = GameState.Instance!;
        var player = session.player!;
        Transform Model() => session.playerInfo!.ModelTransform!;
        var wolf = EngineObject.FindObjectsOfType<AnimalBot>().First(b => b.GameObject.Name == "Wolf");
        var kills = new List<string>();
        session.BotKill += kills.Add;
        // With this much health the player outlives the bites of up to 60 rounds, 42 simulated
        // seconds.
        player.MaxHealth = 1e6f;
        player.Health = 1e6f;

        for (int i = 0; i < 60 && kills.Count == 0; i++)
        {
            // Worked out afresh in each round because player and wolf both move; transform and
            // agent are then set to the same spot.
            var front = Model().Position + Model().Forward * 1.6f;
            wolf.Transform.Position = front;
            wolf.GetComponent<NavMeshAgent>()!.Warp(front);
            session.playerInfo!.animal!.Attack();
            h.Seconds(0.7f);
        }

        Assert.Equal(["Wolf"], kills);
        Assert.Equal(UiTexts.T("Wolf"), HealthOpponentController.Instance!.opponentName!.Value);
        Assert.Same(session, GameState.Instance);
        var food = session.foodController!;
        h.Frames(3);
        Assert.True(food.HasOffer, $"corpse {Vector3.Distance(wolf.Position, player.Position):0.0} m away not offered");
        // Read after the kill, so the gain of 2 comes from eating alone.
        int xp = session.PlayerSkills!.currentXp;
        h.Tap(FoodController.EAT_KEY);
        Assert.Equal(xp + 2, session.PlayerSkills.currentXp);
        Assert.False(wolf.GameObject.ActiveSelf);
    }
}
