namespace Vantorin.Data.Levels;

/// <summary>The quest catalogue and the count of quests won.</summary>
public sealed class LevelData
{
    public Level[] levels = [];
    public int finishedLevels;

    public Level this[int index] => levels[index];

    public int Count => levels.Length;

    /// <summary>Bonus rate of the win screen's experience.</summary>
    public float GetXpRate() => finishedLevels * 0.1f;

    /// <summary>Bonus rate of the win screen's coins.</summary>
    public float GetMoneyRate() => finishedLevels * 0.1f;
}
