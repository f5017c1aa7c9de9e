using Hearth;
using Hearth.Locomotion;
using Hearth.Simulation;

namespace Vantorin.Game;

/// <summary>
/// The dragon's bite: the locomotion controller switches this volume on while a bite is under way; every collider
/// that enters it while on takes the player's damage once, and the hit is reported to the session.
/// </summary>
public sealed class PlayerBite : AttackVolume
{
    public CharacterStats? info;
    public IDamagable? enemy;

    protected override void OnEnable() => info ??= GetComponentInParent<CharacterStats>();

    protected override void OnTriggerEnter(Collider other)
    {
        enemy = other.GameObject.GetComponent<IDamagable>();
        if (enemy is null || info is null) return;
        // The player's own body listeners share the player's stats: biting oneself is not a hit.
        if (enemy is DamageListener listener && listener.Stats == info) return;
        if (enemy == info) return;
        enemy.GetHit(info, info.damage);
        GameState.Instance?.InitiateEnemyAttackEvent(enemy);
    }
}
