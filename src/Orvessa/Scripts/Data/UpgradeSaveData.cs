/*
 * Copies upgrade levels between the live UpgradeData and a plain int array that can be saved,
 * matching them by position only. Reordering or inserting upgrades therefore hands old levels to
 * the wrong ones.
 */
using Vantorin.Menu.Upgrades;

namespace Vantorin.Data;

public sealed class UpgradeSaveData : ISavable
{
    public int[] currentUpgradeLevel = [];

    public UpgradeData Data => GameData.Instance!.upgradeData;

    public void Save() => Save(Data);

    public void Load() => Load(Data);

    public void LoadDefault() => LoadDefault(Data);

    internal void Save(UpgradeData data)
    {
        currentUpgradeLevel = new int[data.Count];
        for (int i = 0; i < data.Count; i++)
        {
            currentUpgradeLevel[i] = data[i].currentUpgradeLevel;
        }
    }

    /// <summary>Upgrades missing from an older save start at level 0; a level above the maximum is capped.</summary>
    internal void Load(UpgradeData data)
    {
        // The loop follows the live list, so surplus saved entries are ignored.
        for (int i = 0; i < data.Count; i++)
        {
            int saved = i < currentUpgradeLevel.Length ? currentUpgradeLevel[i] : 0;
            // Math.Clamp throws when its maximum is below its minimum, so a negative
            // maxUpgradeLevel is first raised to 0. A saved 7 with a maximum of 5 loads as 5.
            data[i].currentUpgradeLevel = Math.Clamp(saved, 0, Math.Max(0, data[i].maxUpgradeLevel));
        }
    }

    internal static void LoadDefault(UpgradeData data)
    {
        foreach (UpgradeData.UpgradeInfo info in data)
        {
            info.currentUpgradeLevel = 0;
        }
    }
}
