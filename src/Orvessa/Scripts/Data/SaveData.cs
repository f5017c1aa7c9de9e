using Hearth;
using Hearth.Platform;
using Vantorin.Data.Levels;
using Vantorin.Data.Nrbf;
using Vantorin.Skills;

namespace Vantorin.Data;

/// <summary>
/// Writes the seven records to the save file and reads them back. The file is replaced in one step, so a crash
/// or a full disk never leaves half a save; the write runs on a worker and <see cref="Flush"/> (also at quit)
/// waits for it. A file that cannot be read whole is moved aside and the game starts from defaults; nothing of a
/// bad file is ever applied, and a file that could neither be read nor moved aside is never written over.
/// </summary>
public sealed class SaveData : Script
{
    public const string savePath = "/orvessa.dat";

    /// <summary>Suffix of the file a save is written to before it replaces the real one.</summary>
    public const string TEMP_SUFFIX = ".tmp";

    /// <summary>Suffix under which an unreadable save is kept for inspection (then .1, .2 ... when taken).</summary>
    public const string DAMAGED_SUFFIX = ".damaged";

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> failures = new();

    /// <summary>
    /// Raised on the main thread with the reason when a save could not be written, or is refused because the
    /// file there could not be read nor moved aside; the previous file is still intact.
    /// </summary>
    public event Action<string>? SaveFailed;

    public static string FullPath => Application.PersistentDataPath + savePath;

    /// <summary>Why saving is refused: the file in place could neither be read nor kept aside. Null when saving works.</summary>
    public string? SavingBlocked { get; private set; }

    /// <summary>What went wrong with the file at start (kept aside, mended), for the player's notice. Null when nothing did.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Where the unreadable file found at start was moved, or null.</summary>
    public string? KeptAs { get; private set; }

    /// <summary>
    /// Loads on creation, but only for the registry's own save component and only once per registry: a copy in a
    /// reloaded first scene must not read the file over live progress.
    /// </summary>
    protected override void Awake()
    {
        GameData? registry = GameData.Instance;
        if (registry is null)
        {
            Log.Error("SaveData was created before the data registry; nothing is loaded");
            return;
        }

        if (registry.saveData.IsAlive() && registry.saveData != this)
        {
            return;
        }

        registry.saveData = this;
        if (!registry.Loaded)
        {
            registry.Loaded = true;
            SaveWriter.Shared.Flush();
            DeleteQuietly(FullPath + TEMP_SUFFIX);
            Load();
        }
    }

    protected override void Update() => ReportFailures();

    protected override void OnApplicationQuit()
    {
        if (GameData.Instance?.saveData == this)
        {
            Save();
            Flush();
        }
    }

    /// <summary>
    /// Snapshots every asset and hands the file to the writer, which replaces it off the frame. Returns false
    /// (and logs) when the save could not be started; a failed write is reported through <see cref="SaveFailed"/>.
    /// </summary>
    public bool Save()
    {
        string path = FullPath;
        if (SavingBlocked is { } blocked)
        {
            Fail(blocked);
            return false;
        }

        byte[] bytes;
        try
        {
            List<ISavable> records = GetISavableData();
            foreach (ISavable record in records)
            {
                record.Save();
            }

            bytes = SaveFileCodec.Encode(records);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Fail($"The game could not be saved to {path}: {e.Message}");
            return false;
        }

        Log.Info("Saving to " + path);
        SaveWriter.Shared.Submit(path, path + TEMP_SUFFIX, bytes, failures.Enqueue);
        return true;
    }

    /// <summary>Waits until every save handed in is on the disk. Returns false when one of them failed.</summary>
    public bool Flush()
    {
        SaveWriter.Shared.Flush();
        return !ReportFailures();
    }

    private bool ReportFailures()
    {
        bool any = false;
        while (failures.TryDequeue(out string? reason))
        {
            any = true;
            Fail(reason);
        }

        return any;
    }

    private void Fail(string reason)
    {
        Log.Error(reason);
        SaveFailed?.Invoke(reason);
    }

    /// <summary>
    /// Reads the whole file and applies it, or applies defaults when there is none or it cannot be read. Every
    /// failure ends the same way: logged, the file moved aside, defaults applied.
    /// </summary>
    public void Load()
    {
        string path = FullPath;
        SaveWriter.Shared.Flush();
        SavingBlocked = null;
        LoadProblem = null;
        KeptAs = null;
        if (!File.Exists(path))
        {
            LoadDefault();
            return;
        }

        Log.Info("Load File: " + path);
        try
        {
            List<ISavable> records = ReadFile(path, out IReadOnlyList<string> repairs);
            Apply(records);
            if (repairs.Count > 0)
            {
                LoadProblem = "mended";
                foreach (string repair in repairs)
                {
                    Log.Warning("The save was mended: " + repair);
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"The save {path} could not be read: {e.Message}");
            KeepDamaged(path);
            LoadDefault();
        }
    }

    /// <summary>Erases all progress: the file, its leftovers and the preference store; then starts a new game.</summary>
    public void ClearData()
    {
        ClearFiles();
        if (Application.IsPlaying)
        {
            LoadDefault();
        }
    }

    /// <summary>Deletes the save, its leftovers and every preference, without touching the live assets.</summary>
    public static void ClearFiles()
    {
        string path = FullPath;
        DeleteQuietly(path);
        DeleteQuietly(path + TEMP_SUFFIX);
        DeleteQuietly(path + DAMAGED_SUFFIX);
        for (int n = 1; n <= SaveFiles.MaxKeptCopies && File.Exists($"{path}{DAMAGED_SUFFIX}.{n}"); n++)
        {
            DeleteQuietly($"{path}{DAMAGED_SUFFIX}.{n}");
        }
        Preferences.DeleteAll();
        Preferences.Flush();
    }

    internal static List<ISavable> ReadFile(string path, out IReadOnlyList<string> repairs) =>
        SaveFileCodec.Decode(SaveFiles.ReadBounded(path, NrbfReader.MaxStreamBytes), out repairs);

    /// <summary>Applies decoded records in file order; an asset the file has no record for starts fresh.</summary>
    internal static void Apply(List<ISavable> records)
    {
        foreach (ISavable record in records)
        {
            record.Load();
        }

        foreach (ISavable fresh in GetISavableData())
        {
            if (!records.Exists(r => r.GetType() == fresh.GetType()))
            {
                fresh.LoadDefault();
            }
        }
    }

    private static void LoadDefault()
    {
        foreach (ISavable record in GetISavableData())
        {
            record.LoadDefault();
        }
    }

    private static List<ISavable> GetISavableData() =>
    [
        new UpgradeSaveData(),
        new CustomizationSaveData(),
        new LevelSaveData(),
        new MoneySaveData(),
        new SkillSaveData(),
        new HomeSaveData(),
        new AchievementSaveData(),
    ];

    /// <summary>Moves the unreadable file aside; when that fails, saving stops so the file is never written over.</summary>
    private void KeepDamaged(string path)
    {
        if (SaveFiles.KeepAside(path, DAMAGED_SUFFIX, out string? error) is { } kept)
        {
            LoadProblem = "kept";
            KeptAs = kept;
            Log.Warning($"The unreadable save was kept as {kept}");
            return;
        }

        LoadProblem = "blocked";
        SavingBlocked = $"The save {path} could not be read nor kept aside ({error}); the game will not write over it";
        Log.Error(SavingBlocked);
    }

    private static void DeleteQuietly(string path)
    {
        if (!SaveFiles.DeleteQuietly(path, out string? error))
        {
            Log.Warning($"Could not delete {path}: {error}");
        }
    }
}
