/*
 * Ties one button press to one payment. OnEnable subscribes GiveReward to the ad network and
 * enters the button in a list shared with the other reward buttons. ShowIncentivized disarms that
 * whole list, arms this button and starts the video. The network's completion event then reaches
 * each subscribed button, and the activated flag decides which one runs RewardAction and saves.
 * OnDisable undoes the subscription and the list entry.
 */
using System.Globalization;
using Hearth;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Localization;
using Vantorin.Utils;

namespace Vantorin.Ad;

/// <summary>
/// A button that plays a rewarded video for a reward. Only the button that started the video pays, and only once
/// per finished video: a second, late or stray completion finds no button armed.
/// </summary>
public sealed class RewardVideoButton : Script, IRewardVideoButton
{
    public const string PLACEHOLDER = "???";
    public const string HINDI_PLACEHOLDER = "\\\\\\";

    public Action? RewardAction { get; set; }

    public Button? button;

    /// <summary>The label under the button that <see cref="SetReward(Action, int)"/> fills.</summary>
    public Text? label;

    public bool activated;

    /// <summary>
    /// Kept from OnEnable so that OnDisable unsubscribes from the same network object, even if
    /// AdController.ad has changed since.
    /// </summary>
    private IAdNetwork? listening;


    /// <summary>Every reward button of this engine; the one that starts a video disarms the others.</summary>
    private static List<RewardVideoButton> RewardButtons => EngineList<RewardVideoButton>.Current.Items;

    public bool Interactable
    {
        get => button?.Interactable ?? false;
        set
        {
            if (button is not null)
            {
                button.Interactable = value;
            }
        }
    }

    public void SetVisible(bool visible) => GameObject.SetActive(visible);

    public void SetReward(Action action) => RewardAction = action;

    public void SetReward(Action action, int rewardAmount)
    {
        RewardAction = action;
        if (label is null)
        {
            return;
        }

        string text = UiTexts.T("getReward");
        string amount = rewardAmount.ToString(CultureInfo.InvariantCulture);
        bool hindi = LocalizationService.Instance?.Localization == LocalizationService.HINDI;
        // With an amount of 50, a text "Get ???" becomes "Get 50"; in Hindi three backslashes are
        // swapped instead, but only where the text holds them.
        string placeholder = hindi && text.Contains(HINDI_PLACEHOLDER, StringComparison.Ordinal) ? HINDI_PLACEHOLDER : PLACEHOLDER;
        UiTexts.Show(label, text.Replace(placeholder, amount, StringComparison.Ordinal));
    }

    public void ShowIncentivized()
    {
        if (AdController.Instance is not { IsRewardedVideoLoaded: true } ads)
        {
            return;
        }

        foreach (var other in RewardButtons)
        {
            other.activated = false;
        }

        // Set after the loop, which clears this button too, and before the show call, so a
        // completion raised during that call finds it armed.
        activated = true;
        ads.ShowIncentivized();
    }

    public void GiveReward()
    {
        bool pay = activated;
        // Cleared before the action runs, so a completion raised from inside it cannot pay twice.
        activated = false;
        if (!pay)
        {
            return;
        }

        RewardAction?.Invoke();
        // Saved after the action, so the stored data holds what the reward changed.
        GameData.Instance?.saveData?.Save();
    }

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        button?.OnClick.SetListener(ShowIncentivized);
        listening = AdController.Instance?.ad;
        if (listening is not null)
        {
            listening.UserWatchedRewardedVideo += GiveReward;
        }

        var buttons = RewardButtons;
        if (!buttons.Contains(this))
        {
            buttons.Add(this);
        }

        foreach (var other in buttons)
        {
            other.activated = false;
        }
    }

    /// <summary>
    /// A debug build keeps the button pressable with no video ready; ShowIncentivized then returns
    /// without arming anything.
    /// </summary>
    protected override void Update() => Interactable = (AdController.Instance?.IsRewardedVideoLoaded ?? false) || Hearth.Platform.Application.IsDebugBuild;

    protected override void OnDisable()
    {
        if (listening is not null)
        {
            listening.UserWatchedRewardedVideo -= GiveReward;
            listening = null;
        }

        activated = false;
        RewardButtons.Remove(this);
    }
}
