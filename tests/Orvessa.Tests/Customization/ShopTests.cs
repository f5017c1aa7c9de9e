/*
 * Exercises the shop window in the real scene: browsing breeds and skins, buying, the coin reward,
 * the element tab, and swapping the dragon's model during play. Two states are kept apart
 * throughout. The browsing indices and the model show what is being previewed, while
 * animalCurrentIndex and skinCurrentIndex in the saved data hold the look the player really has.
 * Closing the shop rebuilds the model from the saved pair, so a preview disappears unless a
 * purchase has changed that pair. LookWorld starts as the owner of breed 0 and its skin 0.
 */
using Hearth;
using Hearth.Rendering;
using Vantorin.Game;
using Vantorin.Menu.Customization;
using Vantorin.Menu.Upgrades;

namespace Orvessa.Tests.Customization;

public sealed class ShopTests
{
    [Fact]
    public void BrowsingWrapsAtBothEndsAndAnotherBreedShowsItsFirstSkin()
    {
        using var w = new LookWorld();
        w.OpenShop();
        var breeds = w.Parts.Breeds;
        var skins = w.Parts.Skins;
        breeds.Previous();
        // One step back from index 0 lands on the last breed, and the next step forward returns to
        // 0. The model has to follow the index, not only the menu.
        Assert.Equal(w.Data.animal.Length - 1, breeds.CurrentDressIndex);
        Assert.Equal(w.Data.animal.Length - 1, w.Model.Breed.Index);
        breeds.Next();
        Assert.Equal(0, breeds.CurrentDressIndex);
        skins.PreviousSkin();
        Assert.Equal(w.Data.animal[0].skins.Length - 1, skins.CurrentDressIndex);
        skins.NextSkin();
        Assert.Equal(0, skins.CurrentDressIndex);
        // The skin is moved to 1 first, because a breed change from skin 0 could not show that the
        // skin index is reset.
        skins.NextSkin();
        breeds.Next();
        Assert.Equal((1, 0), (skins.CurrentAnimalIndex, skins.CurrentDressIndex));
    }

    [Fact]
    public void AnUnownedBreedIsOnlyPreviewedAndClosingPutsTheOwnedLookBack()
    {
        using var w = new LookWorld();
        // A shape value set before the shop opens shows that every model built afterwards gets the
        // player's body again, the previewed breed included. The value horns1 appears as blend
        // shape 23.
        w.Data.phenotype.horns1 = 60;
        w.OpenShop();
        w.Parts.Breeds.Next();
        w.Parts.Skins.NextSkin();
        Assert.Equal((1, 1), (w.Model.Breed.Index, w.Model.Skin));
        Assert.Equal(60, w.Model.GetBlendShape(23));
        // The model already shows breed 1 with skin 1, yet the saved pair stays at 0 and 0, which
        // is what closing goes back to.
        Assert.Equal((0, 0), (w.Data.animalCurrentIndex, w.Data.skinCurrentIndex));
        w.CloseShop();
        Assert.Equal((0, 0, 60), (w.Model.Breed.Index, w.Model.Skin, w.Model.GetBlendShape(23)));
        Assert.False(GameTimeController.IsPaused, "closing the window lets the world run");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void BuyingWhatIsOwnedOrTooDearChangesNothing(bool breed, bool owned)
    {
        using var w = new LookWorld();
        w.OpenShop();
        w.Parts.Breeds.Next();
        w.Parts.Skins.NextSkin();
        var item = breed ? (CustomizationItem)w.Data.animal[1] : w.Data.animal[1].skins[1];
        item.bought = owned;
        // Each case leaves just one reason to refuse. An owned item comes with a million coins, so
        // only ownership can stop the purchase; an unowned one comes one coin short of its price.
        w.Money.Money = owned ? 1_000_000 : item.price - 1;
        int coins = w.Money.Money;
        if (breed) w.Parts.Breeds.BuyDress();
        else w.Parts.Skins.BuySkin();
        Assert.Equal(coins, w.Money.Money);
        Assert.Equal(owned, item.bought);
        if (!owned) Assert.False((breed ? w.Parts.Breeds.buyDressButton! : w.Parts.Skins.buySkinButton!).Interactable, "a buy button without coins enough cannot be pressed");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABoughtBreedBecomesCurrentOnlyWithAnOwnedSkinOnShow(bool skinOwned)
    {
        using var w = new LookWorld();
        w.Money.Money = 100_000;
        // Buying a breed does not bring its skin along. This flag decides whether the skin shown
        // with the new breed, index 0, is already owned.
        w.Data.animal[1].skins[0].bought = skinOwned;
        w.OpenShop();
        w.Parts.Breeds.Next();
        w.Parts.Breeds.BuyDress();
        Assert.True(w.Data.animal[1].bought);
        // The breed is bought and paid for in both cases, but the saved pair moves to breed 1 only
        // when skin 0 is owned. Otherwise it stays on the old breed, and closing the shop shows
        // that one again.
        Assert.Equal(skinOwned ? (1, 0) : (0, 0), (w.Data.animalCurrentIndex, w.Data.skinCurrentIndex));
        Assert.Equal(100_000 - w.Data.animal[1].price, w.Money.Money);
        w.CloseShop();
        Assert.Equal(skinOwned ? 1 : 0, w.Model.Breed.Index);
    }

    [Theory]
    [InlineData(0, 40)]
    [InlineData(3, 100)]
    public void TheVideoRewardPaysFortyAndTwentyPerEconomyLevel(int economy, int reward)
    {
        using var w = new LookWorld();
        var upgrade = Vantorin.Data.GameData.Instance!.upgradeData.GetUpgradeByName(PlayerUpgrades.ECONOMY_UPGRADE)!;
        upgrade.currentUpgradeLevel = economy;
        w.OpenShop();
        // The reward is 40 plus 20 for each economy level: level 0 gives 40 and level 3 gives 40 +
        // 60 = 100. The level is set before the shop opens, so the opened tab already shows the
        // right sum.
        Assert.Equal(reward, w.Parts.Skins.RewardCoins);
        var button = (Vantorin.Ad.RewardVideoButton)w.Parts.Skins.reward!;
        Assert.Contains(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), button.label!.Value);
        int coins = w.Money.Money;
        // Calling the reward action directly pays out without playing a video.
        button.RewardAction!();
        Assert.Equal(coins + reward, w.Money.Money);
    }

    [Fact]
    public void ChoosingAnElementInTheTabChangesOnlyTheElementAndItsHighlight()
    {
        using var w = new LookWorld();
        var skins = w.Parts.Skins;
        var record = Vantorin.Data.GameData.Instance!.skillData.GetPlayerStats()!;
        skins.natureElemButton!.OnClick.Invoke();
        Assert.Equal(Vantorin.Skills.SkillData.Element.Nature, record.element);
        Assert.Equal((0, 0), (w.Data.animalCurrentIndex, w.Data.skinCurrentIndex));
        // The chosen element's icon is fully opaque and the others are dimmed to an alpha of 0.3.
        // That alpha is compared to three decimals because it is a float.
        Assert.Equal(1f, skins.natureElemButton.GetComponent<Hearth.UI.Image>()!.Color.A);
        Assert.Equal(0.3f, skins.fireElemButton!.GetComponent<Hearth.UI.Image>()!.Color.A, 3);

        // Chosen elsewhere (the creation panel): opening the tab shows it.
        record.element = Vantorin.Skills.SkillData.Element.Air;
        w.OpenShop();
        Assert.Equal(1f, skins.airElemButton!.GetComponent<Hearth.UI.Image>()!.Color.A);
        Assert.Equal(0.3f, skins.natureElemButton.GetComponent<Hearth.UI.Image>()!.Color.A, 3);
    }

    [Theory]
    [InlineData("fly")]
    [InlineData("swim")]
    [InlineData("fight")]
    public void ASwapInFlightInTheWaterOrInAFightKeepsTheDragonAliveAndControllable(string how)
    {
        using var w = new LookWorld();
        var stats = (CharacterStats)GameState.Instance!.player!;
        var animal = stats.GetComponent<Hearth.Locomotion.AnimalController>()!;
        if (how == "fly")
        {
            w.H.Tap(Hearth.Input.Key.F);
            w.H.Seconds(0.4f);
            Assert.True(animal.IsFlying);
        }
        else if (how == "swim")
        {
            // Moves the dragon straight into water and gives it time to settle; the assertion
            // below confirms that it swims before any swap is tried.
            stats.Transform.Position = new System.Numerics.Vector3(60f, 3f, 140f);
            w.H.Seconds(1.5f);
            Assert.True(animal.IsSwimming);
        }
        // Stays null when flying or swimming, so the combat checks further down run for the fight
        // case alone.
        Orvessa.Tests.Character.Dummy? foe = null;
        if (how == "fight")
        {
            // Something to bite right ahead, and the dragon hurt by it: a fight in small.
            var model = GameState.Instance!.playerInfo!.ModelTransform!;
            foe = Orvessa.Tests.Character.Dummy.Place(model.Position + model.Forward * 3.2f + new System.Numerics.Vector3(0, 1.2f, 0));
            w.H.Frame();
            stats.GetHit(foe, 2f);
            w.H.Tap(Hearth.Input.Key.J);
            w.H.Frames(5);
        }
        // Read after the fight has done its damage, so the comparison below covers the swaps and
        // nothing earlier.
        float health = stats.Health;
        w.OpenShop();
        w.Parts.Breeds.Next();
        w.CloseShop();
        // This swap happens after the shop has closed, so the model is replaced while the world
        // runs and not only during the shop's pause.
        w.Parts.Breeds.Next();
        Assert.Equal(health, stats.Health);
        // The controller must drive the animator of the model now on show. If it kept the one from
        // the replaced model, the visible dragon would no longer follow its movement.
        Assert.Same(GameState.Instance.playerInfo!.Animator, animal.Animator);
        if (foe is not null)
        {
            int hits = foe.hits.Count;
            // A second passes before the bite and another after it, so the new attack is not
            // swallowed by the earlier one and has time to land before the hits are counted.
            w.H.Seconds(1f);
            w.H.Tap(Hearth.Input.Key.J);
            w.H.Seconds(1f);
            Assert.True(foe.hits.Count > hits, "the new model's bite lands");
            float before = stats.Health;
            stats.GetHit(foe, 2f);
            Assert.Equal(before - 2f, stats.Health, 3);
            // The foe was placed 3.2 units straight ahead, so it is removed before the forward
            // walk is measured.
            EngineObject.Destroy(foe.GameObject);
        }
        var from = stats.Position;
        w.H.Hold(Hearth.Input.Key.W);
        w.H.Seconds(1.5f);
        w.H.Release(Hearth.Input.Key.W);
        Assert.False(stats.IsDead);
        Assert.True(System.Numerics.Vector3.Distance(from, stats.Position) > 2f, $"moves on after the swap ({how})");
    }

    [Fact]
    public void EverySwapRendersA170PixelPortraitIntoTheSameTexture()
    {
        using var w = new LookWorld();
        var appearance = w.Parts.Appearance;
        // Lets the portrait of the starting model finish first, so the count taken next includes
        // it and the later difference belongs to the swap alone.
        w.H.Frames(2);
        int before = appearance.PortraitCount;
        var texture = appearance.PlayerTexture;
        w.Parts.Breeds.Next();
        w.H.Frames(3);
        Assert.Equal(before + 1, appearance.PortraitCount);
        // The texture object must survive the swap, since whatever already displays it would
        // otherwise keep the old portrait.
        Assert.Same(texture, appearance.PlayerTexture);
        Assert.Equal((170, 170), (appearance.PlayerTexture!.Width, appearance.PlayerTexture.Height));
        var camera = GameState.Instance!.playerInfo!.CameraAvatar!;
        Assert.False(camera.Enabled, "the portrait camera is off between portraits");
        Assert.Null(camera.TargetTexture);
    }
}
