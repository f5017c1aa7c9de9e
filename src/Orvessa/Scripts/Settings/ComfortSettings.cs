/*
 * Connects settings widgets to the values stored through ComfortPreferences; the selectors and the
 * slider keep no copy of their own. Start attaches the listeners and paints the stored value, then
 * each player action writes the preference and repaints from what was stored. Text size and volume
 * are also applied at once, while the flag selector only raises Changed for others to act on. The
 * sub-screen stores nothing: it shows and hides a panel and shares Escape with the menu through
 * SettingsEscape.
 */
using Hearth;
using Hearth.UI;
using Vantorin.Localization;

namespace Vantorin.Settings;

/// <summary>An on/off selector over one stored flag: either arrow turns it over.</summary>
public class FlagSettings : Script
{
    public string key = "";
    public bool fallback;
    public ISettingsButton? moveRightButton;
    public ISettingsButton? moveLeftButton;
    public ILocalizedText? textCurrentState;

    /// <summary>Raised with the new value after the player turned it.</summary>
    public event Action<bool>? Changed;

    /// <summary>
    /// Read from the preferences on each access, so key and fallback must be set before Start
    /// paints the state.
    /// </summary>
    public bool Value => ComfortPreferences.GetFlag(key, fallback);

    protected override void Start()
    {
        moveRightButton?.AddListener(Toggle);
        moveLeftButton?.AddListener(Toggle);
        if (LocalizationService.Instance is { } service) service.OnChangeLocalization += ShowState;
        ShowState();
    }

    protected override void OnDestroy()
    {
        moveRightButton?.RemoveListener(Toggle);
        moveLeftButton?.RemoveListener(Toggle);
        if (LocalizationService.Instance is { } service) service.OnChangeLocalization -= ShowState;
    }

    public void Toggle()
    {
        ComfortPreferences.SetFlag(key, !Value);
        ShowState();
        // Raised after the flag is stored, so a handler that reads the preference sees the new
        // value too.
        Changed?.Invoke(Value);
    }

    private void ShowState()
    {
        if (textCurrentState is null || LocalizationService.Instance is not { } service) return;
        textCurrentState.Value = service.GetTextByKey(Value ? LocalizationKeys.SOUND_ON : LocalizationKeys.SOUND_OFF);
        textCurrentState.Font = service.GetFontByLocalization();
    }
}

/// <summary>The text size selector: small, normal, large, applied to every text at once (no wrapping).</summary>
public class TextSizeSettings : Script
{
    public ISettingsButton? moveRightButton;
    public ISettingsButton? moveLeftButton;
    public ILocalizedText? textCurrentState;

    protected override void Start()
    {
        moveRightButton?.AddListener(Larger);
        moveLeftButton?.AddListener(Smaller);
        if (LocalizationService.Instance is { } service) service.OnChangeLocalization += ShowState;
        ShowState();
    }

    protected override void OnDestroy()
    {
        moveRightButton?.RemoveListener(Larger);
        moveLeftButton?.RemoveListener(Smaller);
        if (LocalizationService.Instance is { } service) service.OnChangeLocalization -= ShowState;
    }

    public void Larger() => Step(1);

    public void Smaller() => Step(-1);

    private void Step(int by)
    {
        // The property clamps the index: at large, 2 + 1 is stored as 2, so the arrow changes
        // nothing.
        ComfortPreferences.TextSizeIndex += by;
        ComfortPreferences.ApplyTextSize();
        ShowState();
    }

    private void ShowState()
    {
        if (textCurrentState is null || LocalizationService.Instance is not { } service) return;
        textCurrentState.Value = service.GetTextByKey(ComfortPreferences.TextSizeKeys[ComfortPreferences.TextSizeIndex]);
        textCurrentState.Font = service.GetFontByLocalization();
    }
}

/// <summary>A volume slider (0..100 in steps of 5) over one stored volume, heard at once.</summary>
public class VolumeSettings : Script
{
    public string key = ComfortPreferences.MASTER_VOLUME_KEY;
    public Slider? slider;
    public Text? percent;

    protected override void Start()
    {
        if (slider is null) return;
        slider.MinValue = 0;
        // Twenty steps of 5 percent cover 0..100.
        slider.MaxValue = 20;
        slider.WholeNumbers = true;
        // Whole-number division: a stored 73 puts the slider on step 14, while the text reads 73 %
        // until the slider moves and stores a multiple of 5.
        slider.SetValueWithoutNotify(ComfortPreferences.GetVolume(key) / 5);
        slider.OnValueChanged.AddListener(SetSteps);
        ShowState();
    }

    protected override void OnDestroy() => slider?.OnValueChanged.RemoveListener(SetSteps);

    public void SetSteps(float steps)
    {
        ComfortPreferences.SetVolume(key, (int)MathF.Round(steps) * 5);
        // Reapplies the master and both channels, so it serves whichever volume key is set; with
        // the sound switch off, the master stays at 0.
        ComfortPreferences.ApplyVolumes();
        ShowState();
    }

    private void ShowState()
    {
        if (percent is not null) percent.Value = ComfortPreferences.GetVolume(key).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
    }
}

/// <summary>A screen opened over the settings by a button; its back button or Escape closes it.</summary>
public class SettingsSubScreen : Script
{
    public GameObject? screen;
    public Button? openButton;
    public Button? closeButton;
    public Selectable? firstSelected;

    public bool IsOpen => screen is { ActiveSelf: true };

    protected override void Awake()
    {
        openButton?.OnClick.AddListener(Open);
        closeButton?.OnClick.AddListener(Close);
    }

    public void Open()
    {
        // Focus then goes to firstSelected, or to the close button when none is set.
        screen?.SetActive(true);
        (firstSelected ?? closeButton)?.Select();
    }

    public void Close()
    {
        screen?.SetActive(false);
        openButton?.Select();
    }

    protected override void Update()
    {
        if (IsOpen && Engine.Current.Input.WentDown(Hearth.Input.Key.Escape))
        {
            // Close leaves the screen inactive, so Menu's check for open sub-screens no longer
            // holds Escape back; this mark stops the same press from closing the settings as well.
            SettingsEscape.Take();
            Close();
        }
    }
}
