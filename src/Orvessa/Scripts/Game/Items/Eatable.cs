using System.Collections;
using Hearth;
using Hearth.Animation;
using Hearth.Simulation;

namespace Vantorin.Game;

/// <summary>A spawned food item: offered while the player touches it, eaten with the player's eating action.</summary>
public class Eatable : Bot, IEatable
{
    public const string TAG = "Player";

    private int playerColliders;

    public void Eaten() => TryEat();

    /// <summary>Starts eating; false while the player is in a jump, when the food stays in the world unpaid.</summary>
    internal bool TryEat()
    {
        var animal = WorldPlayer.Animal;
        if (animal is not null && animal.IsJumping)
        {
            return false;
        }

        if (animal is null)
        {
            ReturnToSpawner();
            return true;
        }

        animal.SetAction(AnimatorControllers.EatAction);
        StartSequence(Eating(animal));
        return true;
    }

    protected override void OnEnable() => playerColliders = 0;

    protected override void OnDisable()
    {
        StopAllSequences();
        // A food item handed back while offered must not stay first in the list.
        FoodController.Instance?.FoodLost(this);
        playerColliders = 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.TagContains(TAG) && playerColliders++ == 0)
        {
            FoodController.Instance?.FoodFound(this);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.TagContains(TAG) && playerColliders > 0 && --playerColliders == 0)
        {
            FoodController.Instance?.FoodLost(this);
        }
    }

    private IEnumerator Eating(Hearth.Locomotion.AnimalController animal)
    {
        while (true)
        {
            if (!animal.IsAlive() || animal.IsInActionState)
            {
                if (animal.IsAlive())
                {
                    animal.SetAction(-1);
                }

                ReturnToSpawner();
                yield break;
            }

            animal.SetAction(AnimatorControllers.EatAction);
            yield return null;
        }
    }
}
