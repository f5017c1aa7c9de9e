/*
 * Tests the rendered sound bank from three sides: the quality of each clip, the character of the
 * sounds, and the agreement of names between the bank, its document, the game's code and its data
 * files. The quality and character tests measure samples with the helpers at the end, which give a
 * coarse spectrogram, a zero-crossing rate and onset times. The name tests find the source tree
 * through RepoRoot, so they need the repository around the test binaries.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Hearth.Audio;
using Vantorin.Content.Sounds;

namespace Orvessa.Tests.Sound;

public sealed partial class SoundBankTests
{
    /// <summary>
    /// Rendered once on first use and shared, since xUnit builds a new instance of the class for
    /// each test. ToDictionary throws on a repeated name, so a duplicate fails the tests that use
    /// the bank.
    /// </summary>
    private static readonly Lazy<Dictionary<string, AudioClip>> bank =
        new(() => SoundBank.RenderAll().ToDictionary(c => c.Name));

    private static Dictionary<string, AudioClip> Bank => bank.Value;

    // Names the game's code passes as fixed texts.
    public static TheoryData<string> FixedNames => new(
        "win", "coin", "getHit", "get_hit", "jump", "hit1", "hit2", "hit3", "bark", "bark1", "bark2", "bark3",
        "eat", "boom1", "boom2", "boom3", "countdown", "shortSuccess", "chpok");

    [Theory]
    [MemberData(nameof(FixedNames))]
    public void EveryFixedNameIsInTheBank(string name)
    {
        Assert.True(SoundBank.Contains(name), $"\"{name}\" is missing from the bank");
    }

    [Fact]
    public void EveryClipIsAudibleCleanAndOfAPlausibleLength()
    {
        var faults = new List<string>();
        foreach (var (name, clip) in Bank)
        {
            var s = clip.Samples;
            float peak = 0f;
            double sum = 0;
            foreach (float v in s)
            {
                if (!float.IsFinite(v))
                {
                    faults.Add($"{name}: non-finite sample");
                    // Stopping here gives one fault per clip rather than one per sample, and keeps
                    // NaN out of the peak and the sum.
                    break;
                }

                peak = MathF.Max(peak, MathF.Abs(v));
                sum += v * (double)v;
            }

            // The Max guards an empty clip: 0 / 0 would be NaN, which passes the comparison below,
            // while 0 / 1 is reported as nearly silent.
            double rms = Math.Sqrt(sum / Math.Max(1, s.Length));
            if (peak < 0.3f || peak > 1f)
            {
                faults.Add($"{name}: peak {peak:0.000}");
            }

            if (rms < 0.02)
            {
                faults.Add($"{name}: nearly silent (rms {rms:0.0000})");
            }

            if (clip.Length < 0.02f || clip.Length > 4f)
            {
                faults.Add($"{name}: {clip.Length:0.00} s long");
            }

            if (clip.SampleRate != SoundBank.SampleRate)
            {
                faults.Add($"{name}: {clip.SampleRate} Hz");
            }
        }

        Assert.Empty(faults);
    }

    [Fact]
    public void NoTwoSoundsAreTheSame()
    {
        // Compared by coarse spectrogram rather than by samples: a recipe reused under another name renders
        // different noise and jitter, yet sounds the same and lands within about 2 dB of its original.
        var clips = Bank.Values.ToArray();
        var prints = clips.Select(Spectrogram).ToArray();
        var faults = new List<string>();
        for (int i = 0; i < clips.Length; i++)
        {
            for (int j = i + 1; j < clips.Length; j++)
            {
                double d = SpectralDistance(prints[i], prints[j]);
                // Length alone can clear this limit: it adds 20 dB times the missing share, so a
                // clip 17.5% shorter than the other already scores 3.5.
                if (d < 3.5)
                {
                    faults.Add($"{clips[i].Name} ~ {clips[j].Name} ({d:0.00} dB)");
                }
            }
        }

        Assert.Empty(faults);
        Assert.Equal(SoundBank.Catalog.Count, Bank.Count);
    }

    [Fact]
    public void RenderingIsRepeatable()
    {
        foreach (string name in new[] { "eat", "roar", "buildingCollapse", "explosionIce" })
        {
            // The bank's copy was made by RenderAll and this one is rendered alone, so the samples
            // match exactly only if a clip does not depend on what was rendered before it.
            Assert.True(SoundBank.Render(name).Samples.SequenceEqual(Bank[name].Samples), name);
        }
    }

    [Fact]
    public void UnknownNameIsRefused()
    {
        // Lookup is case-sensitive: "coin" is one of the fixed names, "Coin" is not.
        Assert.Throws<KeyNotFoundException>(() => SoundBank.Render("Coin"));
        Assert.False(SoundBank.Contains("Coin"));
    }

    [Fact]
    public void CountdownBeepsInStepWithTheThreeTwoOneText()
    {
        // The text shows 3, 2, 1 and "go" at about 0, 1, 2 and 3 s; the clip is started once, at "3".
        var clip = Bank["countdown"];
        var onsets = Onsets(clip);
        Assert.Equal(4, onsets.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.InRange(onsets[i], i - 0.03, i + 0.03);
        }

        // Both slices start 20 ms after their beep is due and last 130 ms, so the same stretch of
        // each beep is compared.
        double beep = CrossingsPerSecond(Slice(clip, 0.02, 0.15));
        double go = CrossingsPerSecond(Slice(clip, 3.02, 3.15));
        Assert.True(go > beep * 1.5, $"'go' ({go:0}) should be clearly higher than the beeps ({beep:0})");
    }

    [Theory]
    [InlineData("coin", "boom2")]
    [InlineData("coinTick", "buildingCollapse")]
    [InlineData("itemCollect", "explosionFire")]
    [InlineData("rabbitHit", "bearHit")]
    [InlineData("scream2", "humanHit1")]
    [InlineData("chickenHit", "bisonHit")]
    [InlineData("fireballIce", "fireballFire")]
    public void BrightSoundsAreBrighterThanDeepOnes(string bright, string deep)
    {
        double b = CrossingsPerSecond(Bank[bright].Samples);
        double d = CrossingsPerSecond(Bank[deep].Samples);
        Assert.True(b > d * 1.5, $"{bright} ({b:0}/s) should be brighter than {deep} ({d:0}/s)");
    }

    [Theory]
    [InlineData("wolf")]
    [InlineData("bear")]
    [InlineData("boar")]
    [InlineData("cat")]
    [InlineData("deer")]
    [InlineData("rabbit")]
    [InlineData("sheep")]
    [InlineData("chicken")]
    [InlineData("cow")]
    [InlineData("horse")]
    [InlineData("bison")]
    public void EachCreatureHasAHitADeathAndACallWithTheDeathTheLongest(string species)
    {
        var own = Bank.Keys.Where(n => n.StartsWith(species, StringComparison.Ordinal)).ToArray();
        var hits = own.Where(n => n.Contains("Hit")).ToArray();
        var die = Bank[species + "Die"];
        // Assert.All passes on an empty list, so the presence of hits has to be checked
        // separately.
        Assert.NotEmpty(hits);
        Assert.Contains(own, n => n.Contains("Attack") || n.Contains("Alarm"));
        Assert.All(hits, h => Assert.True(die.Length > Bank[h].Length, $"{species}Die should outlast {h}"));
    }

    [Fact]
    public void SoundListDocumentNamesExactlyTheBank()
    {
        string doc = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "sounds.md"));
        // The set folds names listed twice in the document. Both sides are then sorted, so order
        // does not matter, but a name missing from either side fails.
        var listed = DocName().Matches(doc).Select(m => m.Groups[1].Value).ToHashSet();
        Assert.Equal(SoundBank.Names.Order(), listed.Order());
    }

    [Fact]
    public void EverySoundNameInTheGameCodeAndDataIsInTheBank()
    {
        string root = RepoRoot();
        var used = new List<(string Name, string Where)>();

        // Code: string literals on lines that play a sound or define the sound-name constants.
        foreach (string file in Directory.EnumerateFiles(Path.Combine(root, "src", "Orvessa"), "*.cs", SearchOption.AllDirectories))
        {
            // The bank's own sources and the build's obj folders are left out, so only code that
            // uses the sounds is read.
            if (file.Contains(Path.Combine("Content", "Sounds")) || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            {
                continue;
            }

            foreach (string line in File.ReadLines(file))
            {
                if (SoundLine().IsMatch(line))
                {
                    // Each single-word literal on a matching line is taken as a sound name, so an
                    // unrelated word in quotes on such a line is reported as missing.
                    used.AddRange(StringLiteral().Matches(line).Select(m => (m.Groups[1].Value, Path.GetFileName(file))));
                }
            }
        }

        // Data: every value of a sound field in the data files.
        string data = Path.Combine(root, "src", "Orvessa", "Content", "Data");
        if (Directory.Exists(data))
        {
            foreach (string file in Directory.EnumerateFiles(data, "*.json", SearchOption.AllDirectories))
            {
                using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
                CollectSoundFields(json.RootElement, Path.GetFileName(file), used);
            }
        }

        var missing = used.Where(u => !SoundBank.Contains(u.Name)).Select(u => $"\"{u.Name}\" ({u.Where})").Distinct().ToArray();
        Assert.Empty(missing);
    }

    private static void CollectSoundFields(System.Text.Json.JsonElement e, string where, List<(string, string)> used)
    {
        switch (e.ValueKind)
        {
            case System.Text.Json.JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // A sound field hands over its whole value, a string or nested arrays of
                    // strings; other fields are searched deeper. {"hitSound": ["a", "b"]} yields
                    // both names.
                    if (SoundField().IsMatch(p.Name))
                    {
                        AddStrings(p.Value, where, used);
                    }
                    else
                    {
                        CollectSoundFields(p.Value, where, used);
                    }
                }

                break;
            case System.Text.Json.JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                {
                    CollectSoundFields(item, where, used);
                }

                break;
        }
    }

    private static void AddStrings(System.Text.Json.JsonElement e, string where, List<(string, string)> used)
    {
        // Empty strings are passed over, so a field left blank does not count as a missing sound.
        // Numbers, booleans and null are ignored too.
        if (e.ValueKind == System.Text.Json.JsonValueKind.String && e.GetString() is { Length: > 0 } s)
        {
            used.Add((s, where));
        }
        else if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                AddStrings(item, where, used);
            }
        }
    }

    [GeneratedRegex(@"^\| ""([^""]+)"" \|", RegexOptions.Multiline)]
    private static partial Regex DocName();

    [GeneratedRegex(@"SoundController|_SND\b|_SOUNDS?\b")]
    private static partial Regex SoundLine();

    // Sound names are single words; a message such as "SoundController missing" is not one.
    [GeneratedRegex(@"""([A-Za-z0-9_]+)""")]
    private static partial Regex StringLiteral();

    [GeneratedRegex(@"^sound|Sound$", RegexOptions.IgnoreCase)]
    private static partial Regex SoundField();

    internal static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries until a folder holds the solution file. Parent is null
        // above the file system root, which ends the loop and leads to the exception.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Orvessa.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("Orvessa.slnx not found above the test binaries");
    }

    /// <summary>
    /// Must stay a power of two, because Fft halves its way through the buffer.
    /// </summary>
    private const int FrameSize = 512;
    private const int Bands = 16;

    /// <summary>Energy in dB of 16 log-spaced bands for each 23 ms frame.</summary>
    private static double[][] Spectrogram(AudioClip clip)
    {
        var s = clip.Samples;
        var frames = new List<double[]>();
        var buf = new Complex[FrameSize];
        for (int start = 0; start < s.Length; start += FrameSize)
        {
            for (int k = 0; k < FrameSize; k++)
            {
                // A Hann window, 0 at the frame's start and 1 at k = 256, fades the edges so that
                // cutting the sound into frames does not smear energy across bands. The next line
                // pads the last frame with zeros.
                double window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * k / FrameSize);
                buf[k] = start + k < s.Length ? s[start + k] * window : 0;
            }

            Fft(buf);
            var bands = new double[Bands];
            // Bin 0 is left out because its logarithm is minus infinity. The upper half is left
            // out because it mirrors the lower one for real input.
            for (int k = 1; k < FrameSize / 2; k++)
            {
                // Gives two bands per octave: k = 2 lands in band 2, k = 3 in band 3 (2 × 1.58),
                // and k = 255 in band 15.
                int band = Math.Min(Bands - 1, (int)(Math.Log2(k) * Bands / 8));
                bands[band] += buf[k].Magnitude * buf[k].Magnitude;
            }

            // The small term puts silence at -60 dB; without it an empty band would be minus
            // infinity, and the difference of two such bands NaN.
            frames.Add(bands.Select(e => 10 * Math.Log10(e + 1e-6)).ToArray());
        }

        return frames.ToArray();
    }

    /// <summary>Mean band difference in dB over the common frames, plus up to 20 dB for a difference in length.</summary>
    private static double SpectralDistance(double[][] a, double[][] b)
    {
        int common = Math.Min(a.Length, b.Length);
        int longest = Math.Max(a.Length, b.Length);
        double sum = 0;
        for (int i = 0; i < common; i++)
        {
            for (int k = 0; k < Bands; k++)
            {
                sum += Math.Abs(a[i][k] - b[i][k]);
            }
        }

        // Clips of 10 and 20 frames get 20 × 10 / 20 = 10 dB on top of their mean band difference.
        // Both need at least one frame, since the common count is a divisor.
        return sum / (common * Bands) + 20.0 * (longest - common) / longest;
    }

    /// <summary>
    /// In-place radix-2 transform without scaling. The first loop puts the input in bit-reversed
    /// order, which the butterfly passes below need in order to leave the result in natural order.
    /// </summary>
    private static void Fft(Complex[] x)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            // Swapping only when i is the smaller index keeps a pair from being swapped back: for
            // n = 8, 1 and 4 are exchanged at i = 1 and left alone at i = 4.
            if (i < j)
            {
                (x[i], x[j]) = (x[j], x[i]);
            }
        }

        // Each pass joins neighbouring blocks of len / 2 into transforms of length len, so the
        // passes must run from short to long.
        for (int len = 2; len <= n; len <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex w = 1;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = x[i + k];
                    var v = x[i + k + len / 2] * w;
                    x[i + k] = u + v;
                    x[i + k + len / 2] = u - v;
                    w *= step;
                }
            }
        }
    }

    /// <summary>
    /// A cheap measure of brightness: a pure tone crosses zero twice per cycle, so 440 Hz gives
    /// about 880. The tests compare ratios, so the factor of two cancels out.
    /// </summary>
    private static double CrossingsPerSecond(ReadOnlySpan<float> s)
    {
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0f) != (s[i] < 0f))
            {
                crossings++;
            }
        }

        return crossings * (double)SoundBank.SampleRate / Math.Max(1, s.Length);
    }

    /// <summary>
    /// The end is exclusive, and a range past the end of the clip throws, so the clip must last at
    /// least as long as the upper time.
    /// </summary>
    private static ReadOnlySpan<float> Slice(AudioClip clip, double from, double to) =>
        clip.Samples[(int)(from * clip.SampleRate)..(int)(to * clip.SampleRate)];

    /// <summary>Times, in seconds, where the level jumps up out of near silence.</summary>
    private static List<double> Onsets(AudioClip clip)
    {
        // Windows of 5 ms, so an onset is reported up to that much early, well inside the 30 ms
        // the countdown test allows.
        int window = clip.SampleRate / 200;
        var onsets = new List<double>();
        bool quiet = true;
        for (int start = 0; start + window <= clip.SampleCount; start += window)
        {
            float peak = 0f;
            foreach (float v in clip.Samples.Slice(start, window))
            {
                peak = MathF.Max(peak, MathF.Abs(v));
            }

            // Two thresholds keep one beep from counting twice: after an onset above 0.1, the
            // level must fall below 0.01 before another can count. Levels in between change
            // nothing.
            if (quiet && peak > 0.1f)
            {
                onsets.Add(start / (double)clip.SampleRate);
                quiet = false;
            }
            else if (peak < 0.01f)
            {
                quiet = true;
            }
        }

        return onsets;
    }
}
