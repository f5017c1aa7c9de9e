using Vantorin.Game;

namespace Vantorin.Data.Levels;

/// <summary>A mini-game whose own content wins or loses it through the session.</summary>
public sealed class LevelMiniGame : Level
{
    public string shortDescriptionLocalizationKey = "";
    public string loseMessage = "";
    public GameState? state;

    public override void Listen(GameState state) => this.state = state;

    public override void Unlisten()
    {
    }

    public override string GetLevelInfo() => T(shortDescriptionLocalizationKey);

    public override string GetLoseMessage() => T(loseMessage);
}
