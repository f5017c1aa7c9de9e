using Vantorin.Game;

namespace Vantorin.Data.Achievement;

/// <summary>A goal counted across the whole game, with a coin reward claimed once.</summary>
public abstract class Achievement
{
    /// <summary>Name of the achievement's picture.</summary>
    public string sprite = "";
    public string id = "";
    public string achievementName = "";
    public string description = "";
    public int reward;
    public int needAchievementVal;
    public int achievementVal;
    public bool acquired;
    public bool completed;

    public event Action<Achievement>? Achieved;

    public abstract void Listen(GameState state);

    public abstract void Unlisten();

    public void AchievementAchieved() => Achieved?.Invoke(this);

    /// <summary>Announces the achievement the first time its value reaches the target.</summary>
    protected void CheckCompleted()
    {
        if (achievementVal >= needAchievementVal && !completed)
        {
            AchievementAchieved();
            completed = true;
        }
    }
}
