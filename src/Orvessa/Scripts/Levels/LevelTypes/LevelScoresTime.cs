/*
 * Wins once the latest reported score reaches needScores, while a session timer limits the
 * attempt.
 */
using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>Reach a reported score before the countdown ends.</summary>
public sealed class LevelScoresTime : CountingLevel
{
    public float time;
    public int needScores;
    public int currentScores;

    protected override int Count { get => currentScores; set => currentScores = value; }
    protected override int Need => needScores;
    protected override string Label => T("scores");

    protected override void Subscribe(GameState session)
    {
        session.LevelScoresChanged += Set;
        session.StartTimer(time, false);
    }

    protected override void Unsubscribe(GameState session)
    {
        session.LevelScoresChanged -= Set;
        // Stops the countdown that Subscribe started, so it does not run on after this level has
        // let go of the session.
        session.StopTimer();
    }
}
