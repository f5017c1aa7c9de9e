namespace Vantorin.Game;

public sealed partial class GameState
{
    /// <summary>The player's stats; set by the scene when the player is created.</summary>
    public CharacterStats? player;

    /// <summary>The player's model carrier; set by the scene when the player is created.</summary>
    public AnimalControllerComponentInfo? playerInfo;
}
