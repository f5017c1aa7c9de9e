/*
 * Turns its object at a constant rate, scaled by frame time so frame rate doesn't matter.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;
using Hearth.Timing;
using Hearth.UI;

namespace Vantorin.Content.Scenes.Gallery;

internal sealed class Spin : Script
{
    protected override void Update() => Transform.Rotate(new Vector3(12f, 40f, 0) * Time.DeltaTime);
}
