using Hearth.Simulation;

namespace Vantorin.Home;

/// <summary>Which of the player's colliders count at entrances and found objects.</summary>
public static class PlayerTouch
{
    public const string PLAYER_TRIGGER = "PlayerTrigger";

    /// <summary>
    /// Only the one trigger named "PlayerTrigger": the body colliders are tagged "Player" too, and letting them count
    /// would load a scene twice or take an object twice.
    /// </summary>
    public static bool IsPlayerTrigger(Collider other) =>
        other.GameObject.TagContains("Player") && other.GameObject.Name == PLAYER_TRIGGER;

    public static bool IsPlayer(Collider other) => other.GameObject.TagContains("Player");
}
