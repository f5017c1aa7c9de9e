using Hearth.Platform;

namespace Orvessa.Desktop;

/// <summary>Where a desktop game keeps its files on each system, and the player's language.</summary>
internal static class UserFolders
{
    private const string AppFolder = "Orvessa";

    /// <summary>Saves: ~/.local/share/Orvessa, %LOCALAPPDATA%\Orvessa, ~/Library/Application Support/Orvessa.</summary>
    public static string Data => Platform(Environment.SpecialFolder.LocalApplicationData);

    /// <summary>Preferences: ~/.config/Orvessa, %APPDATA%\Orvessa, ~/Library/Application Support/Orvessa.</summary>
    public static string Config => Platform(Environment.SpecialFolder.ApplicationData);

    private static string Platform(Environment.SpecialFolder folder)
    {
        string root;
        try
        {
            root = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            root = "";
        }
        return string.IsNullOrEmpty(root) ? "" : Path.Combine(root, AppFolder);
    }

    /// <summary>
    /// Makes sure files can be created in the folder (creating it if needed). Returns null when they can, else
    /// what is wrong, in words for the player.
    /// </summary>
    public static string? Unusable(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return "no folder is named";
        try
        {
            if (File.Exists(folder)) return "it is a file, not a folder";
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".orvessa-write-test-{Environment.ProcessId}");
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The platform's folder when files can be kept there, else a temporary folder, with a warning that says why
    /// progress will not be kept.
    /// </summary>
    public static (string Folder, string? Warning) PlatformOrTemporary(string folder, string what)
    {
        var problem = Unusable(folder);
        if (problem is null) return (folder, null);
        var temporary = Directory.CreateTempSubdirectory("orvessa-").FullName;
        var shown = string.IsNullOrEmpty(folder) ? "The system names no folder for " + what : $"{what} cannot be kept in {folder} ({problem})";
        return (temporary, $"{shown}; using {temporary} for now, so progress will not be kept after the game closes");
    }

    /// <summary>The system language from the locale variables (or the OS culture), and its two-letter code.</summary>
    public static (SystemLanguage Language, string Code) DetectLanguage() =>
        DetectLanguage(Environment.GetEnvironmentVariable, System.Globalization.CultureInfo.CurrentUICulture.Name);

    /// <summary>The language of these locale variables, else of the culture.</summary>
    internal static (SystemLanguage Language, string Code) DetectLanguage(Func<string, string?> variable, string culture)
    {
        string? locale = null;
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANGUAGE", "LANG" })
        {
            var value = variable(v);
            if (!string.IsNullOrWhiteSpace(value) && !NamesNoLanguage(value))
            {
                locale = value;
                break;
            }
        }
        locale ??= culture;
        if (NamesNoLanguage(locale)) return (SystemLanguage.Unknown, "en");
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
            _ => SystemLanguage.Unknown,
        };
        return (language, code.Length == 2 ? code : "en");
    }

    /// <summary>The C and POSIX locales (C.UTF-8 too) and an empty culture name no language at all.</summary>
    private static bool NamesNoLanguage(string locale) => locale.Split('.', '@')[0] is "" or "C" or "POSIX";
}
