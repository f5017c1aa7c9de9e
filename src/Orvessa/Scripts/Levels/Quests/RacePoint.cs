/*
 * Reports the player's touch to its race, which decides whether this checkpoint was due; the sound
 * plays only if it was. It also serves as a target for the quest arrow.
 */
using Hearth;
using Hearth.Simulation;
using Vantorin.Sound;

namespace Vantorin.Game;

/// <summary>A checkpoint of a race: only the one the player must reach next is in the world.</summary>
public class RacePoint : Script, IArrowTarget
{
    public const string PLAYER_TAG = "Player";
    public const string CONTESTANT_TAG = "Contestant";

    public RaceQuest? raceQuest;

    public bool IsActive
    {
        get => GameObject.ActiveInHierarchy;
        // Writes are ignored: activity follows the object's state in the hierarchy, which
        // RaceQuest switches as the race advances.
        set { }
    }

    public float DistDrawArrow => 5f;

    public Transform GetTransform() => Transform;

    public void Initialize(RaceQuest race) => raceQuest = race;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.TagContains(PLAYER_TAG) || raceQuest is null)
        {
            return;
        }

        if (raceQuest.PlayerEnter(this))
        {
            SoundController.Instance?.Play("shortSuccess", 1f, 1f);
        }
    }
}
