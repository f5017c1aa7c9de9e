using Hearth;
using Hearth.Simulation;

namespace Vantorin.Home;

/// <summary>A collectible hidden in the world, standing for one entry of the home's collection.</summary>
public sealed class FoundObjectInWorld : Script
{
    public string nameKey = string.Empty;
    public FoundObjectsInWorldController? controller;

    public void Init(FoundObjectsInWorldController controller) => this.controller = controller;

    /// <summary>Shown while not found, hidden once found.</summary>
    public void Found(bool v) => GameObject.SetActive(!v);

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerTouch.IsPlayerTrigger(other))
        {
            controller?.PlayerFound(this);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (PlayerTouch.IsPlayerTrigger(other))
        {
            controller?.PlayerExit(this);
        }
    }

    protected override void OnDisable()
    {
        // Taken while the player stands on it: the leave never comes, so the offer ends here.
        controller?.PlayerExit(this);
    }
}
