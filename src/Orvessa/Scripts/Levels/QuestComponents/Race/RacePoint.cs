using Hearth;
using Hearth.Simulation;
using Vantorin.Sound;

namespace Vantorin.Game;

/// <summary>A checkpoint of a race: the player touching it while it is the one due next passes it.</summary>
public class RacePoint : Script, IArrowTarget
{
    public const string PLAYER_TAG = "Player";
    public const string CONTESTANT_TAG = "Contestant";
    public const float ARROW_DISTANCE = 5f;

    public RaceQuest? raceQuest;

    public bool IsActive
    {
        get => GameObject.ActiveInHierarchy;
        set { }
    }

    public float DistDrawArrow => ARROW_DISTANCE;

    public Transform GetTransform() => Transform;

    public void Initialize(RaceQuest quest) => raceQuest = quest;

    protected override void OnTriggerEnter(Collider other)
    {
        if (raceQuest is null || !other.GameObject.TagContains(PLAYER_TAG))
        {
            return;
        }

        // Several player colliders enter together: only the first passes the checkpoint.
        if (raceQuest.PlayerEnter(this))
        {
            SoundController.Instance?.Play("shortSuccess", 1f, 1f);
        }
    }
}
