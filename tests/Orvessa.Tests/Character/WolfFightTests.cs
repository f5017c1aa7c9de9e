/*
 * Fights a pooled wolf with the player's dragon on flat ground, in two stages. First the wolf is
 * left alone until the player's health drops, then the test turns the dragon and taps the bite key
 * until the wolf is dead. A gain in experience closes the chain from bite to reward.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Navigation;
using Vantorin.Content.Wiring;
using Vantorin.Game;
using Vantorin.Utils.Pool;

namespace Orvessa.Tests.Character;

/// <summary>The real player against a real wolf from the pool: it bites the player's body, the dragon bites back.</summary>
public sealed class WolfFightTests
{
    [Fact]
    public void AWolfBitesThePlayersBodyAndDiesOfTheDragonsBites()
    {
        ObjectPoolManager pool = null!;
        using var w = PlayerWorld.Flat(extra: pw =>
        {
            // Navigation data is built before the pool, and the player is registered last because
            // it must already exist; the extra callback is the point in loading where it does.
            NavMesh.Data = NavMesh.Build(new NavMeshBuildSettings(),
                [NavMeshSource.FlatGround(new Bounds(Vector3.Zero, new Vector3(160, 1, 160)))]);
            pool = CreatureAssembly.CreatePool(BotCatalogue.LoadDefault());
            CreatureAssembly.SetPlayer(pw.Player.Stats, pw.Player.Carrier.Transform, pw.Player.Animal);
        });
        w.Stats.Damage = 6f;
        // The half turn about the vertical axis makes the wolf face the player at the origin.
        var go = pool.Acquire("Wolf", new Vector3(0f, 0f, 4.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI))!;
        go.GetComponent<NavMeshAgent>()!.Warp(new Vector3(0f, 0f, 4.2f));
        var wolf = go.GetComponent<AnimalBot>()!;
        int xpBefore = w.Data.Registry.skillData.GetPlayerStats()!.currentXp;

        // It notices the player and bites: the stats take it.
        for (int i = 0; i < 60 * 8 && w.Stats.health >= w.Stats.maxHealth; i++) w.H.Frame();
        Assert.True(w.Stats.health < w.Stats.maxHealth, "the wolf never hurt the player");

        // The dragon faces it and bites until it is dead.
        for (int i = 0; i < 40 && !wolf.IsDead; i++)
        {
            var to = wolf.Position - w.Position;
            // The height difference is zeroed so the dragon only turns about the vertical axis and
            // does not tilt.
            w.Player.Carrier.Transform.Rotation = MathX.LookRotation(new Vector3(to.X, 0f, to.Z));
            w.H.Tap(Key.J);
            w.H.Seconds(0.7f);
        }
        // Collected only to explain a failure of the next assertion.
        var cols = string.Join(";", go.GetComponentsInChildren<Hearth.Simulation.Collider>().Select(c => $"{c.GameObject.Name}/{c.GetType().Name}/trig={c.IsTrigger}/dam={c.GameObject.GetComponent<IDamagable>() is not null}/layer={c.GameObject.Layer}"));
        Assert.True(wolf.IsDead, $"the dragon's bites never killed the wolf: wolf {wolf.Position} player {w.Position} mouth {w.Player.Info.damagerTrigger!.Transform.Position} cols {cols} bite {w.Player.Info.damagerTrigger.ActiveSeconds}");
        // A level-up may leave currentXp lower than before, so a level above 1 is accepted as
        // proof too.
        Assert.True(w.Data.Registry.skillData.GetPlayerStats()!.currentXp > xpBefore || w.Data.Registry.skillData.GetPlayerStats()!.level > 1);
    }
}
