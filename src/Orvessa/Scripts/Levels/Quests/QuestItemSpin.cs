using System.Numerics;
using Hearth;
using Hearth.Timing;

namespace Vantorin.Game;

/// <summary>Turns a quest thing slowly about the vertical axis, so it catches the eye.</summary>
public class QuestItemSpin : Script
{
    public float degreesPerSecond = 60f;

    protected override void Update() => Transform.Rotate(new Vector3(0, degreesPerSecond * Time.DeltaTime, 0));
}
