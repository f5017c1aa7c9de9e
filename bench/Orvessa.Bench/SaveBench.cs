/*
 * Times the save system on a filled game: encoding, decoding, Save() alone, Save() with Flush(),
 * and Load(). Run boots a headless engine on a temporary folder, fills the game data, writes one
 * real save file and reads its bytes back as the decoder's input. Measure reports time and
 * allocation for repeated calls, while MeasureFrameSave times only the part of a save that the
 * calling thread pays for. Save() leaves the file to a background writer, so Flush() has to come
 * before anything that reads the file or starts a new measurement.
 */
using System.Diagnostics;
using Hearth;
using Hearth.Testing;
using Vantorin.Data;
using Vantorin.Data.Nrbf;
using Vantorin.Skills;

namespace Orvessa.Bench;

/// <summary>Save and load of a full family (player, consort, four babies) over the shipped catalogues.</summary>
public static class SaveBench
{
    public static void Run()
    {
        string folder = Directory.CreateTempSubdirectory("orvessa-savebench-").FullName;
        try
        {
            // Declared inside the try, so the harness is disposed before the finally block deletes
            // its data folder.
            using var harness = new EngineHarness(dataPath: folder);
            harness.LoadScene("boot", _ => SaveBootstrap.Build(), 0);
            harness.Frame();
            GameData data = GameData.Instance!;
            Fill(data);
            SaveData save = data.saveData;
            save.Save();
            save.Flush();
            byte[] file = File.ReadAllBytes(SaveData.FullPath);
            Console.WriteLine($"save file: {file.Length} bytes, {data.skillData.characters.Count} characters");

            // The log would dominate; keep only the numbers.
            Log.Sink = new NullSink();
            Measure("encode (records to bytes)", 5000, () => SaveFileCodec.Encode(Snapshot()));
            Measure("decode (bytes to checked records)", 5000, () => SaveFileCodec.Decode(file));
            // What a save point costs the frame: snapshot and encode; the worker writes the file meanwhile.
            MeasureFrameSave(save, 500);
            // Waits for the writer to finish what the last loop left, so that work does not run
            // into the next measurement.
            save.Flush();
            Measure("Save() then Flush(): file written, flushed to disk and renamed", 500, () =>
            {
                save.Save();
                save.Flush();
            });
            Measure("Load() read, decode and apply", 2000, save.Load);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Builds new records on each call, so the encode figure includes creating and filling them as
    /// well as turning them into bytes.
    /// </summary>
    private static List<ISavable> Snapshot()
    {
        var records = new List<ISavable>
        {
            new UpgradeSaveData(), new CustomizationSaveData(), new Vantorin.Data.Levels.LevelSaveData(), new MoneySaveData(),
            new SkillSaveData(), new HomeSaveData(), new AchievementSaveData(),
        };
        foreach (ISavable r in records)
        {
            r.Save();
        }

        return records;
    }

    /// <summary>
    /// Expects the boot scene to have supplied a first character, a first animal with at least
    /// eight skins and a first home improvement; a missing one throws here, before anything is
    /// timed.
    /// </summary>
    private static void Fill(GameData data)
    {
        data.moneyData.Money = 123_456;
        data.moneyData.Food = 42;
        foreach (var u in data.upgradeData)
        {
            // Integer division: a maximum of 5 gives level 2.
            u.currentUpgradeLevel = u.maxUpgradeLevel / 2;
        }

        var skills = data.skillData.characters;
        skills[0].AddXp(5000);
        skills.Add(new SkillData.CharacterSkills(1, 3, "Consort", SkillData.CharType.Consort, SkillData.Gender.Female, SkillData.Element.Ice));
        for (int i = 0; i < 4; i++)
        {
            // The casts spread the babies over the enum values: genders 0, 1, 0, 1 and elements 0
            // to 3.
            skills.Add(new SkillData.CharacterSkills(i % 2, i, "Baby" + i, SkillData.CharType.Baby, (SkillData.Gender)(i % 2), (SkillData.Element)i));
        }

        foreach (var a in data.achievementData.achievements)
        {
            a.achievementVal = 3;
        }

        data.customiztionData.animal[0].skins[7].bought = true;
        data.homeData.improvements[0].bought = true;
    }

    /// <summary>Times Save() alone, with a pause between calls (not timed) as between save points in play.</summary>
    private static void MeasureFrameSave(SaveData save, int iterations)
    {
        var times = new double[iterations];
        for (int i = 0; i < iterations; i++)
        {
            long start = Stopwatch.GetTimestamp();
            save.Save();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000;
            Thread.Sleep(3);
        }

        Array.Sort(times);
        // The array is sorted, so an index is a rank: with 500 samples the median is entry 250 and
        // p99 is entry 495.
        Console.WriteLine($"Save() on the frame (snapshot, encode, hand to the writer): median {times[iterations / 2]:F1} µs, mean {times.Average():F1} µs, p99 {times[(int)(iterations * 0.99)]:F1} µs");
    }

    private static void Measure(string name, int iterations, Action action)
    {
        // Up to 200 untimed calls first, so that JIT compilation and first-use setup weigh less on
        // the samples.
        for (int i = 0; i < Math.Min(200, iterations); i++)
        {
            action();
        }

        var times = new double[iterations];
        // Read after the array is created, so the array is not counted. The counter covers this
        // thread only, which leaves out what the background writer allocates.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000;
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        Console.WriteLine($"{name}: median {times[iterations / 2]:F1} µs, mean {times.Average():F1} µs, p99 {times[(int)(iterations * 0.99)]:F1} µs, {allocated / iterations} bytes allocated per call");
    }
}
