/*
 * Turns the session's PointReached event into a win, with a countdown added by the derived class.
 * Listen keeps the session so that Unlisten can detach the same handler from it.
 */
using Vantorin.Game;

namespace Vantorin.Data.Levels;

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

    private void OnPoint() => state?.LevelFinished();
}

public sealed class LevelRaceTime : LevelRace
{
    public float time;

    public override void Listen(GameState state)
    {
        base.Listen(state);
        state.StartTimer(time, false);
    }

    public override void Unlisten()
    {
        base.Unlisten();
        // The base call leaves state set, so the timer is still reachable here; without a session
        // nothing is stopped.
        state?.StopTimer();
    }
}
