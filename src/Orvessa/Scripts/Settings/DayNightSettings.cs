/*
 * Steps the stored day and night mode through a fixed cycle and shows its localized name. An arrow
 * press goes through Next or Previous to Step, which reads the mode from SettingsPreferences,
 * stores the new one, hands it to SkyCycle and redraws the text. No copy of the mode is held here,
 * so ShowState reads the stored value again on each redraw, including after a language change.
 */
using Hearth;
using Vantorin.Game;
using Vantorin.Localization;

namespace Vantorin.Settings;

/// <summary>The day and night selector: running, fixed at noon, or off; the arrows step through them and wrap.</summary>
public class DayNightSettings : Script
{
    public const string LABEL_KEY = "dayNight";

    /// <summary>The value texts, in the order the right arrow steps.</summary>
    public static readonly (DayNightMode Mode, string Key)[] Steps =
    [
        (DayNightMode.Running, "dayNightRunning"), (DayNightMode.Noon, "dayNightNoon"), (DayNightMode.Off, "dayNightOff"),
    ];

    public ISettingsButton? moveRightButton;
    public ISettingsButton? moveLeftButton;
    public ILocalizedText? textCurrentState;

    /// <summary>
    /// Kept so that OnDestroy detaches from the very service Start subscribed to, even if
    /// LocalizationService.Instance has changed since.
    /// </summary>
    private LocalizationService? subscribed;

    protected override void Start()
    {
        moveRightButton?.AddListener(Next);
        moveLeftButton?.AddListener(Previous);
        subscribed = LocalizationService.Instance;
        if (subscribed is not null) subscribed.OnChangeLocalization += ShowState;
        ShowState();
    }

    protected override void OnDestroy()
    {
        moveRightButton?.RemoveListener(Next);
        moveLeftButton?.RemoveListener(Previous);
        if (subscribed is not null) subscribed.OnChangeLocalization -= ShowState;
        subscribed = null;
    }

    public void Next() => Step(1);

    public void Previous() => Step(-1);

    /// <summary>The mode <paramref name="by"/> steps from <paramref name="mode"/>, wrapping at both ends.</summary>
    public static DayNightMode Stepped(DayNightMode mode, int by)
    {
        int at = Array.FindIndex(Steps, s => s.Mode == mode);
        // A mode missing from Steps counts as the first entry.
        if (at < 0) at = 0;
        // From Off (2) one step right gives 3 % 3 = 0, Running. From Running (0) one step left
        // gives -1, which % leaves negative, so adding 3 makes it 2, Off.
        return Steps[((at + by) % Steps.Length + Steps.Length) % Steps.Length].Mode;
    }

    private void Step(int by)
    {
        var mode = Stepped(SettingsPreferences.DayNight, by);
        SettingsPreferences.DayNight = mode;
        SkyCycle.Instance?.SetMode(mode);
        ShowState();
    }

    private void ShowState()
    {
        if (textCurrentState is null || LocalizationService.Instance is not { } service) return;
        var mode = SettingsPreferences.DayNight;
        // Array.Find returns a tuple with a null Key when nothing matches, hence the fallback to
        // the first key.
        textCurrentState.Value = service.GetTextByKey(Array.Find(Steps, s => s.Mode == mode).Key ?? Steps[0].Key);
        textCurrentState.Font = service.GetFontByLocalization();
    }
}
