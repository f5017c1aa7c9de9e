/*
 * Offers a creature's corpse to FoodController while two conditions hold: the creature is dead and
 * the player is in its trigger. These can come in either order, so Dead and OnTriggerEnter each
 * check the other's flag before offering. Eaten passes the meal on to the creature's own script.
 */
using Hearth;
using Hearth.Simulation;

namespace Vantorin.Game;

/// <summary>Makes a creature's corpse food: offered from the moment it dies while the player is near.</summary>
public class EatableBot : Script, IEatable
{
    public const string TAG = "Player";

    public AnimalBot? anBot;
    public AnimalBotCoward? cowBot;
    private bool dead;
    private bool playerInTrigger;
    // The player has several colliders: the offer follows the first one in and the last one out.
    private int playerColliders;

    public bool IsOffered => dead && playerInTrigger;

    public void Dead()
    {
        dead = true;
        if (playerInTrigger)
        {
            FoodController.Instance?.FoodFound(this);
        }
    }

    public void Eaten()
    {
        if (anBot is not null)
        {
            anBot.Eaten();
        }
        else
        {
            cowBot?.Eaten();
        }
    }

    protected override void OnEnable()
    {
        dead = false;
        playerInTrigger = false;
        playerColliders = 0;
    }

    protected override void OnDisable()
    {
        // FoodLost ignores an item not on its list, so a creature that was never offered can pass
        // through here too.
        FoodController.Instance?.FoodLost(this);
        playerInTrigger = false;
        playerColliders = 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The tag test comes first, so other colliders never raise the count; a second player
        // collider finds it at 1 and returns.
        if (!other.GameObject.TagContains(TAG) || playerColliders++ > 0)
        {
            return;
        }

        playerInTrigger = true;
        if (dead)
        {
            FoodController.Instance?.FoodFound(this);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // With two colliders inside, the first exit leaves 1 and returns; the second reaches 0 and
        // withdraws the offer.
        if (!other.GameObject.TagContains(TAG) || playerColliders == 0 || --playerColliders > 0)
        {
            return;
        }

        playerInTrigger = false;
        if (dead)
        {
            FoodController.Instance?.FoodLost(this);
        }
    }
}
