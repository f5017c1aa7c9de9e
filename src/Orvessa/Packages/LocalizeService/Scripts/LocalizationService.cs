using Hearth;
using Hearth.Platform;
using Hearth.Rendering;
using Vantorin.Utils;

namespace Vantorin.Localization;

/// <summary>
/// The run-long text service: holds the current language, loads its table, answers lookups and supplies the
/// language's font, font material and flag.
/// </summary>
public class LocalizationService : Singleton<LocalizationService>
{
    public sealed class LocalizationFont
    {
        public Font? font;
        public Material? material;
    }

    public LocalizationFont defaultFont = new() { font = new Font(LocalizationFonts.DEFAULT_FONT) };
    public LocalizationFont russianFont = new() { font = new Font(LocalizationFonts.RUSSIAN_FONT) };
    public LocalizationFont portugueseFont = new() { font = new Font(LocalizationFonts.PORTUGUESE_FONT) };
    public LocalizationFont hindiFont = new() { font = new Font(LocalizationFonts.HINDI_FONT) };
    public LocalizationFont chineseFontOnlyForWEBGL = new() { font = new Font(LocalizationFonts.DEFAULT_FONT) };

    public const string RUSSIAN = "Russian";
    public const string PORTUGUESE = "Portuguese";
    public const string SPANISH = "Spanish";
    public const string GERMAN = "German";
    public const string FRENCH = "French";
    public const string HINDI = "Hindi";
    public const string DefaultLocalizationName = "English";
    public const string DefaultChineseLocalization = "Chinese";

    public const string PREFERENCE_KEY = "localization";

    public Sprite? russianFlag;
    public Sprite? portugueseAndBrazilianFlag;
    public Sprite? hindiFlag;
    public Sprite? spanishFlag;
    public Sprite? germanFlag;
    public Sprite? frenchFlag;
    public Sprite? englishFlag;
    public Sprite? chineseFlag;

    public static readonly string[] LanguageSequence = { "English", "Russian", "Portuguese", "Spanish", "German", "French", "Chinese", "Hindi" };

    public static string LocalizationPath = "Localization/";

    private static string localization = DefaultLocalizationName;

    private Dictionary<string, string> localizationLibrary = new(StringComparer.Ordinal);

    // Hindi texts converted once per table, as displays may ask every frame.
    private readonly Dictionary<string, string> converted = new(StringComparer.Ordinal);

    /// <summary>Raised after a language change.</summary>
    public event Action? OnChangeLocalization;

    public string LocalizationFilePath => LocalizationPath + localization;

    public string Localization
    {
        get => localization;
        set => SelectLocalization(value, store: true);
    }

    protected override void Awake()
    {
        base.Awake();
        // Texts read the table from their own first activation on, so the table is there before any of them.
        if (IsRegistered)
        {
            LanguageFlags.FillMissing(this);
            Initialize();
        }
    }

    public void Initialize()
    {
        // The device's language is stored only when it was recognised: an unknown locale must not pin the
        // language for later starts under a known one.
        string language = GetLocalization();
        SelectLocalization(language, store: HasStoredChoice() || language != SystemLanguage.Unknown.ToString());
        localizationLibrary = LoadLocalizeFileHelper() ?? localizationLibrary;
    }

    // "Unknown" was stored by earlier builds for an unrecognised locale; no player ever chose it.
    private static bool HasStoredChoice() =>
        Preferences.HasKey(PREFERENCE_KEY) && Preferences.GetString(PREFERENCE_KEY) != SystemLanguage.Unknown.ToString();

    /// <summary>The stored language, else the device's.</summary>
    public string GetLocalization()
    {
        if (HasStoredChoice())
        {
            return Preferences.GetString(PREFERENCE_KEY);
        }

        if (Application.SystemLanguage == SystemLanguage.Unknown && TwoLetterCode(Application.CultureName) == "hi")
        {
            return HINDI;
        }

        return Application.SystemLanguage.ToString();
    }

    public void SetLocalization(string localize) => Preferences.SetString(PREFERENCE_KEY, localize);

    /// <summary>The current language's table, or null when it has none. Only the shipped languages have one.</summary>
    public Dictionary<string, string>? LoadLocalizeFileHelper()
    {
        var text = LoadTableText(localization);
        return text == null ? null : ParseLocalizeFile(CSVReader.SplitCsvGrid(text));
    }

    public Dictionary<string, string> ParseLocalizeFile(string?[,] grid) => LocalizationTable.Parse(grid, Log.Error);

    /// <summary>Falls back to Chinese on a Chinese device, else to English.</summary>
    public void LoadDefault()
    {
        localization = IsChineseDevice() ? DefaultChineseLocalization : DefaultLocalizationName;
        var table = LoadLocalizeFileHelper();
        if (table == null)
        {
            Log.Error($"No localization table for {localization}; texts show their keys");
            table = new Dictionary<string, string>(StringComparer.Ordinal);
        }

        localizationLibrary = table;
    }

    private readonly Dictionary<string, string> missingKeys = new(StringComparer.Ordinal);

    public string GetTextByKey(string key)
    {
        var text = GetTextByKeyWithLocalize(key, localization);
        if (localization != HINDI)
        {
            return text;
        }

        if (!converted.TryGetValue(text, out var krutidev))
        {
            krutidev = UnicodeToKrutidev.UnicodeToKrutiDev(text);
            if (converted.Count >= 4096)
            {
                converted.Clear();
            }

            converted[text] = krutidev;
        }

        return krutidev;
    }

    /// <summary>
    /// True when <paramref name="value"/> is the marker <see cref="GetTextByKey"/> gives instead of a text: for an
    /// empty key, or for <paramref name="key"/> missing from the tables (in Hindi, as converted).
    /// </summary>
    public bool IsMarkerFor(string key, string value)
    {
        return IsMarker(value, EmptyMarker) || (missingKeys.TryGetValue(key, out var missing) && IsMarker(value, missing));

        bool IsMarker(string text, string marker) =>
            text == marker || (localization == HINDI && converted.TryGetValue(marker, out var krutidev) && text == krutidev);
    }

    private const string EmptyMarker = "[EMPTY]";

    public string GetTextByKeyWithLocalize(string key, string localize)
    {
        if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(localize))
        {
            return EmptyMarker;
        }

        if (localizationLibrary.TryGetValue(key, out var value))
        {
            return value;
        }

        // Made once per key: a missing key asked for every frame must not make a new string every frame.
        if (!missingKeys.TryGetValue(key, out var missing))
        {
            missingKeys[key] = missing = string.Format(System.Globalization.CultureInfo.InvariantCulture, "[ERROR KEY {0}]", key);
        }

        return missing;
    }

    public Sprite? GetFlagByLocalization() => localization switch
    {
        RUSSIAN => russianFlag,
        PORTUGUESE => portugueseAndBrazilianFlag,
        HINDI => hindiFlag,
        DefaultLocalizationName => englishFlag,
        SPANISH => spanishFlag,
        GERMAN => germanFlag,
        FRENCH => frenchFlag,
        DefaultChineseLocalization => chineseFlag,
        _ => null,
    };

    public Font? GetFontByLocalization() => FontByLocalization().font;

    public Material? GetFontMaterialByLocalization() => FontByLocalization().material;

    /// <summary>The keys of the loaded table, in table order.</summary>
    public IReadOnlyList<string> GetLocalizations() => localizationLibrary.Keys.ToList();

    /// <summary>The keys of the current language's table read anew, or null when there is no table.</summary>
    public IReadOnlyList<string>? GetLocalizationKeys() => LoadLocalizeFileHelper()?.Keys.ToList();

    private void SelectLocalization(string localize, bool store)
    {
        localization = localize ?? string.Empty;
        var table = LoadLocalizeFileHelper();
        if (table != null)
        {
            localizationLibrary = table;
        }
        else if (localization != DefaultLocalizationName)
        {
            LoadDefault();
        }
        else
        {
            Log.Error("No localization table for English; texts show their keys");
            localizationLibrary = new Dictionary<string, string>(StringComparer.Ordinal);
        }

        // The chosen name is kept even after a fallback, so the same fallback happens at every start.
        if (store)
        {
            SetLocalization(localize ?? string.Empty);
        }

        OnChangeLocalization?.Invoke();
    }

    private LocalizationFont FontByLocalization() => localization switch
    {
        RUSSIAN => russianFont,
        PORTUGUESE => portugueseFont,
        HINDI => hindiFont,
        _ => defaultFont,
    };

    // A stored or device name only ever selects one of the shipped tables; it never becomes part of a path.
    private static string? LoadTableText(string language)
    {
        var known = Array.IndexOf(LanguageSequence, language);
        return known < 0 ? null : Resources.LoadText(LocalizationPath + LanguageSequence[known]);
    }

    private static bool IsChineseDevice() => Application.SystemLanguage is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    private static string TwoLetterCode(string? culture)
    {
        if (string.IsNullOrEmpty(culture))
        {
            return string.Empty;
        }

        var cut = culture.IndexOfAny(new[] { '-', '_' });
        return (cut < 0 ? culture : culture[..cut]).ToLowerInvariant();
    }
}
