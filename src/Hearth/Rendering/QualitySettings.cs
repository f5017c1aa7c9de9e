using System.Numerics;

namespace Hearth.Rendering;

public enum ShadowQuality { None, Blob, Map }

/// <summary>
/// What one quality level sets. <c>ShadowInterval</c> redraws the shadow map every n-th frame (moving casters lag by
/// at most n − 1 frames, which nobody sees at 60 frames a second, and the sun's pass costs 1/n). Without
/// <c>BlobCastersInMap</c>, objects with a <see cref="BlobShadow"/> (creatures, people) keep their blob and stay out
/// of the shadow map, whose cost then goes to buildings, props and trees.
/// </summary>
public sealed record QualityLevel(
    string Name,
    ShadowQuality Shadows,
    int ShadowMapSize,
    float ShadowDistance,
    float VegetationDensity,
    float VegetationDistanceScale,
    float DetailDistance,
    float LodBias,
    bool VegetationShadows = true,
    int ShadowInterval = 1,
    bool BlobCastersInMap = true)
{
    /// <summary>True when thinning keeps the vegetation with this key.</summary>
    public bool Keeps(uint key) => VegetationDensity >= 1f || (key % 1000u) < (uint)(VegetationDensity * 1000f);
}

/// <summary>
/// The graphics quality levels by index; index 3 is the very low one. Names are localization keys. The chosen
/// level belongs to an engine (<see cref="RenderWorld.Quality"/>); the static members here act on the engine
/// of this thread.
/// </summary>
public static class QualitySettings
{
    public static QualityLevel[] Levels { get; } =
    {
        new("qualityMedium", ShadowQuality.Map, 1024, 45f, 0.8f, 0.85f, 40f, 1f, VegetationShadows: false, ShadowInterval: 2, BlobCastersInMap: false),
        new("qualityHigh", ShadowQuality.Map, 2048, 90f, 1f, 1f, 40f, 1.5f),
        new("qualityLow", ShadowQuality.Blob, 0, 0f, 0.6f, 0.7f, 40f, 0.7f),
        new("qualityVeryLow", ShadowQuality.Blob, 0, 0f, 0.35f, 0.55f, 0f, 0.4f),
    };

    public static string[] Names { get; } = Array.ConvertAll(Levels, l => l.Name);

    private static QualityState State => Engine.Current.RenderWorld.Quality;

    public static QualityLevel Current => State.Current;

    /// <summary>Scales level-of-detail distances (a map shot sets it high, then restores it).</summary>
    public static float LodBias
    {
        get => State.LodBias;
        set => State.LodBias = value;
    }

    public static int GetQualityLevel() => State.Level;

    public static void SetQualityLevel(int index) => State.SetLevel(index);
}

/// <summary>One engine's chosen quality level.</summary>
public sealed class QualityState
{
    public int Level { get; private set; }

    public QualityLevel Current => QualitySettings.Levels[Level];

    /// <summary>Scales level-of-detail distances; choosing a level resets it to the level's own.</summary>
    public float LodBias { get; set; } = 1f;

    public void SetLevel(int index)
    {
        Level = Math.Clamp(index, 0, QualitySettings.Levels.Length - 1);
        LodBias = QualitySettings.Levels[Level].LodBias;
    }
}
