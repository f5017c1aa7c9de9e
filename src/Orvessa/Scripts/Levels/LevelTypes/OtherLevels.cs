/*
 * Defines level goals that turn session events into progress and wins. Listen keeps the GameState
 * and hooks a handler to it; the handler updates a count or calls LevelFinished, and Unlisten
 * detaches through the kept reference. Each Listen needs its own Unlisten before the next, or the
 * handler is attached twice and a summed count grows double. Counting goals restart from zero in
 * Listen. The mini-game and the tutorial hook nothing, so no handler here finishes them.
 */
using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>Earn scores by damaging and destroying things; only while it runs do scores count at all.</summary>
public sealed class LevelDestruction : Level
{
    public int needScores;
    public int currentScores;
    public string scoresLocalizationName = "";
    public GameState? state;

    public override void Listen(GameState state)
    {
        this.state = state;
        currentScores = 0;
        // Switched on only for the time this level listens; Unlisten puts it back to 0.
        state.scoresMultilplier = 1f;
        state.ScoresChanged += OnItemCollected;
    }

    public override void Unlisten()
    {
        if (state is not null)
        {
            state.ScoresChanged -= OnItemCollected;
            state.scoresMultilplier = 0f;
        }
    }

    public override string GetLevelInfo() => T(scoresLocalizationName) + ": " + currentScores + "/" + needScores;

    /// <summary>
    /// Receives an increment, not a total: with needScores 100 and 90 collected, a report of 15
    /// gives 105 and finishes the level. The info line is not capped, so it then reads 105/100.
    /// </summary>
    private void OnItemCollected(int scores)
    {
        currentScores += scores;
        if (currentScores >= needScores)
        {
            state?.LevelFinished();
        }

        LevelInfoChanged();
    }
}

/// <summary>Kill creatures, any or those whose reported name contains <see cref="specialName"/>.</summary>
public sealed class LevelKill : Level
{
    public int needKills;
    public int kills;
    /// <summary>
    /// When false, each reported kill counts and specialName is ignored.
    /// </summary>
    public bool needToKillSpecialName;
    public string specialName = "";
    public string specialNameLocalizationName = "";
    public string killedText = "killed";
    public GameState? state;

    public override void Listen(GameState state)
    {
        this.state = state;
        kills = 0;
        state.BotKill += OnKill;
    }

    public override void Unlisten()
    {
        if (state is not null)
        {
            state.BotKill -= OnKill;
        }
    }

    public override string GetLevelInfo() => T(specialNameLocalizationName) + ". " + T(killedText) + ": " + kills + "/" + needKills;

    private void OnKill(string nameKilled)
    {
        // The match is a case-sensitive substring test: with specialName "Wolf", "WolfAlpha"
        // counts and "wolf" does not.
        if (!needToKillSpecialName || nameKilled.Contains(specialName, StringComparison.Ordinal))
        {
            kills++;
        }

        // Raised for uncounted kills too, and before the win check, so the last kill is announced
        // before the level finishes.
        LevelInfoChanged();
        if (kills >= needKills)
        {
            state?.LevelFinished();
        }
    }
}

/// <summary>A mini-game whose own content wins or loses it through the session.</summary>
public sealed class LevelMiniGame : Level
{
    public string shortDescriptionLocalizationKey = "";
    public string loseMessage = "";
    public GameState? state;

    /// <summary>
    /// Only keeps the session for the mini-game's content; no event is hooked, which is why
    /// Unlisten has nothing to undo.
    /// </summary>
    public override void Listen(GameState state) => this.state = state;

    public override void Unlisten()
    {
    }

    public override string GetLevelInfo() => T(shortDescriptionLocalizationKey);

    public override string GetLoseMessage() => T(loseMessage);
}

/// <summary>Won at the first point reached; the race objects also win or lose it directly.</summary>
public class LevelRace : Level
{
    public string shortDescriptionLocalizationKey = "";
    public string loseMessage = "";
    public GameState? state;

    public override void Listen(GameState state)
    {
        this.state = state;
        state.PointReached += OnPoint;
    }

    public override void Unlisten()
    {
        if (state is not null)
        {
            state.PointReached -= OnPoint;
        }
    }

    public override string GetLevelInfo() => T(shortDescriptionLocalizationKey);

    public override string GetLoseMessage() => T(loseMessage);

    /// <summary>
    /// Does not look at which point was reached or how many came before, so a single event is
    /// enough to win.
    /// </summary>
    private void OnPoint() => state?.LevelFinished();
}

/// <summary>
/// Adds a countdown to the race; the win rule and both texts come from LevelRace.
/// </summary>
public sealed class LevelRaceTime : LevelRace
{
    public float time;

    public override void Listen(GameState state)
    {
        // The base call stores the session, which Unlisten needs later to stop the timer.
        base.Listen(state);
        state.StartTimer(time, false);
    }

    public override void Unlisten()
    {
        base.Unlisten();
        // The base Unlisten detaches the handler but does not clear state, so the timer can still
        // be stopped through it.
        state?.StopTimer();
    }
}

/// <summary>
/// Won by the first PointReached event, like LevelRace, but without a lose message of its own.
/// </summary>
public sealed class LevelReachPoint : Level
{
    public string shortDescriptionLocalizationKey = "";
    public GameState? state;

    public override void Listen(GameState state)
    {
        this.state = state;
        state.PointReached += OnPoint;
    }

    public override void Unlisten()
    {
        if (state is not null)
        {
            state.PointReached -= OnPoint;
        }
    }

    public override string GetLevelInfo() => T(shortDescriptionLocalizationKey);

    private void OnPoint() => state?.LevelFinished();
}

/// <summary>Reach a score reported through the session; the reported value replaces the count.</summary>
public sealed class LevelScores : Level
{
    public int needScores;
    public int currentScores;
    public GameState? state;

    public override void Listen(GameState state)
    {
        this.state = state;
        currentScores = 0;
        state.LevelScoresChanged += OnScores;
    }

    public override void Unlisten()
    {
        if (state is not null)
        {
            state.LevelScoresChanged -= OnScores;
        }
    }

    public override string GetLevelInfo() => T("scores") + ": " + currentScores + "/" + needScores;

    /// <summary>
    /// Receives the running total, so it overwrites the count instead of adding: with needScores
    /// 50, reports of 30 and then 50 show 30/50 and 50/50, and the second one wins. A lower report
    /// moves the shown count back down.
    /// </summary>
    private void OnScores(int newScores)
    {
        currentScores = newScores;
        LevelInfoChanged();
        if (newScores >= needScores)
        {
            state?.LevelFinished();
        }
    }
}

/// <summary>
/// Follows the same score rule as LevelScores, with a session timer that runs from Listen to
/// Unlisten.
/// </summary>
public sealed class LevelScoresTime : Level
{
    public float time;
    public int needScores;
    public int currentScores;
    public GameState? state;

    public override void Listen(GameState state)
    {
        this.state = state;
        // Cleared before the handler is attached, so a score left from an earlier attempt is not
        // shown as progress.
        currentScores = 0;
        state.LevelScoresChanged += OnScores;
        state.StartTimer(time, false);
    }

    public override void Unlisten()
    {
        if (state is not null)
        {
            state.LevelScoresChanged -= OnScores;
            state.StopTimer();
        }
    }

    public override string GetLevelInfo() => T("scores") + ": " + currentScores + "/" + needScores;

    private void OnScores(int newScores)
    {
        currentScores = newScores;
        LevelInfoChanged();
        // Reaching the target exactly is enough; this check looks only at the score, not at the
        // time left.
        if (newScores >= needScores)
        {
            state?.LevelFinished();
        }
    }
}

/// <summary>The tutorial's quest: it never wins by itself.</summary>
public sealed class LevelTutorial : Level
{
    public GameState? state;

    public override bool RefreshGameInfo => false;

    /// <summary>
    /// Attaches to no event, so nothing in this class can call LevelFinished.
    /// </summary>
    public override void Listen(GameState state)
    {
    }

    public override void Unlisten()
    {
    }

    public override string GetLevelInfo() => "";
}
