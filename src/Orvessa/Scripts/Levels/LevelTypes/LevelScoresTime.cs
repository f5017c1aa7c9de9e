using Vantorin.Game;

namespace Vantorin.Data.Levels;

public sealed class LevelScoresTime : Level
{
    public float time;
    public int needScores;
    public int currentScores;
    public GameState? state;

    public override void Listen(GameState state)
    {
        this.state = state;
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
        if (newScores >= needScores)
        {
            state?.LevelFinished();
        }
    }
}
