/*
 * Copies level progress between the live LevelData and saveable fields: Save takes a snapshot,
 * Load writes it back, LoadDefault zeroes it, and the public overloads without parameters act on
 * the current GameData instance.
 */
namespace Vantorin.Data.Levels;

public sealed class LevelSaveData : ISavable
{
    public int[] startedLevels = [];
    public int finishedLevels;

    public LevelData Data => GameData.Instance!.levelData;

    public void Save() => Save(Data);

    public void Load() => Load(Data);

    public void LoadDefault() => LoadDefault(Data);

    internal void Save(LevelData data)
    {
        finishedLevels = data.finishedLevels;
        startedLevels = new int[data.Count];
        for (int i = 0; i < data.Count; i++)
        {
            startedLevels[i] = data[i].startedTimes;
        }
    }

    /// <summary>Quests added after the save was written start as never proposed.</summary>
    internal void Load(LevelData data)
    {
        data.finishedLevels = finishedLevels;
        for (int i = 0; i < data.Count; i++)
        {
            // Counts are matched by index: with 3 saved counts and 5 levels, levels 3 and 4 get 0;
            // surplus saved counts are ignored.
            data[i].startedTimes = i < startedLevels.Length ? startedLevels[i] : 0;
        }
    }

    internal static void LoadDefault(LevelData data)
    {
        data.finishedLevels = 0;
        foreach (Level level in data.levels)
        {
            level.startedTimes = 0;
        }
    }
}
