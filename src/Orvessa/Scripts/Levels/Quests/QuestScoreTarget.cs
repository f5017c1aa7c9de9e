/*
 * Turns hits into points on a shared score board and deactivates its object once the allowed hits
 * are used up. Enabling refills the hits, and Start finds the board among the parents and builds
 * the popup text once.
 */
using System.Globalization;
using System.Numerics;
using Hearth;
using Vantorin.Sound;

namespace Vantorin.Game;

/// <summary>A practice target: each hit scores its points on the quest's board; it tires after a number of hits.</summary>
public class QuestScoreTarget : Script, IDamagable
{
    private static readonly Color ScoreColor = new(0.4f, 0.9f, 1f, 1f);

    public int points = 5;
    public int hits = 3;
    public QuestScoreBoard? board;

    private int hitsLeft;
    private string? pointsText;

    public Vector3 Position => Transform.Position;

    public bool IsDead => hitsLeft <= 0;

    public DamagablePriority GetPriority() => DamagablePriority.Low;

    protected override void OnEnable() => hitsLeft = hits;

    protected override void Start()
    {
        board ??= GetComponentInParent<QuestScoreBoard>();
        pointsText = "+" + points.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The damage amount is ignored: one call costs one hit, however strong.
    /// </summary>
    public void GetHit(IDamagable damager, float damage)
    {
        if (hitsLeft <= 0)
        {
            return;
        }

        hitsLeft--;
        board?.Add(points);
        PopupController.Instance?.Show(Transform.Position + new Vector3(0, 1.6f, 0), pointsText ?? "+", ScoreColor, 2f);
        // The counter has already dropped, so with 3 hits the last argument runs 1.1, 1.2, 1.3.
        SoundController.Instance?.Play("coinTick", 1f, 1f + 0.1f * (hits - hitsLeft));
        if (hitsLeft <= 0)
        {
            GameObject.SetActive(false);
        }
    }
}
