using System.Numerics;
using Hearth;
using Hearth.Input;
using Orvessa.Tests.Character;
using Vantorin.Game;

namespace Orvessa.Tests.Playthrough;

/// <summary>A wolf-sized creature at the dragon's chest, where an attacking animal stands: bite and fireball both reach it.</summary>
public sealed class CloseFightTests
{
    // Low and close, a little to one side: a wolf that walked into the dragon's chest.
    private static readonly Vector3 AtTheChest = new(0.9f, 0.45f, 2.4f);

    [Theory]
    [InlineData(Key.J)]
    [InlineData(Key.K)]
    public void ACreatureAtTheChestIsHit(Key key)
    {
        Dummy wolf = null!;
        using var w = PlayerWorld.Flat(extra: _ => wolf = Dummy.Place(AtTheChest, radius: 0.3f));
        w.Stats.Damage = 2f;
        w.H.Frames(2);
        w.H.Tap(key);
        w.H.Seconds(1f);
        Assert.Equal([2f], wolf.hits);
    }

    [Fact]
    public void ScenerySwallowingTheYoungBallStillStopsItWhenItWakes()
    {
        using var w = PlayerWorld.Flat(extra: _ =>
        {
            var rock = new GameObject("Rock") { Layer = GameLayers.Prop };
            rock.Transform.Position = new Vector3(0f, 2f, 8f);
            rock.AddComponent<Hearth.Simulation.BoxCollider>().Size = new Vector3(6f, 4f, 8f);
        });
        w.H.Frames(2);
        w.H.Tap(Key.K);
        w.H.Frames(2);
        var ball = EngineObject.FindObjectOfType<Fireball>()!;
        w.H.Seconds(0.1f);
        Assert.False(ball.HasExploded);
        w.H.Seconds(0.3f);
        Assert.True(ball.HasExploded);
    }
}
