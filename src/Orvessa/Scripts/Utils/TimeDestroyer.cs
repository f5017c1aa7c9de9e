using System.Collections;
using Hearth;
using Hearth.Timing;

namespace Vantorin.Utils;

/// <summary>Destroys its scene object a fixed game-time delay after each time it is enabled.</summary>
public sealed class TimeDestroyer : Script
{
    public float destroyTime;

    protected override void OnEnable() => StartSequence(DestroyLater());

    protected override void OnDestroy() => StopAllSequences();

    private IEnumerator DestroyLater()
    {
        yield return new WaitSeconds(destroyTime);
        Destroy(GameObject);
    }
}
