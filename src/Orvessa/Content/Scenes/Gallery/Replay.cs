/*
 * Replays a particle system that has run out: once it is no longer alive, Update counts half a
 * second, resets the count and calls Play.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;
using Hearth.Timing;
using Hearth.UI;

namespace Vantorin.Content.Scenes.Gallery;

internal sealed class Replay : Script
{
    private float wait;

    protected override void Update()
    {
        var p = GetComponent<ParticleSystem>();
        if (p is null || p.IsAlive) return;
        wait += Time.DeltaTime;
        if (wait < 0.5f) return;
        wait = 0f;
        p.Play();
    }
}
