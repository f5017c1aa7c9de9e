/*
 * Covers the three ways the game speaks to the player: the message box that pauses, the short
 * notice that fades, and the popups that rise from a place in the world. Tests call the
 * controllers in world.Hud directly, then step time to see what moves. Pausing separates game
 * time, which stops, from real time, which Seconds keeps advancing. Popups are pooled, so the
 * controller's popups list holds just those on show and finished objects are used again.
 */
using System.Numerics;
using Hearth;
using Vantorin.Content.Wiring;
using Vantorin.Game;
using Vantorin.Utils.Pool;

namespace Orvessa.Tests.Interface;

public class MessageAndPopupTests
{
    /// <summary>
    /// MessageShown is raised by closing, not by opening. Both buttons are pressed in one frame,
    /// yet the box stays up until a later frame and announces itself once. The pause must end with
    /// it.
    /// </summary>
    [Fact]
    public void MessageBoxPausesUntilClosedAndAnnouncesOneFrameLater()
    {
        using var world = new InterfaceWorld();
        var box = world.Hud.Message;
        int shown = 0;
        box.MessageShown += () => shown++;

        box.ShowWithPause("FamilyTutorial", "");
        Assert.True(box.IsShown);
        Assert.Equal(0f, InterfaceWorld.TimeScale);
        Assert.Equal(InterfaceWorld.T("FamilyTutorial"), box.messageText!.Value);
        Assert.Equal("", box.shortDescriptionText!.Value);

        box.closeButton2!.OnClick.Invoke();
        box.closeButton!.OnClick.Invoke();
        Assert.True(box.IsShown);
        Assert.Equal(0, shown);
        world.Frames(2);
        Assert.False(box.IsShown);
        Assert.Equal(1, shown);
        Assert.Equal(1f, InterfaceWorld.TimeScale);
    }

    /// <summary>
    /// By 2 s the first notice is about half faded, so the second has to reset the alpha as well as
    /// the text. Five paused seconds must not use up its time, while 5.5 s of running time does.
    /// </summary>
    [Fact]
    public void ANewNoticeReplacesTheOldAtFullOpacityAndFadesOnGameTime()
    {
        using var world = new InterfaceWorld();
        var notice = world.Hud.FastMessage;

        notice.Write("first");
        world.Seconds(2f);
        Assert.InRange(notice.textUI!.Color.A, 0.3f, 0.7f);
        notice.Write("second");
        Assert.Equal("second", notice.textUI.Value);
        Assert.Equal(1f, notice.textUI.Color.A);

        world.Hud.Time.Pause();
        world.Seconds(5f);
        Assert.True(notice.IsShowing);
        world.Hud.Time.Resume();
        world.Seconds(5.5f);
        Assert.False(notice.IsShowing);
    }

    /// <summary>
    /// The notice is at full opacity after 3.9 s and only slightly faded at 5.1 s, all while
    /// paused. The narrow range catches both a fade that has not begun and one that runs too fast.
    /// Reset hides it without waiting.
    /// </summary>
    [Fact]
    public void RealTimeNoticeHoldsThenFadesWhilePaused()
    {
        using var world = new InterfaceWorld();
        var notice = world.Hud.FastMessage;
        world.Hud.Time.Pause();

        notice.WriteRealtime("paused");
        world.Seconds(3.9f);
        Assert.Equal(1f, notice.textUI!.Color.A);
        world.Seconds(1.2f);
        Assert.InRange(notice.textUI.Color.A, 0.97f, 0.995f);
        notice.Reset();
        Assert.False(notice.IsShowing);
    }

    /// <summary>
    /// Shown for 2 s with a hold of 0.7 s. At 0.6 s nothing has changed, and at 0.8 s it has risen.
    /// At 2.1 s it is invisible but still active, and by 2.8 s it is back in the pool.
    /// </summary>
    [Fact]
    public void PopupHoldsThenRisesFadesAndGoesBackToThePool()
    {
        using var world = new InterfaceWorld();
        var at = new Vector3(3, 1, 5);
        world.Hud.Popups.Show(at, "-12", Color.Red, 2f, 0.7f);
        var obj = Assert.Single(world.Hud.Popups.popups);
        var popup = obj.GetComponent<Popup>()!;
        Assert.Equal("-12", popup.worldText!.Value);

        world.Seconds(0.6f);
        Assert.Equal(at, obj.Transform.Position);
        Assert.Equal(1f, popup.worldText.Color.A);

        world.Seconds(0.2f);
        Assert.True(obj.Transform.Position.Y > at.Y);
        // The range fits 1 - 0.8 / 2 = 0.6, time counted from showing. Counting from the end of
        // the hold would give about 0.92 and fail.
        Assert.InRange(popup.worldText.Color.A, 0.55f, 0.66f);

        world.Seconds(1.3f);
        Assert.Equal(0f, popup.worldText.Color.A);
        Assert.True(obj.ActiveSelf);
        world.Seconds(0.7f);
        Assert.False(obj.ActiveSelf);
        Assert.Empty(world.Hud.Popups.popups);

        world.Hud.Popups.Show(at, "-3", Color.Red);
        // The same object must come back, which shows that it was returned to the pool and not
        // destroyed.
        Assert.Same(obj, Assert.Single(world.Hud.Popups.popups));
    }

    /// <summary>
    /// Three paused seconds must leave place, colour and alpha untouched. After resuming, the icon
    /// has to fade in step with the text, so both alphas are compared with each other and not with
    /// a fixed number.
    /// </summary>
    [Fact]
    public void PopupShownWhilePausedNeitherMovesNorFades()
    {
        using var world = new InterfaceWorld();
        world.Hud.Time.Pause();
        var at = new Vector3(0, 2, 0);
        world.Hud.Popups.ShowXp(at, "+8");
        var obj = Assert.Single(world.Hud.Popups.popups);
        var popup = obj.GetComponent<PopupXp>()!;

        world.Seconds(3f);
        Assert.True(at == obj.Transform.Position, $"{obj.Transform.Position} {obj.Transform.Parent?.GameObject.Name}");
        Assert.Equal(1f, popup.worldText!.Color.A);
        Assert.True(popup.xpColor.R == popup.worldText.Color.R, $"color {popup.worldText.Color} xp {popup.xpColor}");
        Assert.Equal(1f, popup.iconSprite!.Color.A);

        world.Hud.Time.Resume();
        world.Seconds(1f);
        Assert.True(obj.Transform.Position.Y > at.Y);
        Assert.Equal(popup.worldText.Color.A, popup.iconSprite.Color.A, 3);
    }

    /// <summary>
    /// The instance is static and outlives a scene change as a reference, so it must be replaced by
    /// the new scene's controller. The new one starts with an empty list, which is why one Show
    /// leaves exactly one popup.
    /// </summary>
    [Fact]
    public void ANewSceneGetsItsOwnPopupController()
    {
        using var world = new InterfaceWorld();
        var first = PopupController.Instance;
        world.Harness.Engine.Scenes.LoadImmediate("game");
        world.Frames(2);
        Console.WriteLine($"first alive {first.IsAlive()} same {ReferenceEquals(first, world.Hud.Popups)} new alive {world.Hud.Popups.IsAlive()}");

        Assert.NotSame(first, PopupController.Instance);
        Assert.True(PopupController.Instance.IsAlive());
        PopupController.Instance!.Show(Vector3.Zero, "+1", Color.Green);
        Assert.Single(PopupController.Instance.popups);
    }

    /// <summary>
    /// The holder carries the name in POOL_OBJECT_NAME and is filled with the popup templates under
    /// their own names, which is how the node is found below. The two frames let the pool set
    /// itself up before PoolLibrary is read.
    /// </summary>
    [Fact]
    public void PopupsComeFromTheScenePoolWhenItHoldsThem()
    {
        using var world = new InterfaceWorld();
        var holder = new GameObject(ObjectPoolManager.POOL_OBJECT_NAME);
        var pool = holder.AddComponent<ObjectPoolManager>();
        foreach (var template in HudAssembly.PopupTemplates)
        {
            pool.Add(template, template.Name, 4);
        }

        world.Frames(2);
        var node = pool.PoolLibrary!.Find(PopupController.POPUP)!;

        world.Hud.Popups.Show(Vector3.Zero, "-5", Color.Red, 0.5f);
        var shown = Assert.Single(world.Hud.Popups.popups);
        // Membership in the node's instances shows that the popup was taken from this pool and not
        // created beside it.
        Assert.Contains(node.Instances, i => i.SceneObject == shown);
        world.Seconds(0.7f);
        Assert.False(shown.ActiveSelf);
        Assert.Empty(world.Hud.Popups.popups);
    }

    /// <summary>
    /// The font is chosen for each text, not for the language alone: "-12" keeps the Latin font
    /// under Hindi, while a translated phrase gets the Hindi one. The popups are read in the order
    /// they were shown.
    /// </summary>
    [Fact]
    public void SignsAndNumbersKeepTheLatinFontWhereTheLanguagesFontWouldTurnThemIntoLetters()
    {
        using var world = new InterfaceWorld();
        Vantorin.Localization.LocalizationService.Instance!.Localization = "Hindi";

        world.Hud.Popups.Show(Vector3.Zero, "-12", Color.Red);
        world.Hud.Popups.Show(Vector3.Zero, InterfaceWorld.T("itemPicked"), Color.Red);

        var texts = world.Hud.Popups.popups.Select(p => p.GetComponent<Popup>()!.worldText!).ToArray();
        Assert.Same(UiTexts.LatinFont, texts[0].Font);
        Assert.Equal(Vantorin.Localization.LocalizationFonts.HINDI_FONT, texts[1].Font!.Name);
    }

    /// <summary>
    /// Rounds to the nearest whole number with halves going up, so 2.5 gives 3 where rounding to
    /// even would give 2. A value that would round to zero becomes 1 or -1 by its sign, as 0.3 and
    /// -0.2 show. Only a true zero and NaN read as "0".
    /// </summary>
    [Theory]
    [InlineData(1.12f, "1")]
    [InlineData(1.6800001f, "2")]
    [InlineData(2.5f, "3")]
    [InlineData(12f, "12")]
    [InlineData(0.3f, "1")]
    [InlineData(-0.2f, "-1")]
    [InlineData(0f, "0")]
    [InlineData(float.NaN, "0")]
    public void NumbersAPlayerReadsAreWholeAndAHitNeverReadsAsNothing(float value, string shown)
    {
        Assert.Equal(shown, PopupController.DisplayNumber(value));
    }

    /// <summary>
    /// The second popup is asked for only 0.5 above the first, closer than the 0.6 allowed, so
    /// nearby places must be spread too and not just equal ones.
    /// </summary>
    [Fact]
    public void PopupsShownTogetherAtOnePlaceSpreadApartAndALaterOneComesBackToItsPlace()
    {
        using var world = new InterfaceWorld();
        var at = new Vector3(3, 1, 5);
        world.Hud.Popups.Show(at, "-1", Color.Red);
        world.Hud.Popups.ShowXp(at + new Vector3(0, 0.5f, 0), "12");
        world.Hud.Popups.Show(at, "-1", Color.Red);
        var spots = world.Hud.Popups.popups.Select(p => p.Transform.Position).ToArray();
        // Starting j at i + 1 compares each pair once and no popup with itself.
        for (int i = 0; i < spots.Length; i++)
            for (int j = i + 1; j < spots.Length; j++)
                Assert.True(Vector3.Distance(spots[i], spots[j]) > 0.6f, $"popups {i} and {j} overlap at {spots[i]} and {spots[j]}");

        // After 3 s the earlier popups are gone, so the place is free and the new one must stand
        // exactly on it.
        world.Seconds(3f);
        world.Hud.Popups.Show(at, "-1", Color.Red);
        Assert.Equal(at, Assert.Single(world.Hud.Popups.popups).Transform.Position);
    }
}
