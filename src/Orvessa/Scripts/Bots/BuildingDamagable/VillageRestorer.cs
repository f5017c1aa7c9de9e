using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Timing;

namespace Vantorin.Game;

/// <summary>
/// Puts a village back together out of the player's sight: while the player is farther than
/// <see cref="rebuildDistance"/>, destroyed or damaged buildings stand again and knocked-about props return.
/// </summary>
public sealed class VillageRestorer : Script
{
    public const float CHECK_TIME = 2f;
    private static readonly WaitSeconds checkWait = new(CHECK_TIME);

    public float rebuildDistance = 250f;
    private BuildingDamagable[] buildings = [];
    private Destructible[] props = [];
    private bool started;

    public int Rebuilt { get; private set; }

    /// <summary>Rebuilds what needs it now, whatever the distance.</summary>
    public void RestoreNow()
    {
        for (int i = 0; i < buildings.Length; i++)
        {
            var b = buildings[i];
            if (b.IsAlive() && b.Initialized && !b.Breaking && (!b.GameObject.ActiveSelf || b.CurrHealth < b.MaxHealth))
            {
                b.Rebuild();
                Rebuilt++;
            }
        }

        for (int i = 0; i < props.Length; i++)
        {
            if (props[i].IsAlive() && (props[i].Moved || props[i].Blown))
            {
                props[i].Restore();
            }
        }
    }

    protected override void Start()
    {
        if (started)
        {
            return;
        }

        started = true;
        buildings = GetComponentsInChildren<BuildingDamagable>(includeInactive: true);
        props = GetComponentsInChildren<Destructible>(includeInactive: true);
        StartSequence(Watch());
    }

    private IEnumerator Watch()
    {
        float sqr = rebuildDistance * rebuildDistance;
        while (true)
        {
            yield return checkWait;
            var player = WorldPlayer.Model;
            if (player is not null && Vector3.DistanceSquared(player.Position, Transform.Position) > sqr)
            {
                RestoreNow();
            }
        }
    }
}
