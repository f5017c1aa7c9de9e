using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Localization;

namespace Vantorin.Game;

/// <summary>Texts by key in the current language and its font; keys show as they are until the service exists.</summary>
public static class UiTexts
{
    public static string T(string key) => LocalizationService.Instance is { } service ? service.GetTextByKey(key) : key;

    public static Font? CurrentFont => LocalizationService.Instance?.GetFontByLocalization();

    /// <summary>Writes a localized text and gives it the language's font.</summary>
    public static void Show(Text? text, string value)
    {
        if (text is null)
        {
            return;
        }

        text.Value = value;
        if (CurrentFont is { } font)
        {
            text.Font = font;
        }
    }
}
