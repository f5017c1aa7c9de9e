/*
 * Checks that the in-game display follows health, energy, experience, food, coins and the quest
 * timer. Each test builds its own InterfaceWorld, which starts at 20 of 20 health and 7 of 7
 * energy, and disposes it on leaving. Tests then change the stats, the registry or the session and
 * read the widgets back. Stats.Set raises both change events before it returns, so bars and
 * flashes can be read at once, while fades and the countdown need Frame or Seconds to move on.
 */
using Hearth;
using Hearth.UI;
using Vantorin.Game;

namespace Orvessa.Tests.Interface;

public class HudTests
{
    /// <summary>
    /// The expected fills are current over maximum: 5 / 20 = 0.25 and 3.5 / 7 = 0.5. Experience is
    /// drawn by moving the right anchor, so only X changes and Y has to stay at 1. The integer
    /// division need / 4 may drop a fraction, which is why X is compared to two decimals only.
    /// </summary>
    [Fact]
    public void BarsFollowHealthEnergyAndExperience()
    {
        using var world = new InterfaceWorld();
        var hud = world.Hud.Hud;

        world.Stats.Set(health: 5, energy: 3.5f);
        Assert.Equal(0.25f, hud.healthImage!.FillAmount, 3);
        Assert.Equal(0.5f, hud.energyImage!.FillAmount, 3);

        int need = world.Player.NeedXpForLevelUp;
        world.Player.AddXp(need / 4);
        Assert.Equal(0.25f, hud.xpBottomImageRect!.AnchorMax.X, 2);
        Assert.Equal(1f, hud.xpBottomImageRect.AnchorMax.Y);
    }

    /// <summary>
    /// Level 19 is left one point short, so 501 points cross into level 20, where the need is 0.
    /// Dividing by that need would give NaN or infinity, so the bar has to be pinned to exactly
    /// full.
    /// </summary>
    [Fact]
    public void ExperienceBarStaysInsideItsFrameAtTheTopLevel()
    {
        using var world = new InterfaceWorld();
        world.Player.level = 19;
        world.Player.currentXp = world.Player.NeedXpForLevelUp - 1;
        world.Player.AddXp(501);
        Assert.Equal(20, world.Player.Level);
        Assert.Equal(0, world.Player.NeedXpForLevelUp);

        var anchor = world.Hud.Hud.xpBottomImageRect!.AnchorMax.X;
        Assert.False(float.IsNaN(anchor));
        Assert.Equal(1f, anchor);
        Assert.Equal("20", world.Hud.Hud.playerLevelText!.Value);
    }

    [Fact]
    public void TheFoodCounterShowsTheStoredFoodAndFollowsIt()
    {
        using var world = new InterfaceWorld();
        // Two objects are matched by name, the text and its parent, and Single throws if the
        // layout holds none or several such counters. Inactive ones are searched too, so a hidden
        // counter fails on the next assertion rather than here.
        var counter = world.Hud.Canvas.Transform.GetComponentsInChildren<Hearth.UI.Text>(includeInactive: true)
            .Single(t => t.GameObject.Name == "Amount" && t.Transform.Parent!.GameObject.Name == "Food");
        Assert.True(counter.GameObject.ActiveInHierarchy);
        Vantorin.Data.GameData.Instance!.moneyData.Food = 7;
        Assert.Equal("7", counter.Value);
    }

    /// <summary>
    /// Dead follows the change event, not the crossing of zero: the third call repeats -4 and still
    /// counts, giving 3. Listeners therefore have to cope with repeated deaths.
    /// </summary>
    [Fact]
    public void EveryHealthChangeAtOrBelowZeroReportsTheDeath()
    {
        using var world = new InterfaceWorld();
        int deaths = 0;
        world.Session.Dead += () => deaths++;

        world.Stats.Set(health: 0, energy: 7);
        world.Stats.Set(health: -4, energy: 7);
        world.Stats.Set(health: -4, energy: 7);

        Assert.Equal(3, deaths);
        Assert.True(File.Exists(world.SavePath));
    }

    /// <summary>
    /// A loss sets the overlay to 0.16 alpha at once. It is partly faded after 0.35 s and gone by
    /// 0.95 s.
    /// </summary>
    [Fact]
    public void HurtOverlayFlashesOnALossAndFadesOnGameTime()
    {
        using var world = new InterfaceWorld();
        var overlay = world.Hud.Hud.hpHurtScreen!;

        world.Stats.Set(health: 15, energy: 7);
        Assert.Equal(0.16f, overlay.Color.A, 3);
        world.Seconds(0.35f);
        Assert.InRange(overlay.Color.A, 0.01f, 0.15f);
        world.Seconds(0.6f);
        Assert.Equal(0f, overlay.Color.A, 3);

        // A heal never flashes.
        world.Stats.Set(health: 18, energy: 7);
        Assert.Equal(0f, overlay.Color.A, 3);
    }

    /// <summary>
    /// The loss comes after the pause, so the flash must still appear but hold 0.16 through 1.5 s
    /// of real time. The fade starts only once game time runs again.
    /// </summary>
    [Fact]
    public void HurtOverlayStandsStillWhileTheGameIsPaused()
    {
        using var world = new InterfaceWorld();
        var overlay = world.Hud.Hud.hpHurtScreen!;
        world.Hud.Time.Pause();

        world.Stats.Set(health: 12, energy: 7);
        world.Seconds(1.5f);
        Assert.Equal(0.16f, overlay.Color.A, 3);

        world.Hud.Time.Resume();
        world.Seconds(1f);
        Assert.Equal(0f, overlay.Color.A, 3);
    }

    /// <summary>
    /// The second loss comes 0.4 s into the first flash and must not raise the alpha again. The
    /// third comes 1.4 s after the first, past the 0.9 s bar, and flashes at full strength.
    /// </summary>
    [Fact]
    public void LossesCloserThanTheBarMakeOneFlash()
    {
        using var world = new InterfaceWorld();
        var overlay = world.Hud.Hud.hpHurtScreen!;

        world.Stats.Set(health: 15, energy: 7);
        world.Seconds(0.4f);
        float fading = overlay.Color.A;
        world.Stats.Set(health: 12, energy: 7);
        Assert.True(overlay.Color.A <= fading + 1e-4f, "a second loss within 0.9 s must not flash again");

        world.Seconds(1f);
        world.Stats.Set(health: 10, energy: 7);
        Assert.Equal(0.16f, overlay.Color.A, 3);
    }

    /// <summary>
    /// A tenth of the maximum 20 is 2. Both 5 to 1.6 and 1.8 to 1.6 flash, so a loss that ends
    /// under 2 counts even when health was already there. 1.0 to 1.6 ends under 2 as well but is a
    /// gain, so it stays white.
    /// </summary>
    [Theory]
    [InlineData(1.8f, 1.6f, true)]
    [InlineData(1.0f, 1.6f, false)]
    [InlineData(5.0f, 1.6f, true)]
    public void LowHealthFlashesTheBlockOnlyWhenFallingBelowATenth(float from, float to, bool flashes)
    {
        using var world = new InterfaceWorld();
        var block = world.Hud.Hud.hpParentObject!.GameObject.GetComponent<Image>()!;
        world.Stats.Set(health: from, energy: 7);
        // Dropping from 20 to the starting value can itself set off a flash, as 1.8 and 1.0 lie
        // under 2. It has to run out first, or it would be mistaken for the one under test.
        world.Seconds(6f);
        Assert.Equal(Color.White, block.Color);

        world.Stats.Set(health: to, energy: 7);
        world.Seconds(0.3f);
        Assert.Equal(flashes, block.Color != Color.White);
        world.Seconds(3.5f);
        Assert.Equal(Color.White, block.Color);
    }

    /// <summary>
    /// Unlike the hurt overlay, this flash must play and finish with the game paused. Energy 0.5 of
    /// 7 is under a tenth, while the earlier 3 is not, so no settling wait is needed.
    /// </summary>
    [Fact]
    public void BlockFlashRunsOnRealTimeWhilePaused()
    {
        using var world = new InterfaceWorld();
        var block = world.Hud.Hud.energyParentObject!.GameObject.GetComponent<Image>()!;
        world.Stats.Set(health: 20, energy: 3);
        world.Hud.Time.Pause();

        world.Stats.Set(health: 20, energy: 0.5f);
        world.Seconds(0.3f);
        Assert.NotEqual(Color.White, block.Color);
        world.Seconds(3.5f);
        Assert.Equal(Color.White, block.Color);
    }

    /// <summary>
    /// Only unpaused time counts: 1.02 s, then 1.5 s after the pause, makes about 2.5 s and no loss
    /// yet. Another 0.6 s passes 3 s and raises Lose once. The text still reads 0:00 at that moment
    /// and is hidden within two more frames.
    /// </summary>
    [Fact]
    public void CountdownShowsEachSecondAndEndsTheQuest()
    {
        using var world = new InterfaceWorld();
        int lost = 0;
        world.Session.Lose += () => lost++;
        var text = world.Hud.Hud.levelTimerText!;
        Assert.False(text.GameObject.ActiveSelf);

        world.Session.StartTimer(3);
        world.Frame();
        Assert.True(text.GameObject.ActiveSelf);
        Assert.Equal("0:03", text.Value);
        world.Seconds(1.02f);
        Assert.Equal("0:02", text.Value);

        world.Hud.Time.Pause();
        world.Seconds(5f);
        Assert.Equal("0:02", text.Value);
        world.Hud.Time.Resume();

        world.Seconds(1.5f);
        Assert.Equal(0, lost);
        world.Seconds(0.6f);
        Assert.Equal("0:00", text.Value);
        Assert.Equal(1, lost);
        world.Frames(2);
        Assert.False(text.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A zero length ends within one frame, and whenTimeIsUpWin sends that end to Win. StopTimer
    /// must hide the text and keep it hidden past the 30 s that were set.
    /// </summary>
    [Fact]
    public void CountdownOfNothingEndsAtOnceAndStopTimerHides()
    {
        using var world = new InterfaceWorld();
        int won = 0;
        world.Session.Win += () => won++;

        world.Session.StartTimer(0, whenTimeIsUpWin: true);
        world.Frame();
        Assert.Equal(1, won);
        world.Frames(2);
        Assert.False(world.Hud.Hud.levelTimerText!.GameObject.ActiveSelf);

        world.Session.StartTimer(30);
        world.Frames(3);
        world.Session.StopTimer();
        world.Seconds(31);
        Assert.Equal(1, won);
        Assert.False(world.Hud.Hud.levelTimerText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The amount is set after the display was built, so the label has to react to the change and
    /// not just read the value at start.
    /// </summary>
    [Fact]
    public void CoinCounterFollowsTheCoins()
    {
        using var world = new InterfaceWorld();
        world.Registry.moneyData.Money = 345;
        Assert.Equal("345", world.Hud.Coins.moneyText!.Value);
    }
}
