using System.Numerics;
using Hearth;
using Vantorin.Sound;

namespace Vantorin.Game;

/// <summary>
/// A breakable object a destruction quest puts in the world: every blow earns scores, breaking it earns more, and a
/// broken one leaves the world. It takes blows through the damage contract like any creature.
/// </summary>
public class QuestDestructible : Script, IDamagable
{
    public const int BLOW_SCORES = 3;
    public const int BROKEN_SCORES = 10;
    private const string BLOW_TEXT = "+3";

    private static readonly Color HitColor = new(1f, 0.55f, 0.15f, 1f);

    public float maxHealth = 6f;
    public float currHealth;

    public Vector3 Position => Transform.Position;

    public bool IsDead => currHealth <= 0;

    protected override void OnEnable() => currHealth = maxHealth;

    public DamagablePriority GetPriority() => DamagablePriority.Low;

    public void GetHit(IDamagable damager, float damage)
    {
        if (currHealth <= 0)
        {
            return;
        }

        currHealth -= damage;
        var session = GameState.Instance;
        session?.AddScores(BLOW_SCORES);
        PopupController.Instance?.Show(Transform.Position + new Vector3(0, 1.5f, 0), BLOW_TEXT, HitColor, 2f);
        if (currHealth > 0)
        {
            SoundController.Instance?.Play("buildingHit1", 1f, Rng.Range(0.9f, 1.1f));
            return;
        }

        session?.AddScores(BROKEN_SCORES);
        SoundController.Instance?.Play("buildingCollapse", 1f, 1f);
        GameObject.SetActive(false);
    }
}
