using Hearth.Platform;

namespace Orvessa.Desktop;

/// <summary>Where a desktop game keeps its files on each system, and the player's language.</summary>
internal static class UserFolders
{
    private const string AppFolder = "Orvessa";

    /// <summary>Saves: ~/.local/share/Orvessa, %LOCALAPPDATA%\Orvessa, ~/Library/Application Support/Orvessa.</summary>
    public static string Data => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), AppFolder);

    /// <summary>Preferences: ~/.config/Orvessa, %APPDATA%\Orvessa, ~/Library/Application Support/Orvessa.</summary>
    public static string Config => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), AppFolder);

    /// <summary>The system language from the locale variables (or the OS culture), and its two-letter code.</summary>
    public static (SystemLanguage Language, string Code) DetectLanguage()
    {
        string? locale = null;
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANGUAGE", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrWhiteSpace(value) && value != "C" && value != "POSIX")
            {
                locale = value;
                break;
            }
        }
        locale ??= System.Globalization.CultureInfo.CurrentUICulture.Name;
        var code = locale.Split('_', '-', '.', ':')[0].ToLowerInvariant();
        var language = code switch
        {
            "en" => SystemLanguage.English,
            "ru" => SystemLanguage.Russian,
            "pt" => SystemLanguage.Portuguese,
            "es" => SystemLanguage.Spanish,
            "de" => SystemLanguage.German,
            "fr" => SystemLanguage.French,
            "zh" => SystemLanguage.ChineseSimplified,
            "hi" => SystemLanguage.Unknown,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
        return (language, code.Length == 2 ? code : "en");
    }
}
