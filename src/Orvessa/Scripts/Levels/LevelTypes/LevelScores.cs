using Vantorin.Game;

namespace Vantorin.Data.Levels;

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
