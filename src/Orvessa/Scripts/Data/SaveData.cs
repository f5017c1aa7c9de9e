using Hearth;
using Hearth.Platform;
using Vantorin.Data.Levels;
using Vantorin.Data.Nrbf;
using Vantorin.Skills;

namespace Vantorin.Data;

/// <summary>
/// Writes the seven records to the save file and reads them back. The file is replaced in one step, so a crash
/// or a full disk never leaves half a save; a file that cannot be read whole is kept aside and the game starts
/// from defaults; nothing of a bad file is ever applied.
/// </summary>
public sealed class SaveData : Script
{
    public const string savePath = "/orvessa.dat";

    /// <summary>Suffix of the file a save is written to before it replaces the real one.</summary>
    public const string TEMP_SUFFIX = ".tmp";

    /// <summary>Suffix under which an unreadable save is kept for inspection.</summary>
    public const string DAMAGED_SUFFIX = ".damaged";

    /// <summary>Raised with the reason when a save could not be written; the previous file is still intact.</summary>
    public event Action<string>? SaveFailed;

    public static string FullPath => Application.PersistentDataPath + savePath;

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
            DeleteQuietly(FullPath + TEMP_SUFFIX);
            Load();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (GameData.Instance?.saveData == this)
        {
            Save();
        }
    }

    /// <summary>Snapshots every asset and replaces the file. Returns false (and logs) when it could not be written.</summary>
    public bool Save()
    {
        List<ISavable> records = GetISavableData();
        foreach (ISavable record in records)
        {
            record.Save();
        }

        string path = FullPath;
        string temp = path + TEMP_SUFFIX;
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            Log.Info("<b>File saved at: </b>" + Application.PersistentDataPath + savePath);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                SaveFileCodec.Encode(stream, records);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            DeleteQuietly(temp);
            string reason = $"The game could not be saved to {path}: {e.Message}";
            Log.Error(reason);
            SaveFailed?.Invoke(reason);
            return false;
        }
    }

    /// <summary>Reads the whole file and applies it, or applies defaults when there is none or it cannot be read.</summary>
    public void Load()
    {
        string path = FullPath;
        if (!File.Exists(path))
        {
            LoadDefault();
            return;
        }

        Log.Info("<b>Load File:</b> " + Application.PersistentDataPath + savePath);
        List<ISavable> records;
        try
        {
            records = ReadFile(path);
        }
        catch (Exception e) when (e is SaveFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            KeepDamaged(path);
            LoadDefault();
            return;
        }

        Apply(records);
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
        Preferences.DeleteAll();
        Preferences.Flush();
    }

    internal static List<ISavable> ReadFile(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > NrbfReader.MaxStreamBytes)
        {
            throw new SaveFormatException($"The save file is {info.Length} bytes long, more than {NrbfReader.MaxStreamBytes}.");
        }

        return SaveFileCodec.Decode(File.ReadAllBytes(path));
    }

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

    private static void KeepDamaged(string path)
    {
        try
        {
            File.Copy(path, path + DAMAGED_SUFFIX, overwrite: true);
            Log.Warning($"The unreadable save was kept as {path + DAMAGED_SUFFIX}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unreadable save could not be kept aside: {e.Message}");
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete {path}: {e.Message}");
        }
    }
}
