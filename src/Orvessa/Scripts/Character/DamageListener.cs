using Hearth;

namespace Vantorin.Game;

/// <summary>
/// Marks a collider of the player's body: what hits it (a projectile, an enemy's bite) hurts the player's stats.
/// The component info assigns <see cref="characterInfo"/> on every model swap.
/// </summary>
public sealed class DamageListener : Component, IDamagable
{
    public AnimalControllerComponentInfo? characterInfo;

    public CharacterStats? Stats => characterInfo?.stats;

    public System.Numerics.Vector3 Position => Stats?.Position ?? Transform.Position;

    public bool IsDead => Stats?.IsDead ?? true;

    public DamagablePriority GetPriority() => DamagablePriority.Low;

    public void GetHit(IDamagable damager, float damage) => Stats?.GetHit(damager, damage);
}
