namespace Vantorin.Game;

public sealed partial class GameState
{
    /// <summary>The modal message box; set in the scene.</summary>
    public GameMessage? gameMessage;

    /// <summary>The short fading notice line; set in the scene.</summary>
    public GUITextFadeOut? fastMessage;
}
