/*
 * Scans the game's C# sources and JSON data for localization keys and holds every language table
 * against them. UsedKeys joins three sources: the fixed list in LocalizationKeys, literals that
 * CodeKeys matches with two patterns, and fields that DataKeys picks while walking each JSON tree.
 * The theories run once per entry of Languages and also compare each table with the English one,
 * for its set of keys and for copied texts. ScannerFindsKeysInCodeAndData tests the scanner itself
 * on small samples, because a scanner that found nothing would let the coverage test pass.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Vantorin.Localization;

namespace Orvessa.Tests.Localization;

/// <summary>Every table must answer every key that code or data asks for, with a text of its own language.</summary>
public partial class KeyCoverageTests
{
    /// <summary>
    /// Each name is also the table's file name without ".txt", so spelling and case must match the
    /// file. A new entry needs an arm in NativeName too, or the test expects the table to call the
    /// language by this name.
    /// </summary>
    public static readonly string[] Languages = { "English", "Russian", "Portuguese", "Spanish", "German", "French", "Chinese", "Hindi" };

    // Data fields that hold a localization key wherever they appear.
    private static readonly HashSet<string> KeyFields = new(StringComparer.OrdinalIgnoreCase)
    {
        "description", "achievementName", "botName", "localizationMessage", "shortLocalizationMessage",
        "itemLocalizationName", "scoresLocalizationName", "specialNameLocalizationName", "killedText",
        "shortDescriptionLocalizationKey", "loseMessage", "nameKey", "namesQualitySettings",
        "feedMessages", "femaleNames", "maleNames", "localizationKey",
    };

    // "name" is a key only on upgrades, improvements and found objects, told apart by their other fields.
    private static readonly string[] NamedAsKeyMarkers = { "maxUpgradeLevel", "improveValue", "found" };

    // Literal keys handed to a lookup, or to a localized label's Key (as a member or in an object initializer).
    [GeneratedRegex(@"\b(?:GetTextByKey|GetTextByKeyWithLocalize|T)\(\s*""([^""]+)""|(?:\.|\{\s*|,\s*)Key\s*=\s*""([^""]+)""")]
    private static partial Regex CodeKeyPattern();

    // Data written as C# (content builders): the same key-holding fields as in the JSON data.
    [GeneratedRegex(@"\b(\w+)\s*=\s*""([^""]+)""")]
    private static partial Regex CodeFieldPattern();


    /// <summary>
    /// MemberData takes one argument array per case, so each name is wrapped in an array of its
    /// own.
    /// </summary>
    public static IEnumerable<object[]> LanguageCases() => Languages.Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(LanguageCases))]
    public void TableHasEveryKeyCodeAndDataUse(string language)
    {
        var table = LoadTable(language);
        // A key used in several places is listed once per place, each time with its source, and
        // the single assertion then reports the whole list.
        var missing = UsedKeys().Where(k => !table.ContainsKey(k.Key)).Select(k => $"{k.Key} ({k.Source})").ToList();

        Assert.True(missing.Count == 0, $"{language} lacks: {string.Join(", ", missing)}");
    }

    [Theory]
    [MemberData(nameof(LanguageCases))]
    public void TableIsWellFormed(string language)
    {
        // Parsed here rather than through LoadTable, which drops the parser's error messages; this
        // test needs both those and the raw text.
        var text = File.ReadAllText(RepoPaths.Table(language));
        var errors = new List<string>();
        var table = LocalizationTable.Parse(text, errors.Add);

        Assert.DoesNotContain('\r', text);
        Assert.Empty(errors);
        // Both key lists are sorted, so their order in the file doesn't matter, while a key that
        // is missing or extra against English fails.
        Assert.Equal(LoadTable("English").Keys.Order(), table.Keys.Order());
    }

    [Theory]
    [MemberData(nameof(LanguageCases))]
    public void TableIsTranslatedNotCopied(string language)
    {
        // Compared with itself, English would count as copied throughout.
        if (language == "English")
        {
            return;
        }

        var english = LoadTable("English");
        var table = LoadTable(language);
        // Only an exact match counts, and a key absent from this table is passed over. The limit
        // below is under a tenth: of 200 English texts, 19 copies pass (190 < 200) and 20 fail
        // (200 < 200 is false).
        var copies = english.Count(e => table.TryGetValue(e.Key, out var v) && v == e.Value);

        // Proper names and a few short words may match; whole copied tables may not.
        Assert.True(copies * 10 < english.Count, $"{language} repeats {copies} English texts");
        // The table must give its language's name as its own speakers write it, so the Russian one
        // holds "Русский" and not "Russian".
        Assert.Equal(language == "English" ? "English" : NativeName(language), table[LocalizationKeys.LANGUAGE_NAME]);
    }

    [Fact]
    public void HindiIsDevanagariAndSurvivesConversion()
    {
        var hindi = LoadTable("Hindi");
        foreach (var (key, value) in hindi)
        {
            // One Devanagari character is enough here, so digits and punctuation may stand beside
            // it; the next check is the strict one and bars every ASCII letter.
            Assert.True(value.Any(c => c is >= '\u0900' and <= '\u097F'), $"{key} has no Devanagari: {value}");
            Assert.False(value.Any(char.IsAsciiLetter), $"{key} has Latin letters, which mean other signs in the Hindi font: {value}");
        }

        // The reward placeholder must come through as the three backslashes the reward label looks for.
        Assert.Contains("\\\\\\", UnicodeToKrutidev.UnicodeToKrutiDev(hindi["getReward"]));
    }

    [Fact]
    public void ScannerFindsKeysInCodeAndData()
    {
        // "notALabel" must be skipped because a space, not a dot, brace or comma, stands before
        // its Key. The speed field fits the field pattern, but its name isn't in KeyFields.
        var code = """
            var a = LocalizationService.Instance.GetTextByKey("fromCode");
            label.Key = "fromLabel";
            var b = new UILocalization { Key = "fromInitializer" };
            private const string Key = "notALabel";
            var c = T("fromHelper");
            var wolf = new BotSettings { botName = "fromData", speed = "3" };
            """;
        // "Player" is no key, since its object has none of the marker fields, and "+1" is none
        // because its object lacks "localized": true.
        var json = """
            { "upgrades": [ { "name": "upgradeTitle", "maxUpgradeLevel": 3, "description": "upgradeText" } ],
              "skill": { "name": "Player" }, "levels": [ { "popupString": "itemKey", "localized": true }, { "popupString": "+1" } ] }
            """;

        // The order matters for code: CodeKeys gives all lookup and label matches first and the
        // data fields after them, which puts "fromData" last. The JSON keys are sorted before
        // comparing.
        Assert.Equal(new[] { "fromCode", "fromLabel", "fromInitializer", "fromHelper", "fromData" }, CodeKeys(code));
        Assert.Equal(new[] { "itemKey", "upgradeText", "upgradeTitle" }, DataKeys(JsonDocument.Parse(json).RootElement).Order());
    }

    private static string NativeName(string language) => language switch
    {
        "Russian" => "Русский",
        "Portuguese" => "Português",
        "Spanish" => "Español",
        "German" => "Deutsch",
        "French" => "Français",
        "Chinese" => "中文",
        "Hindi" => "हिन्दी",
        _ => language,
    };

    /// <summary>
    /// Parse errors are ignored here, so a broken row shows up only as a missing key;
    /// TableIsWellFormed is the test that reports the errors.
    /// </summary>
    internal static Dictionary<string, string> LoadTable(string language) =>
        LocalizationTable.Parse(File.ReadAllText(RepoPaths.Table(language)), _ => { });

    /// <summary>
    /// Runs lazily and may yield the same key many times. The source beside it only serves the
    /// failure message.
    /// </summary>
    private static IEnumerable<(string Key, string Source)> UsedKeys()
    {
        foreach (var key in LocalizationKeys.Fixed)
        {
            yield return (key, nameof(LocalizationKeys));
        }

        var game = Path.Combine(RepoPaths.Root, "src", "Orvessa");
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories).Where(f => !IsBuildOutput(f)))
        {
            foreach (var key in CodeKeys(File.ReadAllText(file)))
            {
                yield return (key, Path.GetRelativePath(RepoPaths.Root, file));
            }
        }

        var data = Path.Combine(game, "Content", "Data");
        // Without a data folder the sequence ends with the keys found so far, where enumerating
        // the missing folder would throw.
        if (!Directory.Exists(data))
        {
            yield break;
        }

        foreach (var file in Directory.EnumerateFiles(data, "*.json", SearchOption.AllDirectories))
        {
            // The default options throw on comments and trailing commas. The document has to stay
            // open while the loop runs, because DataKeys reads its elements lazily.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var key in DataKeys(doc.RootElement))
            {
                yield return (key, Path.GetRelativePath(RepoPaths.Root, file));
            }
        }
    }

    /// <summary>
    /// The separators on both sides limit the match to whole folder names: "bin/Debug/A.cs" under
    /// the game folder is left out, while "Combine/A.cs" stays in.
    /// </summary>
    private static bool IsBuildOutput(string path) =>
        path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") || path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}");

    /// <summary>
    /// In CodeKeyPattern, group 1 is filled by a lookup call and group 2 by a Key assignment.
    /// Skip(1) passes over group 0, the whole match, and First takes whichever group succeeded. The
    /// field pattern matches any assigned string, so its names are filtered through KeyFields.
    /// </summary>
    private static IEnumerable<string> CodeKeys(string source) =>
        CodeKeyPattern().Matches(source).Select(m => m.Groups.Values.Skip(1).First(g => g.Success).Value)
            .Concat(CodeFieldPattern().Matches(source).Where(m => KeyFields.Contains(m.Groups[1].Value)).Select(m => m.Groups[2].Value));

    /// <summary>
    /// Walks the tree depth first. A bare string yields nothing here: whether it is a key depends
    /// on the property that holds it, so the decision is made at the object level.
    /// </summary>
    private static IEnumerable<string> DataKeys(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var key in element.EnumerateArray().SelectMany(DataKeys))
            {
                yield return key;
            }

            yield break;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            yield break;
        }

        var properties = element.EnumerateObject().ToList();
        bool Has(string name) => properties.Any(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
        // The presence of a marker is enough, whatever its value, so "found": false still makes
        // "name" a key. Only fields of this same object count, not those of its parent or
        // children.
        var nameIsKey = NamedAsKeyMarkers.Any(Has);
        // Unlike the markers, this one needs the JSON value true; false or the string "true"
        // leaves popupString as plain text.
        var popupIsKey = properties.Any(p => string.Equals(p.Name, "localized", StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind == JsonValueKind.True);

        foreach (var property in properties)
        {
            var holdsKey = KeyFields.Contains(property.Name)
                || (nameIsKey && string.Equals(property.Name, "name", StringComparison.OrdinalIgnoreCase))
                || (popupIsKey && string.Equals(property.Name, "popupString", StringComparison.OrdinalIgnoreCase));
            // Below a key-holding field only strings and arrays of strings are taken; an object
            // found there isn't searched. Other fields are walked further with DataKeys.
            if (holdsKey)
            {
                foreach (var key in Strings(property.Value))
                {
                    yield return key;
                }
            }
            else
            {
                foreach (var key in DataKeys(property.Value))
                {
                    yield return key;
                }
            }
        }
    }

    /// <summary>
    /// Flattens nested arrays and drops empty strings and other kinds of value: ["a", ["b", ""], 3]
    /// gives "a" and "b".
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String when value.GetString() is { Length: > 0 } s => new[] { s },
        JsonValueKind.Array => value.EnumerateArray().SelectMany(Strings),
        _ => Array.Empty<string>(),
    };
}
