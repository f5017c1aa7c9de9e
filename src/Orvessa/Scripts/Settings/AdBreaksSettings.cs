using Hearth;
using Hearth.Platform;
using Vantorin.Localization;

namespace Vantorin.Settings;

/// <summary>
/// The breaks selector: either arrow turns the break cards between sessions on or off. Reward cards are not
/// affected, since the player asks for those.
/// </summary>
public sealed class AdBreaksSettings : Script
{
    public const string PREFERENCE_KEY = "adBreaks";

    public ISettingsButton? moveRightButton;
    public ISettingsButton? moveLeftButton;
    public ILocalizedText? textCurrentState;

    private LocalizationService? subscribed;

    /// <summary>On unless the player turned them off; a garbled stored value counts as on.</summary>
    public static bool BreaksEnabled
    {
        get => Preferences.GetInt(PREFERENCE_KEY, 1) != 0;
        set => Preferences.SetInt(PREFERENCE_KEY, value ? 1 : 0);
    }

    public void ChangeState()
    {
        BreaksEnabled = !BreaksEnabled;
        Refresh();
    }

    protected override void Start()
    {
        moveRightButton?.AddListener(ChangeState);
        moveLeftButton?.AddListener(ChangeState);
        subscribed = LocalizationService.Instance;
        if (subscribed is not null)
        {
            subscribed.OnChangeLocalization += Refresh;
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        moveRightButton?.RemoveListener(ChangeState);
        moveLeftButton?.RemoveListener(ChangeState);
        if (subscribed is not null)
        {
            subscribed.OnChangeLocalization -= Refresh;
            subscribed = null;
        }
    }

    private void Refresh()
    {
        if (textCurrentState is null || LocalizationService.Instance is not { } service)
        {
            return;
        }

        textCurrentState.Value = service.GetTextByKey(BreaksEnabled ? LocalizationKeys.SOUND_ON : LocalizationKeys.SOUND_OFF);
        textCurrentState.Font = service.GetFontByLocalization();
    }
}
