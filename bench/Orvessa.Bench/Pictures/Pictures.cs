/*
 * Maps a generator name from the command line to the method that draws its pictures, and holds the
 * paths, string tables and font choices the generators share. Run looks the name up without regard
 * to case, passes on the output path with the full argument array, and turns the returned file
 * count into an exit code. The table helpers read from the source tree, which is found by climbing
 * from the running binaries to the solution file.
 */
using Hearth.Raylib.Text;
using Vantorin.Localization;

namespace Orvessa.Bench.Pictures;

/// <summary>
/// Picture generators for a look by eye, run by name: <c>pictures screens|menu|quests|races|player|bite|camera|fonts|settings|font-preview|flags
/// --out PATH</c>. Each writes PNG files and reports what it wrote; the window ones need a display (xvfb-run -a).
/// </summary>
internal static class Pictures
{
    public static readonly string[] Languages = { "English", "Russian", "Portuguese", "Spanish", "German", "French", "Chinese", "Hindi" };

    public static int Run(string[] args)
    {
        // The first argument is the command word itself, so in "pictures quests --out shots" the
        // generator name is args[1].
        string? name = args.Length > 1 ? args[1] : null;
        string? output = RenderDemo.ArgValue(args, "--out");
        var generators = new Dictionary<string, Func<string, string[], int>>(StringComparer.OrdinalIgnoreCase)
        {
            ["screens"] = ScreenPictures.Run,
            ["quests"] = QuestPictures.Run,
            ["menu"] = MenuPictures.Run,
            ["races"] = RacePictures.Run,
            ["player"] = PlayerPictures.Run,
            ["bite"] = BitePictures.Run,
            ["camera"] = CameraPictures.Run,
            ["fonts"] = FontPictures.Window,
            ["settings"] = FontPictures.Settings,
            ["font-preview"] = FontPictures.Preview,
            ["flags"] = FontPictures.Flags,
        };
        // A missing name, a missing output path and an unknown name all end here with exit code 2,
        // while 1 is kept for a generator that wrote nothing.
        if (name is null || output is null || !generators.TryGetValue(name, out var run))
        {
            Console.Error.WriteLine($"Usage: pictures <{string.Join("|", generators.Keys)}> --out PATH [--size WxH] [--language NAME] [--words \"...\"] [--font-size N]");
            return 2;
        }

        int written = run(output, args);
        Console.WriteLine($"pictures {name}: wrote {written} file(s) at {Path.GetFullPath(output)}");
        return written > 0 ? 0 : 1;
    }

    /// <summary>
    /// Set once when the type is initialised, so a failed search surfaces as a
    /// TypeInitializationException around the exception thrown below.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string Resources => Path.Combine(Root, "src", "Orvessa", "Resources");

    public static string Table(string language) => Path.Combine(Resources, "Localization", language + ".txt");

    /// <summary>
    /// The callback does nothing, so whatever the parser reports through it is dropped.
    /// </summary>
    public static Dictionary<string, string> LoadTable(string language) => LocalizationTable.Parse(File.ReadAllText(Table(language)), _ => { });

    /// <summary>
    /// Plans are made while the result is enumerated, so a second enumeration makes them again. A
    /// request without legacy glyphs passes null on.
    /// </summary>
    public static IEnumerable<FontPlan> FontPlans() => LocalizationFonts.Requests(l => File.ReadAllText(Table(l))).Select(r =>
        FontPlan.ForScript(r.Name, r.Script, r.CodePoints, r.KrutidevGlyphs?.ToDictionary(g => g.Key, g => new GlyphCluster(g.Value.Text, g.Value.Base))));

    /// <summary>
    /// The match is case-sensitive, and a language not listed gets the default font.
    /// </summary>
    public static string FontFor(string language) => language switch
    {
        "Russian" => LocalizationFonts.RUSSIAN_FONT,
        "Portuguese" => LocalizationFonts.PORTUGUESE_FONT,
        "Hindi" => LocalizationFonts.HINDI_FONT,
        _ => LocalizationFonts.DEFAULT_FONT,
    };

    /// <summary>A line of a table as drawn: Hindi in its legacy font encoding.</summary>
    public static string Show(string language, string text) => language == "Hindi" ? UnicodeToKrutidev.UnicodeToKrutiDev(text) : text;

    private static string FindRoot()
    {
        // Climbs one folder at a time; the parent of a drive root is null, which ends the loop and
        // leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Orvessa.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("Repository root not found above " + AppContext.BaseDirectory);
    }
}
