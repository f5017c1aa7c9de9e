/*
 * Feeds damaged save files to the loader and tallies how each one ends. Run creates one valid save
 * in a temporary folder, then passes first the Hostile streams and then the results of Mutate to
 * Try. Try puts the bytes on disk and times Load(), then decodes the same bytes directly to learn
 * whether they were accepted, mended or refused. The results gather in one Stats object, printed
 * at the end. The seed fixes the mutations for a given original file, so a reported mutation
 * number can be reached again.
 */
using System.Diagnostics;
using Hearth;
using Hearth.Testing;
using Vantorin.Data;
using Vantorin.Data.Nrbf;
using Vantorin.Skills;

namespace Orvessa.Bench;

/// <summary>
/// Mutated save files through the game's own load path (file on disk, bounded read, decode, mend, apply), plus a
/// few hand-made hostile streams. Reports exceptions that escape the load, decode failures other than a format
/// error, the slowest load and the most memory one decode reserved.
/// Run: <c>dotnet run -c Release --project bench/Orvessa.Bench -- save-fuzz [count] [seed]</c>.
/// </summary>
public static class SaveFuzzBench
{
    public static void Run(string[] args)
    {
        // args[0] is the command word itself, so the count is args[1] and the seed args[2]; a
        // missing or unreadable number takes the default.
        int count = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 100_000;
        int seed = args.Length > 2 && int.TryParse(args[2], out int s) ? s : 20261226;
        string folder = Directory.CreateTempSubdirectory("orvessa-savefuzz-").FullName;
        try
        {
            using var harness = new EngineHarness(dataPath: folder, rethrow: false);
            harness.LoadScene("boot", _ => SaveBootstrap.Build(), 0);
            harness.Frame();
            GameData data = GameData.Instance!;
            Fill(data);
            SaveData save = data.saveData;
            save.Save();
            save.Flush();
            byte[] original = File.ReadAllBytes(SaveData.FullPath);
            Log.Sink = new NullSink();

            // One generator serves the whole run, so mutation 500 depends on the draws of the 500
            // before it. Adding or reordering a draw in Mutate changes what a seed produces.
            var random = new Random(seed);
            var stats = new Stats();
            foreach (var (name, bytes) in Hostile(original))
            {
                stats.Hostile++;
                Try(save, bytes, stats, name);
            }

            var clock = Stopwatch.StartNew();
            for (int i = 0; i < count; i++)
            {
                Try(save, Mutate(original, random), stats, $"mutation {i}");
            }

            Console.WriteLine($"save file: {original.Length} bytes; {count} mutations (seed {seed}) and {stats.Hostile} hostile streams in {clock.Elapsed.TotalSeconds:F1} s");
            Console.WriteLine($"loaded whole: {stats.Accepted}, mended field by field: {stats.Mended}, refused (kept aside, new game): {stats.Refused}");
            Console.WriteLine($"exceptions escaping Load(): {stats.Escaped}; decode failures other than a format error: {stats.Unexpected}");
            Console.WriteLine($"loads over 100 ms: {stats.Slow}; slowest load {stats.SlowestMs:F2} ms ({stats.SlowestName})");
            Console.WriteLine($"largest reservation of a decode: {stats.MaxReserved / 1024.0:F1} KiB counted, {stats.MaxAllocated / 1024.0:F1} KiB allocated ({stats.MaxAllocatedName})");
            foreach (string example in stats.Examples)
            {
                Console.WriteLine("  " + example);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each Try raises exactly one of Accepted, Mended, Refused and Unexpected, so these add up to
    /// the number of streams tried. Escaped and Slow are counted independently of them.
    /// </summary>
    private sealed class Stats
    {
        public int Hostile, Accepted, Mended, Refused, Escaped, Unexpected, Slow;
        public double SlowestMs;
        public string SlowestName = "";
        public long MaxReserved, MaxAllocated;
        public string MaxAllocatedName = "";
        public readonly List<string> Examples = new();
    }

    /// <summary>
    /// The file is written before the clock starts, so the time covers Load() alone, including a
    /// Load() that throws. An escaping exception is counted and the run goes on.
    /// </summary>
    private static void Try(SaveData save, byte[] bytes, Stats stats, string name)
    {
        string path = SaveData.FullPath;
        File.WriteAllBytes(path, bytes);

        long start = Stopwatch.GetTimestamp();
        try
        {
            save.Load();
        }
        catch (Exception e)
        {
            stats.Escaped++;
            Example(stats, $"{name}: Load() threw {e.GetType().Name}: {e.Message}");
        }

        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (ms > 100)
        {
            stats.Slow++;
        }

        if (ms > stats.SlowestMs)
        {
            stats.SlowestMs = ms;
            stats.SlowestName = name;
        }

        // Removes the copies a refused load sets aside, which would otherwise pile up in the
        // folder over many thousands of streams.
        foreach (string aside in Directory.GetFiles(Path.GetDirectoryName(path)!, "orvessa.dat.damaged*"))
        {
            File.Delete(aside);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            // Load() does not report how it ended, so a second decode supplies the outcome. When
            // Decode throws, `reserved` is not read, and a refused stream shows up only in the
            // allocation figure below.
            SaveFileCodec.Decode(bytes, out IReadOnlyList<string> repairs, out long reserved);
            stats.MaxReserved = Math.Max(stats.MaxReserved, reserved);
            if (repairs.Count > 0)
            {
                stats.Mended++;
            }
            else
            {
                stats.Accepted++;
            }
        }
        catch (SaveFormatException)
        {
            stats.Refused++;
        }
        catch (Exception e)
        {
            stats.Unexpected++;
            Example(stats, $"{name}: decode threw {e.GetType().Name}: {e.Message}");
        }

        // Counts all bytes this thread allocated since `before`, not the peak in use, and includes
        // the exception when the decode failed.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (allocated > stats.MaxAllocated)
        {
            stats.MaxAllocated = allocated;
            stats.MaxAllocatedName = name;
        }
    }

    private static void Example(Stats stats, string text)
    {
        // Keeps the first ten messages only, so a frequent failure cannot flood the report; the
        // counters still include the rest.
        if (stats.Examples.Count < 10)
        {
            stats.Examples.Add(text);
        }
    }

    /// <summary>Streams built to ask for much from little: long null runs, many arrays, deep nesting, huge lengths.</summary>
    private static IEnumerable<(string Name, byte[] Bytes)> Hostile(byte[] original)
    {
        // An iterator, so each stream is built only when the loop reaches it. This one declares
        // 65,000 × 65,536 slots, over four billion, while each array's nulls are written as a
        // single run.
        yield return ("65,000 arrays of 65,536 null slots", NullArrays(65_000, 65_536));
        yield return ("one null run then an entry at the end", NullArrays(1, 65_536, entryAtEnd: true));
        // This stream and the next sit on either side of the reader's size limit.
        yield return ("4 MiB of zeros", new byte[NrbfReader.MaxStreamBytes]);
        yield return ("4 MiB and one byte", new byte[NrbfReader.MaxStreamBytes + 1]);
        // Integer division keeps to whole copies, so the result ends at or just below the limit.
        yield return ("the file repeated to 4 MiB", Enumerable.Repeat(original, NrbfReader.MaxStreamBytes / original.Length).SelectMany(b => b).ToArray());
        yield return ("empty", []);
    }

    /// <summary>
    /// Writes a well-formed stream with an empty list as its root, followed by arrays the list does
    /// not refer to. Ids 1 to 3 are the list, the library and the list's own array; the extra
    /// arrays count up from 10, so no id is used twice.
    /// </summary>
    private static byte[] NullArrays(int arrays, int length, bool entryAtEnd = false)
    {
        var stream = new MemoryStream();
        var w = new NrbfWriter(stream);
        w.Header(1);
        w.Library(2, SaveFileCodec.LIBRARY_NAME);
        w.BeginClass(1, SaveSchema.Classes[SaveSchema.SavableList], SaveFileCodec.FullName(SaveSchema.SavableList), 2, SaveFileCodec.FullName, _ => 2);
        w.Reference(3);
        w.Int(0);
        w.Int(0);
        w.BeginClassArray(3, 0, SaveSchema.Savable, 2);
        for (int a = 0; a < arrays; a++)
        {
            w.BeginClassArray(10 + a, length, SaveSchema.Savable, 2);
            if (entryAtEnd)
            {
                // One slot fewer than the length, leaving the last for the reference: 65,535 nulls
                // and one entry make 65,536.
                w.Nulls(length - 1);
                w.Reference(3);
            }
            else
            {
                w.Nulls(length);
            }
        }

        w.End();
        return stream.ToArray();
    }

    /// <summary>Flips bits, sets bytes, cuts, splices, and overwrites 32-bit fields where ids, counts and lengths live.</summary>
    private static byte[] Mutate(byte[] original, Random random)
    {
        byte[] data = (byte[])original.Clone();
        // Three times in four a single change; otherwise two to five, each applied to the result
        // of the one before.
        int rounds = random.Next(4) == 0 ? random.Next(2, 6) : 1;
        // A cut may leave almost nothing. Stopping at 8 bytes or fewer keeps the ranges below
        // valid, such as Next(data.Length - 4).
        for (int r = 0; r < rounds && data.Length > 8; r++)
        {
            switch (random.Next(6))
            {
                case 0:
                    for (int k = random.Next(1, 4); k > 0; k--)
                    {
                        data[random.Next(data.Length)] ^= (byte)(1 << random.Next(8));
                    }

                    break;
                case 1:
                    data[random.Next(data.Length)] = (byte)random.Next(256);
                    break;
                case 2:
                    data = data[..random.Next(data.Length)];
                    break;
                case 3:
                    int at = random.Next(data.Length);
                    data = [.. data[..at], .. Enumerable.Range(0, random.Next(1, 9)).Select(_ => (byte)random.Next(256)), .. data[at..]];
                    break;
                case 4:
                    int from = random.Next(data.Length), to = random.Next(data.Length), len = random.Next(1, 64);
                    // Trims the run to what fits in `data` from both offsets. An earlier insertion
                    // can make `data` longer than `original`, so the source offset is clamped as
                    // well: with 1,000 original bytes, from = 1,005 and len = 3, copying starts at
                    // 997.
                    len = Math.Min(len, Math.Min(data.Length - from, data.Length - to));
                    Array.Copy(original, Math.Min(from, original.Length - len), data, to, len);
                    break;
                default:
                    int pos = random.Next(data.Length - 4);
                    // Mostly values that strain a length or id check: negative, the largest int, a
                    // small number that may match a real id, and 65,536. The position is random
                    // and need not fall on a real field.
                    BitConverter.TryWriteBytes(data.AsSpan(pos, 4), random.Next(5) switch
                    {
                        0 => -1,
                        1 => int.MaxValue,
                        2 => random.Next(64),
                        3 => 65_536,
                        _ => random.Next(),
                    });
                    break;
            }
        }

        return data;
    }

    /// <summary>
    /// Gives the file characters, money and purchases, so that mutations have varied records to
    /// hit.
    /// </summary>
    private static void Fill(GameData data)
    {
        data.moneyData.Money = 123_456;
        data.moneyData.Food = 42;
        var skills = data.skillData.characters;
        skills[0].AddXp(5000);
        skills.Add(new SkillData.CharacterSkills(1, 3, "Consort", SkillData.CharType.Consort, SkillData.Gender.Female, SkillData.Element.Ice));
        for (int i = 0; i < 4; i++)
        {
            skills.Add(new SkillData.CharacterSkills(i % 2, i, "Baby" + i, SkillData.CharType.Baby, (SkillData.Gender)(i % 2), (SkillData.Element)i));
        }

        data.customiztionData.animal[0].skins[7].bought = true;
        data.homeData.improvements[0].bought = true;
    }
}
