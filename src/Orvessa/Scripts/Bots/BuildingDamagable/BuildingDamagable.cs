using System.Globalization;
using System.Numerics;
using Hearth;
using Hearth.Tweening;
using Vantorin.Sound;
using Vantorin.Utils.Pool;

namespace Vantorin.Game;

/// <summary>
/// A building with health drawn from the player's level: hit to nothing, it sinks into the ground with dust and
/// debris and is deactivated, paying experience and a kill report (what destruction quests count). Its village
/// rebuilds it when the player is far away.
/// </summary>
public class BuildingDamagable : BotBasic, IDamagable
{
    private static readonly Color DamageColor = new(1f, 0f, 0f, 1f);

    public bool useNameAsKey;
    public BuildingBotSettings botSettings = new();

    /// <summary>Pool effects shown where the building collapses (handed back by the pool's own delayed release).</summary>
    public string[] collapseEffects = [];
    public float effectTime = 5f;

    protected int xp;
    private float maxHealth;
    private float currHealth;
    private bool initialized;
    protected Vector3 initialPosition;
    private Quaternion initialRotation = Quaternion.Identity;
    protected int level;
    protected bool breaking;
    private Tween? sinking;
    private float shownNumber = float.NaN;
    private string shownText = "";

    public override float CurrHealth
    {
        get => currHealth;
        set
        {
            currHealth = value;
            ChangedHealth();
        }
    }

    public override float MaxHealth
    {
        get => maxHealth;
        set => maxHealth = value;
    }

    public bool Initialized => initialized;

    public bool Breaking => breaking;

    public int Xp => xp;

    public int Level => level;

    public Vector3 InitialPosition => initialPosition;

    public virtual Vector3 Position => Transform.Position;

    public virtual bool IsDead => CurrHealth <= 0;

    public virtual DamagablePriority GetPriority() => botSettings.priority;

    /// <summary>The name the kill report carries.</summary>
    public string KillKey => useNameAsKey ? GameObject.Name : botSettings.GetName();

    public virtual void GetHit(IDamagable damager, float damage)
    {
        if (CurrHealth <= 0 || !initialized)
        {
            return;
        }

        CurrHealth -= damage;
        PopupController.Instance?.Show(Transform.Position + Vector3.UnitY, NumberText(damage), DamageColor, 2f);
        if (CurrHealth <= 0)
        {
            Destruction();
        }
        else
        {
            PlayVaried(botSettings.GetSoundHit());
        }

        HealthOpponentController.Instance?.SetOpponent(botSettings, currHealth, maxHealth, 0);
    }

    /// <summary>Stands the building up again where it was set up, with fresh health; nothing while it is sinking.</summary>
    public virtual void Rebuild()
    {
        if (breaking)
        {
            return;
        }

        Transform.SetPositionAndRotation(initialPosition, initialRotation);
        GameObject.SetActive(true);
        level = GetLevel();
        MaxHealth = HealthForLevel(botSettings.baseMaxHealth, level);
        CurrHealth = MaxHealth;
        xp = XpForLevel(botSettings.baseXp, level);
    }

    public static int XpForLevel(int baseXp, int level) => baseXp + (int)MathF.Round(0.2f * baseXp * level, MidpointRounding.ToEven);

    /// <summary>Sinks the building by its height over its destruction time, then deactivates it.</summary>
    public virtual void BrakeBuilding() => Sink();

    protected void Sink()
    {
        breaking = true;
        sinking?.Kill();
        // A slight lean as it goes down reads as a collapse rather than a lift.
        var lean = MathX.Euler(Rng.Range(-6f, 6f), 0, Rng.Range(-6f, 6f)) * Transform.Rotation;
        var tr = Transform;
        sinking = Tweens.MoveTo(tr, initialPosition - new Vector3(0, botSettings.buildingHeight, 0), botSettings.destructionTime)
            .OnComplete(Sunk);
        Tweens.To(tr, () => 0f, t => tr.Rotation = Quaternion.Slerp(initialRotation, lean, t), 1f, botSettings.destructionTime);
    }

    protected override void Start()
    {
        if (initialized)
        {
            return;
        }

        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
        Rebuild();
        initialized = true;
    }

    protected void ShowCollapseEffects(Vector3 at)
    {
        var pool = ObjectPoolManager.Current;
        if (pool is null)
        {
            return;
        }

        for (int i = 0; i < collapseEffects.Length; i++)
        {
            var fx = pool.TryAcquire(collapseEffects[i], at, Quaternion.Identity);
            if (fx is null)
            {
                // The pool ran dry: no effect this time.
                continue;
            }

            pool.Release(fx, effectTime);
        }
    }

    private void Destruction()
    {
        ShowCollapseEffects(Transform.Position);
        BrakeBuilding();
        PlayVaried(botSettings.GetSoundDestroyed());
        var session = GameState.Instance;
        session?.AddXpToPlayer(xp);
        PopupController.Instance?.ShowXp(Transform.Position + new Vector3(0, 0.5f, 0), xp.ToString(CultureInfo.InvariantCulture), 2f);
        session?.AddBotKilled(KillKey);
    }

    private void Sunk()
    {
        breaking = false;
        sinking = null;
        GameObject.SetActive(false);
    }

    private string NumberText(float value)
    {
        if (value != shownNumber)
        {
            shownNumber = value;
            shownText = value.ToString("0.##", CultureInfo.InvariantCulture);
        }

        return shownText;
    }

    protected static void PlayVaried(string? sound)
    {
        if (sound is not null)
        {
            SoundController.Instance?.Play(sound, Rng.Range(0.8f, 1.2f), Rng.Range(0.8f, 1.2f));
        }
    }
}
