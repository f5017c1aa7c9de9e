/*
 * Plays the game through LifePlay by teleporting, waiting on conditions and clicking buttons, and
 * reads results from live scene objects and the data registry. Enter and Leave wrap each stay in
 * the home, because its objects can be looked up only while that scene is loaded. Two LifePlay
 * runs use the same temporary folder, one after the other, so the second starts from what the
 * first one saved.
 */
using System.Numerics;
using Hearth;
using Hearth.UI;
using Orvessa.Tests.Playthrough;
using Vantorin.Content.Scenes;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Home;
using Xunit.Abstractions;

namespace Orvessa.Tests.Home;

/// <summary>
/// The home through the real scenes: into the cave, an improvement bought, out again; a treasure taken in the world
/// and then seen at home; and a second start that keeps both.
/// </summary>
public class HomeVisitTests(ITestOutputHelper output)
{
    private static Vector3 PlayerAt => GameState.Instance!.playerInfo!.Transform.Position;

    /// <summary>
    /// Evaluated afresh on each read, which lets the WaitFor conditions poll it.
    /// </summary>
    private static bool InHome => Engine.Current.Scenes.GetLoaded(HomeSceneBuilder.SceneName) is not null;

    /// <summary>
    /// Waits for two things, the scene being loaded and the player standing within its radius,
    /// since a loaded scene alone does not prove that the player was moved there. The loading
    /// display must be off again by then.
    /// </summary>
    private static void Enter(LifePlay game)
    {
        var entrance = EngineObject.FindObjectOfType<WhenPlayerEnterAsyncLevelLoad>()!;
        game.Teleport(entrance.Transform.Position - new Vector3(0, 1.5f, 0));
        game.WaitFor(() => InHome && Vector3.Distance(PlayerAt, HomeSceneBuilder.Origin) < HomeSceneBuilder.Radius, 3f, "the home");
        Assert.False(entrance.loading!.ActiveSelf);
    }

    /// <summary>
    /// The exit is in the home and the entrance in the world, so both are looked up before the home
    /// unloads.
    /// </summary>
    private static void Leave(LifePlay game)
    {
        var exit = EngineObject.FindObjectOfType<OnLevelTeleportBack>()!;
        var entrance = EngineObject.FindObjectOfType<WhenPlayerEnterAsyncLevelLoad>()!;
        game.Teleport(exit.Transform.Position - new Vector3(0, 1f, 0));
        game.WaitFor(() => !InHome, 2f, "the way out");
        // Gives an unwanted second entry time to happen before the checks. The return block set on
        // entering must also have been lifted, or the next Enter could not work.
        game.Seconds(0.3f);
        // Out of the cave, in front of it, and not sent straight back in.
        Assert.True(Vector3.Distance(PlayerAt, entrance.backTransform!.Position) < 2f, $"at {PlayerAt}");
        Assert.False(entrance.blockReturningFromLevel);
        Assert.False(InHome);
    }

    [Fact]
    public void TheDragonVisitsItsHomeBuysAnImprovementAndBringsBackATreasure()
    {
        // A fresh folder means the first run finds no earlier save. It is deleted in the finally
        // block, after both games have been disposed.
        var data = Directory.CreateTempSubdirectory("orvessa-home-").FullName;
        try
        {
            string treasure;
            using (var game = new LifePlay(data, output))
            {
                game.ToMenu();
                game.Play();
                var registry = GameData.Instance!;
                // A life improvement is chosen because its effect can be measured: maximum health
                // is read before the purchase and compared afterwards.
                var improvement = Array.Find(registry.homeData.improvements, i => i.type == Vantorin.Data.Home.HomeData.ImprovementType.Life)!;
                float maxHealth = game.Stats.MaxHealth;

                Enter(game);
                var shop = EngineObject.FindObjectOfType<ImprovementController>()!;
                var site = Array.Find(EngineObject.FindObjectsOfType<ImprovementObject>(), s => s.improvementName == improvement.name)!;
                Assert.True(site.fenceGameObj!.ActiveSelf);
                // The tutorial ignores clicks in its first moments, so the test waits them out
                // before closing it.
                game.Seconds(2f);
                game.Click(shop.closeTutorButton!);
                Assert.True(registry.homeData.homeTutorialFinished);

                // Too poor first: nothing changes, and the panel stays to try again.
                registry.moneyData.Money = improvement.price - 1;
                game.Teleport(site.Transform.Position);
                game.WaitFor(() => shop.IsOffering, 1f, "the buy panel");
                game.Click(shop.buyButton!);
                Assert.False(improvement.bought);
                Assert.True(shop.IsOffering);

                // Two clicks but one charge: price + 5 minus price leaves 5, and maximum health
                // grows by improveValue once.
                registry.moneyData.Money = improvement.price + 5;
                game.Click(shop.buyButton!);
                game.Click(shop.buyButton!);
                Assert.True(improvement.bought);
                Assert.Equal(5, registry.moneyData.Money);
                Assert.Equal(maxHealth + improvement.improveValue, game.Stats.MaxHealth);
                Assert.True(site.improvementGameObj!.ActiveSelf);
                Assert.False(site.fenceGameObj.ActiveSelf);
                Leave(game);

                // A treasure out in the world: only the dragon's own trigger offers it.
                var world = EngineObject.FindObjectOfType<FoundObjectsInWorldController>()!;
                var hidden = world.foundObjectsInWorld[2];
                // Kept outside the first using block, because the second run looks up the same
                // treasure by this name.
                treasure = hidden.nameKey;
                game.Teleport(hidden.Transform.Position);
                game.WaitFor(() => world.IsOffering, 1f, "the take button");
                game.Click(world.foundObjectButton!);
                Assert.False(hidden.GameObject.ActiveSelf);
                Assert.False(world.IsOffering);
                Assert.True(Array.Find(registry.homeData.foundObjects, f => f.name == treasure)!.found);
                // The message ends with the number found out of the total, here the first one.
                Assert.EndsWith("1/" + registry.homeData.foundObjects.Length, GameState.Instance!.fastMessage!.textUI!.Value);

                Enter(game);
                // Inactive objects are included so that a hidden exhibit gives a failed assertion
                // and not a null lookup. The next check then proves that no other active exhibit
                // has its display on.
                var shown = Array.Find(EngineObject.FindObjectsOfType<FoundObjectInHome>(includeInactive: true), f => f.nameKey == treasure)!;
                Assert.True(shown.display!.ActiveSelf);
                Assert.Single(EngineObject.FindObjectsOfType<FoundObjectInHome>(), f => f.display!.ActiveSelf);
                Leave(game);
            }

            using (var again = new LifePlay(data, output))
            {
                again.ToMenu();
                again.Play();
                var world = EngineObject.FindObjectOfType<FoundObjectsInWorldController>(includeInactive: true)!;
                // The controller's array still refers to the object although it is inactive; a
                // plain search for active objects would not return it.
                Assert.False(Array.Find(world.foundObjectsInWorld, f => f.nameKey == treasure)!.GameObject.ActiveSelf);
                Enter(again);
                var bought = Array.FindAll(EngineObject.FindObjectsOfType<ImprovementObject>(), s => s.improvement!.bought);
                // Exactly one site is bought, so the purchase was restored and no other site was
                // marked along with it.
                Assert.Single(bought);
                Assert.True(bought[0].improvementGameObj!.ActiveSelf);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
