using Vantorin.Game;
using Vantorin.Skills;

namespace Vantorin.Data.Achievement;

/// <summary>
/// Copies a current amount (coins or food). It keeps copying for the whole session, so the entry shows progress
/// again when the amount drops before the reward is claimed; it is announced only once.
/// </summary>
public abstract class MoneyAmountAchievement : Achievement
{
    public MoneyData? data;

    public override void Listen(GameState state)
    {
        Unlisten();
        data = GameData.Instance?.moneyData;
        if (data is not null)
        {
            Subscribe(data);
        }
    }

    public override void Unlisten()
    {
        if (data is null)
        {
            return;
        }

        Unsubscribe(data);
        data = null;
    }

    protected abstract void Subscribe(MoneyData money);

    protected abstract void Unsubscribe(MoneyData money);

    protected void Copy(int amount)
    {
        achievementVal = amount;
        CheckCompleted();
    }
}

public sealed class AchievementFoodCount : MoneyAmountAchievement
{
    protected override void Subscribe(MoneyData money) => money.FoodChanged += OnChanged;

    protected override void Unsubscribe(MoneyData money) => money.FoodChanged -= OnChanged;

    private void OnChanged() => Copy(data!.Food);
}

public sealed class AchievementGoldCount : MoneyAmountAchievement
{
    protected override void Subscribe(MoneyData money) => money.MoneyChanged += OnChanged;

    protected override void Unsubscribe(MoneyData money) => money.MoneyChanged -= OnChanged;

    private void OnChanged() => Copy(data!.Money);
}

/// <summary>Copies the player's level; checked once when it starts listening, so an old save completes at once.</summary>
public sealed class AchievementPlayerGetLevel : Achievement
{
    public SkillData.CharacterSkills? skills;

    public override void Listen(GameState state)
    {
        Unlisten();
        skills = state.PlayerSkills;
        if (skills is null)
        {
            return;
        }

        skills.LevelChanged += OnLevel;
        OnLevel(skills.level);
    }

    public override void Unlisten()
    {
        if (skills is null)
        {
            return;
        }

        skills.LevelChanged -= OnLevel;
        skills = null;
    }

    private void OnLevel(int level)
    {
        achievementVal = skills?.level ?? level;
        CheckCompleted();
    }
}
