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
