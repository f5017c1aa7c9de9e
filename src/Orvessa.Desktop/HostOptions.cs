/*
 * Turns the argument list into one immutable record that Program's Main reads to set up the run.
 * Parse starts from the defaults and walks the arguments left to right, replacing the record with
 * a changed copy for each option, so a repeated option keeps its last value. Options that take a
 * value consume the following argument, and Folder and ParseSize check the less simple ones.
 * Problems these checks find are thrown as FormatException, which Main answers with the message,
 * the usage text and exit code 2.
 */
using System.Globalization;

namespace Orvessa.Desktop;

/// <summary>The desktop host's command line.</summary>
public sealed record HostOptions
{
    /// <summary>
    /// Stays 0 when --frames is absent; Parse accepts 1 or more, so 0 can't come from the command
    /// line.
    /// </summary>
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// Null lets Main seed from the tick count, while an explicit --seed 0 is kept as a real seed.
    /// </summary>
    public int? Seed { get; init; }
    public bool ClearSave { get; init; }
    public bool Gallery { get; init; }
    public string? Scene { get; init; }
    public string? StartAt { get; init; }
    public bool Help { get; init; }
    public int? Coins { get; init; }
    public bool Dev { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    public const string Usage = """
        Usage: Orvessa.Desktop [options]
          --frames N         quit after N frames
          --screenshot FILE  save the last frame as a PNG (needs the window)
          --headless         run the same game loop without a window
          --data-dir DIR     keep saves and preferences in DIR instead of the user folders
          --seed N           seed the world's randomness
          --size WxH         window size (default 1280x720)
          --gallery          show the model and widget gallery
          --scene NAME       start in this scene ("menu" or "game") after the first one
          --start-at VILLAGE put the player at the edge of this village instead of at home
          --clear-save       delete the save and preferences, then start fresh
          --coins N          start with N coins (trying out the shops)
          --dev              development build: break and reward cards always count as ready
          --help             show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> naming the bad one.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                // Advances the loop's own index, so the value isn't read again as an option: for
                // "--frames 60" at index 0 it returns argument 1 and the loop resumes at 2.
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            int Int(string v, string flag, int min)
            {
                // Overflow fails the parse and gets the same message as text. --seed passes
                // int.MinValue, so negative seeds are accepted.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new FormatException($"{flag} takes a whole number of at least {min}, not '{v}'");
                return n;
            }
            o = a switch
            {
                "--frames" => o with { Frames = Int(Value(), a, 1) },
                "--screenshot" => o with { Screenshot = Path.GetFullPath(Value()) },
                "--headless" => o with { Headless = true },
                "--data-dir" => o with { DataDir = Folder(Value(), a) },
                "--seed" => o with { Seed = Int(Value(), a, int.MinValue) },
                "--clear-save" => o with { ClearSave = true },
                "--coins" => o with { Coins = Int(Value(), a, 0) },
                "--dev" => o with { Dev = true },
                "--gallery" => o with { Gallery = true },
                "--scene" => o with { Scene = Value() },
                "--start-at" => o with { StartAt = Value() },
                "--size" => ParseSize(o, Value()),
                "--help" or "-h" => o with { Help = true },
                _ => throw new FormatException($"Unknown option '{a}'"),
            };
        }
        // Checked after the loop so the two options conflict in either order.
        if (o.Headless && o.Screenshot is not null) throw new FormatException("--screenshot needs the window; drop --headless");
        return o;
    }

    private static string Folder(string v, string flag)
    {
        if (string.IsNullOrWhiteSpace(v)) throw new FormatException($"{flag} needs a folder, not an empty name");
        try
        {
            return Path.GetFullPath(v);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // Rethrown as FormatException because that is the type Main catches around Parse.
            throw new FormatException($"{flag} '{v}' is not a usable path: {e.Message}");
        }
    }

    private static HostOptions ParseSize(HostOptions o, string v)
    {
        var parts = v.Split('x', 'X');
        // "800x600" gives two parts and passes; "800x600x2" gives three and "x600" an empty width,
        // so both are refused.
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 320 && h >= 240)
            return o with { Width = w, Height = h };
        throw new FormatException($"--size takes WIDTHxHEIGHT of at least 320x240, not '{v}'");
    }
}
