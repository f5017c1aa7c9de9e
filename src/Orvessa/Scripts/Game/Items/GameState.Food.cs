namespace Vantorin.Game;

public sealed partial class GameState
{
    /// <summary>The food offers and the eat and pick-up controls; set by the scene.</summary>
    public FoodController? foodController;
}
