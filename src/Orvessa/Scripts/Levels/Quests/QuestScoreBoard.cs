using Hearth;

namespace Vantorin.Game;

/// <summary>The running total of a target-practice quest; it reports the total to the session on every change.</summary>
public class QuestScoreBoard : Script
{
    public int scores;

    public void Add(int points)
    {
        scores += points;
        GameState.Instance?.ReportLevelScores(scores);
    }

    protected override void OnEnable() => scores = 0;
}
