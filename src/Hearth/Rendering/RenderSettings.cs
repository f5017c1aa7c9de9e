using System.Numerics;

namespace Hearth.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// Scene-wide look: ambient light, fog, haze and the sky colours. The fog is the scene's switchable fog (the
/// underwater look turns it on); while it is off, the air's haze still fades the distance into the horizon colour.
/// The values are global and outlive scene loads; <see cref="Reset"/> restores the defaults.
/// </summary>
public static class RenderSettings
{
    public static bool Fog { get; set; } = true;
    public static FogMode FogMode { get; set; } = FogMode.Linear;

    /// <summary>For the exponential modes.</summary>
    public static float FogDensity { get; set; } = 0.01f;
    public static Color FogColor { get; set; } = new(0.72f, 0.80f, 0.88f);
    public static float FogStart { get; set; } = 60f;
    public static float FogEnd { get; set; } = 400f;
    public static Color AmbientSky { get; set; } = new(0.55f, 0.62f, 0.72f);
    public static Color AmbientGround { get; set; } = new(0.32f, 0.28f, 0.22f);
    public static Color SkyTop { get; set; } = new(0.33f, 0.55f, 0.86f);
    public static Color SkyHorizon { get; set; } = new(0.75f, 0.84f, 0.92f);

    /// <summary>Linear distance haze used whenever <see cref="Fog"/> is off.</summary>
    public static bool Haze { get; set; } = true;
    public static Color HazeColor { get; set; } = new(0.75f, 0.84f, 0.92f);
    public static float HazeStart { get; set; } = 90f;
    public static float HazeEnd { get; set; } = 320f;

    public static void Reset()
    {
        Fog = true;
        FogMode = FogMode.Linear;
        FogDensity = 0.01f;
        FogColor = new(0.72f, 0.80f, 0.88f);
        FogStart = 60f;
        FogEnd = 400f;
        AmbientSky = new(0.55f, 0.62f, 0.72f);
        AmbientGround = new(0.32f, 0.28f, 0.22f);
        SkyTop = new(0.33f, 0.55f, 0.86f);
        SkyHorizon = new(0.75f, 0.84f, 0.92f);
        Haze = true;
        HazeColor = new(0.75f, 0.84f, 0.92f);
        HazeStart = 90f;
        HazeEnd = 320f;
    }
}
