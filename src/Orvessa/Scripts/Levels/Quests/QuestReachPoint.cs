using Hearth;
using Hearth.Simulation;
using Vantorin.Sound;

namespace Vantorin.Game;

/// <summary>The place a reach-point quest sends the player to: touching it reports the point once per life.</summary>
public class QuestReachPoint : Script
{
    public const string PLAYER_TAG = "Player";

    private bool reached;

    public bool Reached => reached;

    protected override void OnEnable() => reached = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (reached || !other.GameObject.TagContains(PLAYER_TAG))
        {
            return;
        }

        reached = true;
        var target = GetComponent<IArrowTarget>();
        if (target is not null)
        {
            target.IsActive = false;
        }

        SoundController.Instance?.Play("shortSuccess", 1f, 1f);
        GameState.Instance?.PlayerReachedPoint();
    }
}
