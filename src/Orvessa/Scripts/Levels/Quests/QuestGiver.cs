/*
 * Offers a quest when the player's collider enters the trigger, by passing itself to the quest
 * controller. Start switches the giver on, finds a controller if none was assigned and clears the
 * cooldown flag. That flag gates the trigger handler: it is set after a proposal and cleared by a
 * delayed callback or by disabling the script. Active drives the trigger, billboard and glow
 * effects together.
 */
using Hearth;
using Hearth.Rendering;
using Hearth.Simulation;
using Hearth.Timing;

namespace Vantorin.Game;

/// <summary>
/// A figure in the world who hands out quests: walking into its zone asks the quest controller for a proposal. It
/// turns to the player and waits 1 s of game time before it can propose again.
/// </summary>
public class QuestGiver : Script
{
    public const string PLAYER_TAG = "Player";
    public const float COOLDOWN = 1f;

    private static readonly WaitSeconds cooldownWait = new(COOLDOWN);

    public Camera? giverCamera;
    public Collider? questGiverTrigger;
    public GameObject? billBoard;
    public ParticleSystem? glowFxParticles;
    public ParticleSystem? glowFxParticles2;
    public Transform? giverGuyTransform;
    public bool takeQuestCooldownEnabled;
    public QuestController? questController;

    private bool active = true;
    private Action? clearCooldown;

    public bool Active
    {
        get => active;
        set
        {
            active = value;
            ChangeActiveStatus(value);
        }
    }

    public void ChangeActiveStatus(bool status)
    {
        if (questGiverTrigger is not null)
        {
            questGiverTrigger.Enabled = status;
        }

        billBoard?.SetActive(status);
        glowFxParticles?.GameObject.SetActive(status);
        glowFxParticles2?.GameObject.SetActive(status);
    }

    protected override void Start()
    {
        Active = true;
        // An assigned controller wins, then the one held by the session, and the scene search runs
        // last.
        questController ??= GameState.Instance?.questController as QuestController ?? FindObjectOfType<QuestController>();
        takeQuestCooldownEnabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.TagContains(PLAYER_TAG) || takeQuestCooldownEnabled)
        {
            return;
        }

        questController?.PlayerNearQuestGiver(this);
        if (giverGuyTransform is not null && GameState.Instance?.player is { } player)
        {
            var to = player.Position - giverGuyTransform.Position;
            // Tests the squared horizontal distance, so within about 0.01 units the giver keeps
            // its rotation instead of turning towards a meaningless direction.
            if (to.X * to.X + to.Z * to.Z > 1e-4f)
            {
                // X goes first because yaw is measured from +Z: a player straight along +X gives
                // 90 degrees. Height is left out, so the figure stays upright.
                giverGuyTransform.Rotation = MathX.Euler(0, MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg, 0);
            }
        }

        takeQuestCooldownEnabled = true;
        // The wait is shared and the callback is created once per giver, so later proposals reuse
        // both.
        After(cooldownWait, clearCooldown ??= () => takeQuestCooldownEnabled = false);
    }

    protected override void OnDisable() => takeQuestCooldownEnabled = false;
}
