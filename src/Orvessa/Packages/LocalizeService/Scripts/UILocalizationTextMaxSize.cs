/*
 * Sets the largest fitted size of the interface text on its object, once at Start and again after
 * each language change raised by LocalizationService.
 */
using Hearth;

namespace Vantorin.Localization;

/// <summary>Caps the text's fitted size, with its own cap for Hindi.</summary>
public class UILocalizationTextMaxSize : Script
{
    public int defaultTextMaxSize = 40;
    public int hindiTextMaxSize = 40;
    public ILocalizedText? UiText;

    private LocalizationService? subscribed;

    protected override void Start()
    {
        subscribed = LocalizationService.Instance;
        if (subscribed != null)
        {
            subscribed.OnChangeLocalization += Apply;
        }

        UiText = LocalizedTextTargets.UiText(GameObject);
        // The event reports only later changes, so the language already chosen is applied here,
        // once UiText has been found.
        Apply();
    }

    protected override void OnDestroy()
    {
        // Without this the service's event would keep a reference to the destroyed component and
        // go on calling it.
        if (subscribed != null)
        {
            subscribed.OnChangeLocalization -= Apply;
            subscribed = null;
        }
    }

    private void Apply()
    {
        if (UiText == null || LocalizationService.Instance is not { } service)
        {
            return;
        }

        UiText.BestFitMaxSize = service.Localization == LocalizationService.HINDI ? hindiTextMaxSize : defaultTextMaxSize;
    }
}
