using Vantorin.Game;

namespace Vantorin.Data.Achievement;

/// <summary>All achievements, in the order the achievements tab lists them.</summary>
public sealed class AchievementData
{
    public bool achievementTutorialFinished;
    public Achievement[] achievements = [];

    /// <summary>Every achievement still short of its target and not yet claimed starts counting this session.</summary>
    public void StartListen(GameState state)
    {
        foreach (Achievement achievement in achievements)
        {
            if (!achievement.acquired && achievement.achievementVal < achievement.needAchievementVal)
            {
                achievement.Listen(state);
            }
        }
    }

    public void StopListen()
    {
        foreach (Achievement achievement in achievements)
        {
            achievement.Unlisten();
        }
    }

    /// <summary>There are no platform game services on this build.</summary>
    public void CheckUnlockedAchievementsForGameServices()
    {
    }
}
