using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>The tutorial's quest: it never wins by itself.</summary>
public sealed class LevelTutorial : Level
{
    public GameState? state;

    public override bool RefreshGameInfo => false;

    public override void Listen(GameState state)
    {
    }

    public override void Unlisten()
    {
    }

    public override string GetLevelInfo() => "";
}
