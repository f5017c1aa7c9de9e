using Hearth;
using Hearth.Simulation;

namespace Vantorin.Home;

/// <summary>The way out of an added scene: the player's touch sends it back to the entrance.</summary>
public sealed class OnLevelTeleportBack : Script
{
    public OnLevelLoadTeleport? teleport;

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerTouch.IsPlayerTrigger(other))
        {
            teleport?.TeleportBack();
        }
    }
}
