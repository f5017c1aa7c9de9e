/*
 * Lights on the first blow, whatever its damage, and reports that once to the QuestBeaconGame
 * above it, which finishes the level when enough beacons have reported. Enabling the beacon puts
 * it out again.
 */
using System.Numerics;
using Hearth;
using Vantorin.Sound;

namespace Vantorin.Game;

/// <summary>A beacon of the beacon mini-game: a blow of any kind lights it for good.</summary>
public class QuestBeacon : Script, IDamagable
{
    public GameObject? flame;
    public QuestBeaconGame? game;

    private bool lit;

    public bool Lit => lit;

    public Vector3 Position => Transform.Position;

    public bool IsDead => lit;

    public DamagablePriority GetPriority() => DamagablePriority.Low;

    protected override void OnEnable()
    {
        lit = false;
        flame?.SetActive(false);
    }

    protected override void Start() => game ??= GetComponentInParent<QuestBeaconGame>();

    public void GetHit(IDamagable damager, float damage)
    {
        // A second report from the same beacon would raise the game's count and could end the
        // quest with others unlit.
        if (lit)
        {
            return;
        }

        lit = true;
        flame?.SetActive(true);
        var target = GetComponent<IArrowTarget>();
        if (target is not null)
        {
            // A lit beacon stays in the world, so QuestArrow needs this flag to pass over it.
            target.IsActive = false;
        }

        SoundController.Instance?.Play("explosionFire", 0.8f, 1.2f);
        game?.BeaconLit();
    }
}
