/*
 * Builds the advertising objects in code and connects their fields by hand. CreateServices puts
 * the dispatcher, the ad card, the advert service and the ad controller on one object, with the
 * card's window as a child, and hands the card to the service through a local provider.
 * CreateBreakScreen and MakeRewardButton work apart from that, adding components to a root or
 * button the caller already has.
 */
using Hearth;
using Hearth.UI;
using Vantorin.Ad;
using Vantorin.Game;
using Vantorin.Utils;
using static Vantorin.Content.Wiring.HudWidgets;

namespace Vantorin.Content.Wiring;

/// <summary>
/// The run-long advertising services (the dispatcher, the wrapper over our local provider with its card, the ad
/// controller) and the world scene's ad-break countdown.
/// </summary>
public static class AdAssembly
{
    /// <summary>Call while building the first scene; everything made here survives later loads.</summary>
    public static AdController CreateServices()
    {
        // One object carries all the service components, so they live and die together.
        var services = new GameObject("Advertising");
        services.AddComponent<MainThreadDispatcher>();
        var card = BuildCard(services.Transform);
        // The card has to exist by now, because the provider takes it in its constructor.
        var advert = services.AddComponent<AdvertService>();
        advert.provider = new LocalAdProvider(card);
        return services.AddComponent<AdController>();
    }

    /// <summary>The countdown before a break, held by the world scene's clock; sets the session's <c>adBreak</c>.</summary>
    public static AdBreakScreen CreateBreakScreen(GameObject root, GameTimeController time, GameState? game)
    {
        // The widgets are built first and assigned to the component afterwards, so the window is
        // complete before it is hidden.
        var screen = Modal("AdBreakScreen", root.Transform, 45);
        var card = Card("Card", screen.Transform, V(760, 300));
        var warning = Value(card.Transform, "Warning", V(680, 120), 40, TextAnchor.MiddleCenter, Hearth.UI.UiTheme.Ink, wrap: true);
        Place(warning.RectTransform, V(0.5f, 1), V(0, -40), V(0.5f, 1));
        var dots = Value(card.Transform, "Countdown", V(300, 100), 80, TextAnchor.MiddleCenter, Hearth.UI.UiTheme.AmberDeep, font: NumberFont);
        Place(dots.RectTransform, V(0.5f, 0), V(0, 30), V(0.5f, 0));

        // The component sits on the root, not on the window, so hiding the window does not
        // deactivate the script that has to show it again.
        var adBreak = root.AddComponent<AdBreakScreen>();
        adBreak.timeController = time;
        adBreak.window = screen.GameObject;
        adBreak.showAdWarningText = warning;
        adBreak.countdownText = dots;
        screen.GameObject.SetActive(false);
        // Without a game state the screen is still built and returned, and the caller must keep
        // the reference itself.
        if (game is not null)
        {
            game.adBreak = adBreak;
        }

        return adBreak;
    }

    /// <summary>Turns a button into a rewarded-video button that bounces when a video is ready.</summary>
    public static RewardVideoButton MakeRewardButton(Button button, Text? label = null)
    {
        // Both components go on the button's own object and each gets its own reference to the
        // button. The label is optional and is passed on as null when absent.
        var reward = button.GameObject.AddComponent<RewardVideoButton>();
        reward.button = button;
        reward.label = label;
        button.GameObject.AddComponent<ButtonInterractibleAnimation>().button = button;
        return reward;
    }

    /// <summary>
    /// Builds the window under the parent but adds the AdCard component to the parent itself, which
    /// is why CreateServices ends up with it on the services object.
    /// </summary>
    private static AdCard BuildCard(Transform parent)
    {
        var screen = Modal("AdCard", parent, 95);
        var card = Card("Card", screen.Transform, V(1180, 800));
        var title = Value(card.Transform, "Title", V(1060, 70), 46, TextAnchor.MiddleCenter, Hearth.UI.UiTheme.AmberDeep, wrap: true);
        Place(title.RectTransform, V(0.5f, 1), V(0, -30), V(0.5f, 1));

        // The offsets from the top follow from the heights: the title ends at 30 + 70 = 100, the
        // picture runs from 112 to 542 and the tip starts at 556. Changing one height means moving
        // what lies below it.
        var frame = UiFactory.Rect("Picture", card.Transform, V(960, 430));
        Place(frame, V(0.5f, 1), V(0, -112), V(0.5f, 1));
        var picture = frame.GameObject.AddComponent<RawImage>();
        picture.Texture = MenuBackdrop.Texture;
        picture.RaycastTarget = false;
        // A child of the picture frame, so it stays centred on the picture if the frame moves.
        var dragon = Icon(frame, HudIcons.Dragon, 220, Hearth.Color.FromHex("#f3b45a"));
        Place(dragon.RectTransform, V(0.5f, 0.5f), V(0, 0));

        var tip = Value(card.Transform, "Tip", V(1040, 100), 34, TextAnchor.MiddleCenter, Hearth.UI.UiTheme.Ink, wrap: true);
        Place(tip.RectTransform, V(0.5f, 1), V(0, -556), V(0.5f, 1));

        var bar = UiFactory.Bar("Progress", card.Transform, V(700, 26), Hearth.UI.UiTheme.Amber, 0);
        // The factory returns an element inside the bar, so its parent is placed to move the whole
        // bar. The cast throws if that parent is not a RectTransform.
        Place((RectTransform)bar.Transform.Parent!, V(0.5f, 0), V(-120, 58), V(0.5f, 0.5f));
        var seconds = Value(card.Transform, "Seconds", V(90, 60), 40, TextAnchor.MiddleCenter, Hearth.UI.UiTheme.InkSoft, font: NumberFont);
        Place(seconds.RectTransform, V(0.5f, 0), V(290, 58), V(0.5f, 0.5f));
        var note = Value(card.Transform, "Note", V(700, 40), 26, TextAnchor.MiddleCenter, Hearth.UI.UiTheme.InkSoft, wrap: true);
        Place(note.RectTransform, V(0.5f, 0), V(-120, 100), V(0.5f, 0.5f));

        var close = Button(card.Transform, "close", V(240, 76), ButtonStyle.Secondary);
        Place(close.RectTransform, V(1, 0), V(-40, 30), V(1, 0));

        // The card hides its window, so it cannot live on it.
        var ad = parent.GameObject.AddComponent<AdCard>();
        // The card script receives its widgets only through these fields, so a new widget needs an
        // assignment here as well.
        ad.window = screen.GameObject;
        ad.title = title;
        ad.tip = tip;
        ad.countdown = seconds;
        ad.note = note;
        ad.progress = bar;
        ad.closeButton = close;
        return ad;
    }
}
