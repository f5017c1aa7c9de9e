/*
 * Copies achievement progress between the live AchievementData and a plain array for saving,
 * pairing entries by their position in the list; the parameterless methods pass the registry's
 * data to the overloads that do the work.
 */
using Vantorin.Data.Achievement;

namespace Vantorin.Data;

public sealed class AchievementSaveData : ISavable
{
    public bool achievementTutorFinished;
    public AchieveSave[] achieveSavings = [];

    /// <summary>
    /// Looked up on each use, so GameData.Instance must exist before saving or loading.
    /// </summary>
    public AchievementData Data => GameData.Instance!.achievementData;

    public void Save() => Save(Data);

    public void Load() => Load(Data);

    public void LoadDefault() => LoadDefault(Data);

    internal void Save(AchievementData data)
    {
        achievementTutorFinished = data.achievementTutorialFinished;
        // Built anew at the current list's length, so no entry from an earlier save remains.
        achieveSavings = new AchieveSave[data.achievements.Length];
        for (int i = 0; i < achieveSavings.Length; i++)
        {
            var a = data.achievements[i];
            achieveSavings[i] = new AchieveSave(a.acquired, a.achievementVal, a.completed);
        }
    }

    /// <summary>Only the entries present on both sides are copied; the others keep their current values.</summary>
    internal void Load(AchievementData data)
    {
        data.achievementTutorialFinished = achievementTutorFinished;
        // With 10 saved entries and 12 achievements, indices 0 to 9 are filled and 10 and 11 are
        // left alone. Ids aren't compared, so reordering the list would move progress to other
        // achievements.
        for (int i = 0; i < achieveSavings.Length && i < data.achievements.Length; i++)
        {
            var a = data.achievements[i];
            a.achievementVal = achieveSavings[i].value;
            a.acquired = achieveSavings[i].acquired;
            a.completed = achieveSavings[i].completed;
        }
    }

    /// <summary>
    /// Resets progress only; targets, rewards and texts stay.
    /// </summary>
    internal static void LoadDefault(AchievementData data)
    {
        data.achievementTutorialFinished = false;
        foreach (var a in data.achievements)
        {
            a.achievementVal = 0;
            a.acquired = false;
            a.completed = false;
        }
    }

    public sealed class AchieveSave
    {
        public bool acquired;
        public int value;
        public bool completed;

        public AchieveSave(bool acquired, int value, bool completed)
        {
            this.acquired = acquired;
            this.value = value;
            this.completed = completed;
        }
    }
}
