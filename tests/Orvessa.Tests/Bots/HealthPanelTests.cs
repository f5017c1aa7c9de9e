/*
 * Checks the opponent health panel and the bar above a bot, both on a small BotStage instead of
 * the full scene. Most tests call SetOpponent directly and read the images, texts and stars it
 * changes; the last one hits a real wolf and expects the same fraction on both displays.
 */
using System.Numerics;
using Vantorin.Game;

namespace Orvessa.Tests.Bots;

public sealed class HealthPanelTests
{
    /// <summary>
    /// Each call makes a new settings object, so a test that needs the same kind twice must keep
    /// one instance.
    /// </summary>
    private static CharacterBotSettings Kind(string name) => new() { AuthoredName = name, baseMaxHealth = 10 };

    /// <summary>
    /// Below zero is cut to 0 and above the maximum to 1; a maximum of 0 gives 0 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 0.5f)]
    [InlineData(-3f, 10f, 0f)]
    [InlineData(15f, 10f, 1f)]
    [InlineData(5f, 0f, 0f)]
    public void TheBarShowsTheClampedFraction(float current, float max, float expected)
    {
        using var stage = new BotStage();

        stage.Panel.SetOpponent(Kind("Wolf"), current, max, 1);

        Assert.Equal(new Vector2(expected, 1f), stage.Panel.frontHealthImage!.AnchorMax);
        Assert.Equal(expected, HealthBar.Fraction(current, max));
    }

    /// <summary>
    /// Level 0 hides the badge, level 4 shows it without stars, level 5 lights one star and level
    /// 10 all three.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(4, true, 0)]
    [InlineData(5, true, 1)]
    [InlineData(10, true, 3)]
    public void TheBadgeAndStarsFollowTheLevel(int level, bool badge, int stars)
    {
        using var stage = new BotStage();

        stage.Panel.SetOpponent(Kind("Wolf"), 5, 10, level);

        var p = stage.Panel;
        Assert.Equal(badge, p.levelBadge!.ActiveSelf);
        Assert.Equal(stars, new[] { p.star1!, p.star2!, p.star3! }.Count(s => s.ActiveSelf));
        if (badge)
        {
            Assert.Equal(level.ToString(), p.levelText!.Value);
        }
    }

    [Fact]
    public void ASecondBotOfTheSameKindOnlyMovesTheBar()
    {
        using var stage = new BotStage();
        var wolves = Kind("Wolf");
        stage.Panel.SetOpponent(wolves, 5, 10, 10);

        // The same settings with level 1 must leave the text at 10 and the third star lit, while
        // the bar drops to 2 / 10 = 0.2.
        stage.Panel.SetOpponent(wolves, 2, 10, 1);

        Assert.Equal("10", stage.Panel.levelText!.Value);
        Assert.True(stage.Panel.star3!.ActiveSelf);
        Assert.Equal(0.2f, stage.Panel.frontHealthImage!.AnchorMax.X, 4);
        stage.Panel.SetOpponent(Kind("Bear"), 2, 10, 1);
        Assert.Equal("1", stage.Panel.levelText.Value);
        Assert.Equal("Bear", stage.Panel.opponentName!.Value);
    }

    [Fact]
    public void ThePanelPopsInOnceAndHidesFiveSecondsAfterTheLastHit()
    {
        using var stage = new BotStage();
        var panel = stage.Panel.healthParentObject!;
        Assert.False(panel.GameObject.ActiveSelf);

        stage.Panel.SetOpponent(Kind("Wolf"), 5, 10, 1);
        Assert.True(panel.GameObject.ActiveSelf);
        // The panel is active at once but starts at zero scale, and grows only as frames pass.
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        stage.H.Seconds(3f);
        Assert.Equal(Vector3.One, panel.LocalScale);

        // The second hit restarts the hide timer without replaying the growth: 4.8 s later the
        // panel still shows, 7.8 s after the first hit, and at 5.2 s it is gone.
        stage.Panel.SetOpponent(Kind("Wolf"), 4, 10, 1);
        Assert.Equal(Vector3.One, panel.LocalScale);
        stage.H.Seconds(4.8f);
        Assert.True(panel.GameObject.ActiveSelf);
        stage.H.Seconds(0.4f);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void AHitWolfUpdatesItsHealthBarAndThePanel()
    {
        using var stage = new BotStage();
        var wolf = stage.Wolf(new Vector3(40, 0, 0));
        stage.H.Frame();
        var bar = wolf.GetComponentInChildren<HealthBar>()!;
        Assert.Same(wolf, bar.bot);
        Assert.Equal(Vector3.One, bar.pivotTransform!.LocalScale);

        wolf.GetHit(stage.Player, wolf.MaxHealth / 4f);

        Assert.Equal(0.75f, bar.pivotTransform.LocalScale.X, 4);
        Assert.Same(wolf.botSettings, stage.Panel.CurrentBotSettings);
        Assert.Equal(0.75f, stage.Panel.frontHealthImage!.AnchorMax.X, 4);
    }
}
