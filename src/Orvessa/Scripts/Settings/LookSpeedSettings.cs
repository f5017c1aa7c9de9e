using Hearth;
using Vantorin.Localization;

namespace Vantorin.Settings;

/// <summary>The free-look speed selector: the left arrow slows the mouse look, the right one quickens it (no wrapping).</summary>
public class LookSpeedSettings : Script
{
    public ISettingsButton? moveRightButton;
    public ISettingsButton? moveLeftButton;
    public ILocalizedText? textCurrentState;

    protected override void Start()
    {
        moveRightButton?.AddListener(Faster);
        moveLeftButton?.AddListener(Slower);
        ShowState();
    }

    protected override void OnDestroy()
    {
        moveRightButton?.RemoveListener(Faster);
        moveLeftButton?.RemoveListener(Slower);
    }

    public void Faster() => Step(1);

    public void Slower() => Step(-1);

    private void Step(int by)
    {
        SettingsPreferences.LookSpeedIndex += by;
        ShowState();
    }

    // Steps read as a plain count, the same in every language.
    private void ShowState()
    {
        if (textCurrentState is null) return;
        textCurrentState.Value = $"{SettingsPreferences.LookSpeedIndex + 1} / {SettingsPreferences.LookSpeeds.Length}";
        if (LocalizationService.Instance is { } service) textCurrentState.Font = service.GetFontByLocalization();
    }
}
