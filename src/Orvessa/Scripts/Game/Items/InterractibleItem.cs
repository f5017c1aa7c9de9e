/*
 * Turns the first touch by a player collider into one call of the subclass's Interract, then hands
 * the object to its controller, or just deactivates it when it has none. OnEnable clears the flag,
 * so a reused item can act again.
 */
using Hearth;
using Hearth.Simulation;

namespace Vantorin.Game;

/// <summary>A collectible placed by an item controller: acts once per life on touch, then goes back to it.</summary>
public abstract class InterractibleItem : Script
{
    public const string TAG = "Player";

    public IItemController? itemController;
    private bool used;

    public bool Used => used;

    protected abstract void Interract();

    protected override void OnEnable() => used = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (used || !other.GameObject.TagContains(TAG))
        {
            return;
        }

        // Set before Interract, so a further collider in the same life returns above.
        used = true;
        Interract();
        if (itemController is not null)
        {
            itemController.ReturnInPull(GameObject);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    protected static void PlayCoinSound() =>
        Vantorin.Sound.SoundController.Instance?.Play("coin", Rng.Range(0.8f, 1.2f), Rng.Range(0.8f, 1.2f));
}
