using System.Numerics;

namespace Hearth.Rendering;

/// <summary>
/// A lake or sea surface: a level sheet at the object's height that the backend draws with gentle waves, a glint of
/// the sun and more colour at grazing angles. Seen from below it shows too (the underwater look).
/// </summary>
public sealed class WaterSurface : Behaviour
{
    /// <summary>Width (X) and length (Z) in metres, centred on the object.</summary>
    public Vector2 Size { get; set; } = new(200f, 200f);
    public Color DeepColor { get; set; } = new(0.12f, 0.32f, 0.5f, 0.82f);
    public Color ShallowColor { get; set; } = new(0.3f, 0.58f, 0.68f, 0.6f);
    public float WaveHeight { get; set; } = 0.12f;
    public float WaveLength { get; set; } = 9f;
    public float WaveSpeed { get; set; } = 1.1f;

    /// <summary>Grid cells along the longer side; more bends the waves more smoothly and costs vertices.</summary>
    public int Resolution { get; set; } = 48;

    /// <summary>The surface height at a point and time, matching what is drawn.</summary>
    public float HeightAt(float x, float z, float time)
    {
        float k = 2f * MathF.PI / MathF.Max(WaveLength, 0.01f);
        float t = time * WaveSpeed;
        return Transform.Position.Y + WaveHeight * (MathF.Sin(x * k + t) * 0.6f + MathF.Sin((z * 0.8f + x * 0.3f) * k * 1.3f - t * 1.2f) * 0.4f);
    }

    public Bounds Bounds => new(Transform.Position, new Vector3(Size.X, WaveHeight * 2f + 0.01f, Size.Y));

    protected override void OnEnable() => GameObject.engine.RenderWorld.Add(this);
    protected override void OnDisable() => GameObject.engine.RenderWorld.Remove(this);
}
