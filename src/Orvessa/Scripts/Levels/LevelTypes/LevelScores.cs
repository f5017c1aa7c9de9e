using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>Reach a score reported through the session; the reported value replaces the count.</summary>
public sealed class LevelScores : CountingLevel
{
    public int needScores;
    public int currentScores;

    protected override int Count { get => currentScores; set => currentScores = value; }
    protected override int Need => needScores;
    protected override string Label => T("scores");

    protected override void Subscribe(GameState session) => session.LevelScoresChanged += Set;
    protected override void Unsubscribe(GameState session) => session.LevelScoresChanged -= Set;
}
