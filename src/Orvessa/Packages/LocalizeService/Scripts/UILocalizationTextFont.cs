using Hearth;

namespace Vantorin.Localization;

/// <summary>Gives the text on its object the language's font once, when first activated.</summary>
public class UILocalizationTextFont : Script
{
    protected override void Start()
    {
        var text = LocalizedTextTargets.UiText(GameObject);
        if (text != null && LocalizationService.Instance is { } service)
        {
            text.Font = service.GetFontByLocalization();
        }
    }
}
