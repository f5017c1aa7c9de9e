/*
 * Turns events of a game session into achievement progress. Listen stores the session and has the
 * subclass attach its handler to one event; each time that event fires, the handler reaches Count,
 * which raises achievementVal and then checks for completion. Unlisten detaches from the stored
 * session. Most subclasses attach Count directly, while deaths and kills pass through a filter
 * first.
 */
using Vantorin.Game;
using Vantorin.Utils;

namespace Vantorin.Data.Achievement;

/// <summary>An achievement that counts one session event: it keeps the session while it listens.</summary>
public abstract class SessionAchievement : Achievement
{
    public GameState? state;

    public override void Listen(GameState state)
    {
        // Drops any earlier session first; otherwise a second Listen would leave the old handler
        // attached, and listening twice to one session would count each event twice.
        Unlisten();
        this.state = state;
        Subscribe(state);
    }

    public override void Unlisten()
    {
        if (state is null)
        {
            return;
        }

        // Runs before the field is cleared, because the handler must come off the same session it
        // was added to. A repeated Unlisten then finds null and does nothing.
        Unsubscribe(state);
        state = null;
    }

    protected abstract void Subscribe(GameState session);

    /// <summary>
    /// Must remove exactly the handler that Subscribe added, from the same event, or the old
    /// session goes on counting.
    /// </summary>
    protected abstract void Unsubscribe(GameState session);

    protected void Count()
    {
        // Builds on the value already held; listening to a new session does not reset it.
        achievementVal = Saturating.Add(achievementVal, 1);
        CheckCompleted();
    }
}

public sealed class AchievementBabyGrowsUp : SessionAchievement
{
    protected override void Subscribe(GameState session) => session.BabyGrowsOlder += Count;

    protected override void Unsubscribe(GameState session) => session.BabyGrowsOlder -= Count;
}

public sealed class AchievementBabyMake : SessionAchievement
{
    protected override void Subscribe(GameState session) => session.BabyMake += Count;

    protected override void Unsubscribe(GameState session) => session.BabyMake -= Count;
}

public sealed class AchievementFoundItems : SessionAchievement
{
    protected override void Subscribe(GameState session) => session.ItemFound += Count;

    protected override void Unsubscribe(GameState session) => session.ItemFound -= Count;
}

public sealed class AchievementHomeImprovement : SessionAchievement
{
    protected override void Subscribe(GameState session) => session.HomeImprovement += Count;

    protected override void Unsubscribe(GameState session) => session.HomeImprovement -= Count;
}

public sealed class AchievementSkinBought : SessionAchievement
{
    protected override void Subscribe(GameState session) => session.SkinBought += Count;

    protected override void Unsubscribe(GameState session) => session.SkinBought -= Count;
}

/// <summary>
/// Counts deaths. Every hit at or below zero health reports a death, so only the first report of a session
/// counts; the next session counts again.
/// </summary>
public sealed class AchievementPlayerDeath : SessionAchievement
{
    private bool countedThisSession;

    protected override void Subscribe(GameState session)
    {
        // Reset on every Listen: three reports in one session add 1, and the first report after
        // the next Listen adds another.
        countedThisSession = false;
        session.Dead += OnDead;
    }

    protected override void Unsubscribe(GameState session) => session.Dead -= OnDead;

    private void OnDead()
    {
        if (countedThisSession)
        {
            return;
        }

        // Set before counting, so a death reported again while completion is being checked is
        // ignored.
        countedThisSession = true;
        Count();
    }
}

/// <summary>Counts kills; with <see cref="needSpecialName"/> only those whose name equals <see cref="specialName"/>.</summary>
public sealed class AchievementKilled : SessionAchievement
{
    public bool needSpecialName;
    public string specialName = "";

    protected override void Subscribe(GameState session) => session.BotKill += OnKill;

    protected override void Unsubscribe(GameState session) => session.BotKill -= OnKill;

    private void OnKill(string name)
    {
        // The match is case-sensitive: with specialName "Wolf", a kill named "wolf" is not
        // counted.
        if (!needSpecialName || string.Equals(name, specialName, StringComparison.Ordinal))
        {
            Count();
        }
    }
}
