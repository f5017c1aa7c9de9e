using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>Earn scores by damaging and destroying things; only while it runs do scores count at all.</summary>
public sealed class LevelDestruction : CountingLevel
{
    public int needScores;
    public int currentScores;
    public string scoresLocalizationName = "";

    protected override int Count { get => currentScores; set => currentScores = value; }
    protected override int Need => needScores;
    protected override string Label => T(scoresLocalizationName);

    protected override void Subscribe(GameState session)
    {
        session.scoresMultilplier = 1f;
        session.ScoresChanged += Add;
    }

    protected override void Unsubscribe(GameState session)
    {
        session.ScoresChanged -= Add;
        session.scoresMultilplier = 0f;
    }
}
