using System.Numerics;

namespace Vantorin.Game;

/// <summary>Targeting priority of something that can be hurt; lower values are picked first.</summary>
public enum DamagablePriority
{
    High = 0,
    Middle = 1,
    Low = 2,
    No = 3,
}

/// <summary>The damage contract between attackers and everything that can be hurt.</summary>
public interface IDamagable
{
    Vector3 Position { get; }

    bool IsDead { get; }

    void GetHit(IDamagable damager, float damage);

    DamagablePriority GetPriority();
}
