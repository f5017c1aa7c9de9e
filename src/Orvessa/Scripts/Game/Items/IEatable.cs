namespace Vantorin.Game;

/// <summary>Food the player can consume: a spawned food item or a creature's corpse.</summary>
public interface IEatable
{
    void Eaten();
}

/// <summary>The player's health as the eat button changes it (the player's stats).</summary>
public interface IFoodEater
{
    float Health { get; set; }

    float MaxHealth { get; }
}

/// <summary>The hunter upgrade's chance of extra food on a pick-up (the player's upgrades).</summary>
public interface IFoodChance
{
    float CurrentHunterChanceToGetMoreFood { get; }
}

/// <summary>The controller that placed a collectible item and takes it back, with the popup it shows through.</summary>
public interface IItemController
{
    PopupController? Popup { get; }

    void ReturnInPull(Hearth.GameObject item);
}
