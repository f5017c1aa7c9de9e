using Hearth;
using Hearth.Simulation;

namespace Vantorin.Game;

/// <summary>
/// A water volume: a collider tagged "WaterCheck" entering it switches its character to swimming, leaving it
/// switches back. Its top is the scene's water surface.
/// </summary>
public sealed class EnterWaterIInput : Script
{
    public const string TAG_WATER_CHECK = "WaterCheck";

    /// <summary>The surface of the most recently created volume; minus infinity (never under water) without one.</summary>
    public static float waterLevel = float.NegativeInfinity;

    private static EnterWaterIInput? latest;

    public static float WaterLevel => waterLevel;

    /// <summary>This volume's surface height.</summary>
    public float Level { get; private set; }

    protected override void Awake()
    {
        // The volume's top is the surface; its transform sits at the volume's centre.
        Level = GetComponent<BoxCollider>() is { } box ? box.Bounds.Max.Y : Transform.Position.Y;
        waterLevel = Level;
        latest = this;
    }

    protected override void OnDestroy()
    {
        if (latest != this) return;
        latest = null;
        waterLevel = float.NegativeInfinity;
    }

    protected override void OnTriggerEnter(Collider other) => SetSwim(other, true);

    protected override void OnTriggerExit(Collider other) => SetSwim(other, false);

    private static void SetSwim(Collider other, bool swim)
    {
        if (other.GameObject.Tag != TAG_WATER_CHECK) return;
        if (other.GameObject.GetComponentInParent<IInput>() is { } input) input.Swim = swim;
    }
}
