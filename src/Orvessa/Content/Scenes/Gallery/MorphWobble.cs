/*
 * Swings blend shape weights 0 and 1 of its object's mesh renderer between 0 and 100 over game
 * time.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;
using Hearth.Timing;
using Hearth.UI;

namespace Vantorin.Content.Scenes.Gallery;

internal sealed class MorphWobble : Script
{
    /// <summary>
    /// 0 moves only shape 0, 1 only shape 1, any other value both.
    /// </summary>
    public int Mode { get; set; }

    protected override void Update()
    {
        var r = GetComponent<MeshRenderer>();
        if (r is null) return;
        float t = Time.GameTime;
        float a = (MathF.Sin(t * 1.7f) * 0.5f + 0.5f) * 100f;
        if (Mode != 1) r.SetBlendShapeWeight(0, a);
        if (Mode != 0) r.SetBlendShapeWeight(1, (MathF.Cos(t * 1.3f) * 0.5f + 0.5f) * 100f);
    }
}
