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
        h.Frames(3);
        var session = GameState.instance!;
        var player = session.player!;
        Assert.Same(session.foodController, FoodController.instance);

        h.Seconds(14f);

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
        NavMesh.SamplePosition(near, out var hit, 20f, NavMesh.AllAreas);
        wolf.GetComponent<NavMeshAgent>()!.Warp(hit.Position);
        h.Seconds(6f);

        Assert.True(player.Health < health, $"not bitten: wolf {wolf.CurrentState} at {Vector3.Distance(wolf.Position, player.Position):0.0} m");
    }
}
