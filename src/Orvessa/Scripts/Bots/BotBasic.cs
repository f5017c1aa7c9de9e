namespace Vantorin.Game;

/// <summary>A bot with health that grows with its level, drawn from the player's level.</summary>
public abstract class BotBasic : Bot
{
    public static float levelHealthGrowRate = 0.2f;
    public static float levelAttackGrowRate = 0.12f;

    public event Action? HealthChanged;

    public abstract float CurrHealth { get; set; }

    public abstract float MaxHealth { get; set; }

    /// <summary>A level from 1 to the player's level, both included.</summary>
    public static int GetLevel()
    {
        int playerLevel = GameState.Instance?.PlayerSkills?.level ?? 1;
        return Hearth.Rng.Range(1, Math.Max(1, playerLevel) + 1);
    }

    public static float HealthForLevel(float baseMaxHealth, int level) =>
        baseMaxHealth + MathF.Round(baseMaxHealth * level * levelHealthGrowRate, MidpointRounding.ToEven);

    public static float DamageForLevel(float baseDamage, int level) =>
        baseDamage + MathF.Round(baseDamage * level * 100f, MidpointRounding.ToEven) * levelAttackGrowRate / 100f;

    public void ChangedHealth() => HealthChanged?.Invoke();
}
