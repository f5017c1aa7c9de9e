/*
 * Checks adverts and the buttons around them: reward videos, breaks between sessions, link and
 * share buttons, and the consent line. Most tests build a whole interface world, press real
 * buttons, run frames and read money, time scale and visible screens. Reward news can come from a
 * worker thread and is acted on in a later frame, so tests of a payment keep running frames for a
 * while before judging it. The spacing of breaks is tested on the provider alone, with a fake card
 * and clocks that the test sets.
 */
using Hearth;
using Hearth.Input;
using Hearth.Platform;
using Hearth.UI;
using Orvessa.Tests.Interface;
using Vantorin.Ad;
using Vantorin.Game;
using Vantorin.Localization;
using Vantorin.Settings;
using Vantorin.Utils;

namespace Orvessa.Tests.Advert;

public class AdTests
{
    /// <summary>
    /// The flags are set before the game scene loads, because the decision to show a break falls at
    /// the session's start. The tutorial follows the first-launch flag.
    /// </summary>
    private static InterfaceWorld AdWorld(bool firstLaunch = false, bool breaks = true) => new(ads: true, beforeGame: w =>
    {
        var customization = w.Registry.customiztionData;
        customization.firstLaunch = firstLaunch;
        customization.showTutorial = firstLaunch;
        AdBreaksSettings.BreaksEnabled = breaks;
    });

    /// <summary>
    /// Looked up on each use, so a test sees the card that exists at that moment, even after a
    /// scene change.
    /// </summary>
    private static AdCard Card => GameObject.FindObjectOfType<AdCard>()!;

    /// <summary>Ticks frames until the provider's worker-thread news has been handed over and acted on.</summary>
    private static void FramesUntil(InterfaceWorld world, Func<bool> done, float seconds = 5f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            Thread.Sleep(2);
            world.Frame();
        }
    }

    /// <summary>
    /// Wins a quest and returns the balance it left. Starting from 0 makes that balance the payment
    /// itself, so doubling is checked without assuming how the reward is worked out. Breaks are off
    /// so that no break card gets in the way of the reward card.
    /// </summary>
    private static (InterfaceWorld World, int Base) WonQuest()
    {
        var world = AdWorld(breaks: false);
        var quest = world.Registry.levelData[0];
        quest.reward = 100;
        quest.xpReward = 50;
        world.Registry.moneyData.Money = 0;
        world.Player.level = 10;
        world.Hud.Win.Win(world.Quests, quest);
        world.Frame();
        return (world, world.Registry.moneyData.Money);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DoubleRewardPaysAgainOnlyWhenTheRewardCardRunsToItsEnd(bool closeEarly)
    {
        var (world, paid) = WonQuest();
        using var _ = world;
        Assert.True(world.Hud.DoubleReward.Interactable);

        world.Hud.DoubleReward.button!.OnClick.Invoke();
        Assert.True(Card.IsShowing);
        Assert.Equal(0f, InterfaceWorld.TimeScale);
        if (closeEarly)
        {
            // The reward card can be closed by now but has not run its full time, so closing it
            // forfeits the reward.
            world.Seconds(2f);
            Assert.True(Card.CanClose);
            Card.closeButton!.OnClick.Invoke();
            FramesUntil(world, () => false, 0.3f);
            Assert.Equal(paid, world.Registry.moneyData.Money);
            // The offer stays on screen after an early close, so the player can try again; after a
            // payment it is gone.
            Assert.True(world.Hud.DoubleReward.GameObject.ActiveSelf);
        }
        else
        {
            // The world is held at time scale 0 here, so the card must count unscaled time to
            // reach its end.
            world.Seconds(Card.rewardSeconds + 0.1f);
            Assert.False(Card.IsShowing);
            FramesUntil(world, () => world.Registry.moneyData.Money != paid);
            Assert.Equal(2 * paid, world.Registry.moneyData.Money);
            Assert.False(world.Hud.DoubleReward.GameObject.ActiveSelf);
        }

        // The win screen still holds the world after the card is gone.
        Assert.True(world.Hud.Win.IsShown);
        Assert.Equal(0f, InterfaceWorld.TimeScale);
    }

    [Fact]
    public void OnlyTheButtonThatStartedTheVideoPaysAndOnlyOncePerVideo()
    {
        using var world = AdWorld(breaks: false);
        int paidA = 0, paidB = 0;
        RewardVideoButton Make(string name, Action reward)
        {
            var go = new GameObject(name);
            go.AddComponent<Button>();
            var b = go.AddComponent<RewardVideoButton>();
            b.SetReward(reward);
            return b;
        }

        var a = Make("A", () => paidA++);
        var b = Make("B", () => paidB++);
        // Gives the new components a frame before one of them is used.
        world.Frame();
        a.ShowIncentivized();
        var advert = AdvertService.Instance!;
        // Two completions for one video, and one more late: the provider's own thread reports them.
        var sdk = new Thread(() =>
        {
            advert.OnRewardedVideoFinished(1, "reward");
            advert.OnRewardedVideoFinished(1, "reward");
        });
        sdk.Start();
        // Joining makes sure both reports have been made before the frame that handles them;
        // without it the count would depend on thread timing.
        sdk.Join();
        world.Frame();
        // This report comes after the video was already paid, when no button is waiting any more.
        advert.OnRewardedVideoFinished(1, "reward");
        world.Frames(2);

        Assert.Equal(1, paidA);
        Assert.Equal(0, paidB);
    }

    [Fact]
    public void ARewardArrivingAfterTheSceneChangedPaysNothing()
    {
        var (world, paid) = WonQuest();
        using var _ = world;
        world.Hud.DoubleReward.button!.OnClick.Invoke();
        // The scene that held the button goes away while the card is still running, and the card
        // itself lives on into the menu.
        world.Harness.Engine.Scenes.LoadImmediate("menu");
        world.Frame();

        world.Seconds(Card.rewardSeconds + 0.5f);
        FramesUntil(world, () => false, 0.3f);

        Assert.Equal(paid, world.Registry.moneyData.Money);
        // Zero errors shows that the late reward was dropped quietly, not that paying failed on an
        // object that is gone.
        Assert.Equal(0, world.Harness.LogSink.Count(LogLevel.Error));
    }

    /// <summary>
    /// The cases are an ordinary session, a first launch with breaks on, and breaks turned off;
    /// only the first shows a break.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void ABreakComesAtASessionStartUnlessItIsTheFirstLaunchOrBreaksAreOff(bool firstLaunch, bool breaks, bool expected)
    {
        using var world = AdWorld(firstLaunch, breaks);
        world.Frames(2);
        Assert.Equal(expected, world.Hud.AdBreak.IsShown);
        if (expected)
        {
            Assert.Equal(0f, InterfaceWorld.TimeScale);
        }

        // The announcement lasts three steps, after which the card takes its place. The cases
        // without a break wait just as long, to show that no card turns up later.
        world.Seconds(3 * AdBreakScreen.STEP_SECONDS + 0.1f);
        Assert.False(world.Hud.AdBreak.IsShown);
        Assert.Equal(expected, Card.IsShowing);
        if (!expected)
        {
            Assert.Equal(1f, InterfaceWorld.TimeScale);
            return;
        }

        // A break can be closed only after its first seconds; then the world runs again.
        Assert.Equal(0f, InterfaceWorld.TimeScale);
        // The card is still locked, so this press must do nothing.
        world.Harness.Tap(Key.Escape);
        Assert.True(Card.IsShowing);
        world.Seconds(Card.breakLockSeconds);
        world.Harness.Tap(Key.Escape);
        Assert.False(Card.IsShowing);
        Assert.Equal(1f, InterfaceWorld.TimeScale);
        // The Escape that closed the card must not open the pause menu as well.
        Assert.False(world.Hud.Pause.IsShown);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheFirstLaunchEndsWithTheFirstSessionUnlessTheCreationIsStillDue(bool creationOpen, bool breakNext)
    {
        using var world = AdWorld(firstLaunch: true);
        // While creation is still due, the first session does not use up the first launch, so the
        // next session counts as a first launch too and has no break.
        world.Session.firstLaunchStillDue = creationOpen;
        world.Frames(2);
        Assert.False(world.Hud.AdBreak.IsShown);

        // Loading the game again ends the first session and starts a second one, where the stored
        // flag decides about the break.
        world.Harness.Engine.Scenes.LoadImmediate("game");
        world.Frames(3);

        Assert.Equal(creationOpen, world.Registry.customiztionData.firstLaunch);
        Assert.Equal(breakNext, world.Hud.AdBreak.IsShown);
    }

    [Fact]
    public void BreaksComeAgainOnlyAfterTheirSpacing()
    {
        // The provider reads both clocks through lambdas that capture these variables, so
        // assigning to them moves time.
        float now = 0f, sceneAge = 0f;
        var card = new CountingCard();
        var provider = new LocalAdProvider(card, () => now, () => sceneAge);
        using var harness = new Hearth.Testing.EngineHarness();
        provider.Initialize(string.Empty, new NullListener());

        provider.ShowInterstitial();
        // Clears the card, so that a card still showing cannot be the reason for the refusals
        // below.
        card.Showing = false;
        now = LocalAdProvider.BREAK_SPACING - 1f;
        Assert.False(provider.IsInterstitialReady);
        now = LocalAdProvider.BREAK_SPACING + 1f;
        // The spacing has now passed, but the scene is too old: a break needs both conditions at
        // once.
        sceneAge = LocalAdProvider.SESSION_START_WINDOW + 1f;
        Assert.False(provider.IsInterstitialReady);
        sceneAge = 0.1f;
        Assert.True(provider.IsInterstitialReady);
        // Asking whether a break is ready must not show one, so the count stays at the single
        // explicit call.
        Assert.Equal(1, card.Breaks);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Hindi")]
    public void RewardLabelShowsTheAmountInPlaceOfThePlaceholder(string language)
    {
        using var world = AdWorld();
        LocalizationService.Instance!.Localization = language;
        var go = new GameObject("Reward");
        var button = go.AddComponent<RewardVideoButton>();
        button.label = UiFactory.Label("Label", world.Hud.Canvas.Transform, string.Empty, new System.Numerics.Vector2(300, 40));

        button.SetReward(() => { }, 60);

        Assert.Contains("60", button.label.Value);
        // Hindi text has a placeholder of its own, so both forms must be gone whichever language
        // is set.
        Assert.DoesNotContain(RewardVideoButton.PLACEHOLDER, button.label.Value);
        Assert.DoesNotContain(RewardVideoButton.HINDI_PLACEHOLDER, button.label.Value);
    }

    [Theory]
    [InlineData("https://orvessa.example/page", true)]
    [InlineData("http://orvessa.example/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url; rm -rf ~", false)]
    public void LinkButtonsOpenOnlyWebPages(string url, bool opened)
    {
        using var world = new InterfaceWorld(loadGame: false);
        var link = new GameObject("Link").AddComponent<OpenURL>();
        link.url = url;

        link.Open();

        Assert.Equal(opened, world.Harness.Backend.OpenedUrls.Count == 1);
        // A refused address leaves one warning; an opened one leaves none.
        Assert.Equal(opened ? 0 : 1, world.Harness.LogSink.Count(LogLevel.Warning));
    }

    [Fact]
    public void MenuRatesSharesAndOpensTheSite()
    {
        using var world = new InterfaceWorld(loadGame: false);
        world.Harness.Engine.Scenes.LoadImmediate("menu");
        world.Frame();
        var extras = world.Menu.Extras.Transform;
        Button Find(string name) => extras.Find(name)!.GameObject.GetComponent<Button>()!;

        // The order of the presses matters: the checks below expect the rating page at index 0 and
        // the site at index 1.
        Find("rateUs").OnClick.Invoke();
        Find("website").OnClick.Invoke();
        Find("share").OnClick.Invoke();
        world.Frame();

        // Sharing opens no page, so there are only two; it puts the share text and the site's
        // address on the clipboard.
        Assert.Equal(2, world.Harness.Backend.OpenedUrls.Count);
        Assert.EndsWith(Application.Identifier, world.Harness.Backend.OpenedUrls[0]);
        string copied = world.Harness.Backend.Clipboard!;
        Assert.StartsWith(LocalizationService.Instance!.GetTextByKey("shareText"), copied);
        Assert.Contains(world.Harness.Backend.OpenedUrls[1], copied);
        var notice = extras.Find("ShareNotice")!.GameObject;
        Assert.True(notice.ActiveSelf);
        Assert.Equal(InterfaceWorld.T("shareCopied"), notice.GetComponent<Text>()!.Value);
        // The notice goes away by itself within 3.5 seconds.
        world.Seconds(3.5f);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void ConsentLineOffersRevokeOnlyWhileObtainedAndFollowsTheLanguage()
    {
        using var world = AdWorld();
        // Stored before the menu loads, so the consent line finds it when it is set up.
        Preferences.SetString(LocalAdProvider.CONSENT_KEY, nameof(ConsentStatus.Obtained));
        world.Harness.Engine.Scenes.LoadImmediate("menu");
        world.Frame();
        // The settings panel is still closed at this point, so the search has to include inactive
        // objects.
        var consent = GameObject.FindObjectOfType<SettingRevokeConsentOnMobile>(includeInactive: true)!;
        world.Menu.SettingsPanel.SetActive(true);
        world.Frame();
        Assert.Equal(InterfaceWorld.T("Settings_ConsentStatus") + " Obtained", consent.status!.Value);
        Assert.True(consent.revokeConsent!.GameObject.ActiveSelf);
        Assert.False(consent.statusRestartApp!.GameObject.ActiveSelf);

        consent.revokeConsent.OnClick.Invoke();

        // Revoking changes the line, the button and the restart hint at once; no frame runs
        // between the press and these checks.
        Assert.Equal(InterfaceWorld.T("Settings_ConsentStatus") + " Required", consent.status.Value);
        Assert.False(consent.revokeConsent.GameObject.ActiveSelf);
        Assert.True(consent.statusRestartApp.GameObject.ActiveSelf);
        LocalizationService.Instance!.Localization = "German";
        // A language change rewrites text that is already on screen, again without a frame.
        Assert.StartsWith(LocalizationService.Instance.GetTextByKey("Settings_ConsentStatus"), consent.status.Value);
    }

    /// <summary>
    /// Counts breaks and stays showing until the test clears the flag. It does not call ranOut, so
    /// a reward shown on it would not finish.
    /// </summary>
    private sealed class CountingCard : IAdCard
    {
        public bool Showing;
        public int Breaks;

        public bool IsShowing => Showing;

        public void ShowBreak()
        {
            Breaks++;
            Showing = true;
        }

        public void ShowReward(Action ranOut) => Showing = true;
    }

    private sealed class NullListener : IAdProviderListener
    {
        public void OnInitialized(IReadOnlyList<string> errors)
        {
        }

        public void OnRewardedVideoFinished(int amount, string name)
        {
        }
    }
}
