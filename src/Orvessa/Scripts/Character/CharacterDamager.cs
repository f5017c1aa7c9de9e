using Hearth;
using Hearth.Simulation;

namespace Vantorin.Game;

/// <summary>
/// A trigger volume around its character that keeps the targets within reach, in order of entry (once per
/// entering collider), picks targets by priority and lands the own controller's attacks.
/// </summary>
public sealed class CharacterDamager : Script
{
    /// <summary>Where the player stands (its model); targets at this very point are the player itself.</summary>
    public Func<System.Numerics.Vector3>? character;

    public readonly List<IDamagable> damagables = new(16);
    public IDamagable? enterDamagableCache;
    public IDamagable? exitDamagableCache;

    public event Action<IDamagable>? Attacked;

    protected override void Start()
    {
        if (character is null && GameState.Instance?.player is { } player) character = () => player.Position;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var target = other.GameObject.GetComponent<IDamagable>();
        if (target is null) return;
        if (character is not null && System.Numerics.Vector3.DistanceSquared(target.Position, character()) < 1e-10f) return;
        enterDamagableCache = target;
        damagables.Add(target);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var target = other.GameObject.GetComponent<IDamagable>();
        if (target is null) return;
        exitDamagableCache = target;
        damagables.Remove(target);
    }

    /// <summary>The first living target of the highest priority present, or null; <c>No</c> is never chosen.</summary>
    public IDamagable? GetFirstDamagableWithPriority()
    {
        DropGone();
        for (var p = DamagablePriority.High; p <= DamagablePriority.Low; p++)
            foreach (var d in damagables)
                if (!d.IsDead && d.GetPriority() == p) return d;
        return null;
    }

    /// <summary>Hits the first living target in entry order; with none alive, forgets the dead ones.</summary>
    public void Attack(IDamagable damager, float damage)
    {
        DropGone();
        foreach (var d in damagables)
        {
            if (d.IsDead) continue;
            d.GetHit(damager, damage);
            Attacked?.Invoke(d);
            return;
        }
        for (int i = damagables.Count - 1; i >= 0; i--)
            if (damagables[i].IsDead) damagables.RemoveAt(i);
    }

    // A creature handed back to the pool or destroyed never leaves the volume; it must not be aimed at. A loop
    // rather than RemoveAll: the first aim or bite of a session would make its predicate.
    private void DropGone()
    {
        for (int i = damagables.Count - 1; i >= 0; i--)
            if (damagables[i] is Component c && (!c.IsAlive() || !c.GameObject.ActiveInHierarchy)) damagables.RemoveAt(i);
    }
}
