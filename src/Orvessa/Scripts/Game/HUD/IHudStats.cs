namespace Vantorin.Game;

/// <summary>The player's health and energy as the HUD follows them (the player's stats component).</summary>
public interface IHudStats
{
    float Health { get; }
    float MaxHealth { get; }
    float Energy { get; }
    float MaxEnergy { get; }

    event Action? HealthChanged;
    event Action? EnergyChanged;
}
