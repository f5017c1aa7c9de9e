using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Localization;

namespace Vantorin.Game;

/// <summary>Texts by key in the current language and its font; keys show as they are until the service exists.</summary>
public static class UiTexts
{
    public static string T(string key) => LocalizationService.Instance is { } service ? service.GetTextByKey(key) : key;

    public static Font? CurrentFont => LocalizationService.Instance?.GetFontByLocalization();

    /// <summary>The Latin font, for numbers and signs: some languages' fonts put their own letters on those code points.</summary>
    public static readonly Font LatinFont = new(LocalizationFonts.DEFAULT_FONT);

    private static readonly string[] numbers = MakeNumbers(1024);

    private static string[] MakeNumbers(int count)
    {
        var made = new string[count];
        for (int i = 0; i < count; i++)
        {
            made[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return made;
    }

    /// <summary>A whole number as text; the small ones (levels, damage, most counts) are made once, not at each change.</summary>
    public static string Number(long value) =>
        value >= 0 && value < numbers.Length ? numbers[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The language's font for words; the Latin font for text without letters ("-12", "+1").</summary>
    public static Font? FontFor(string text)
    {
        foreach (char c in text)
        {
            if (char.IsLetter(c))
            {
                return CurrentFont ?? LatinFont;
            }
        }

        return LatinFont;
    }

    /// <summary>Writes a localized text and gives it the language's font.</summary>
    public static void Show(Text? text, string value)
    {
        if (text is null)
        {
            return;
        }

        text.Value = value;
        text.Font = FontFor(value);
    }

    /// <summary>Writes a text of key legends and numbers in the Latin font, the same in every language.</summary>
    public static void ShowLatin(Text? text, string value)
    {
        if (text is null)
        {
            return;
        }

        text.Value = value;
        text.Font = LatinFont;
    }
}
