using System.Numerics;
using Hearth;

namespace Vantorin.Game;

/// <summary>The colours of the sky and the air at one moment.</summary>
public struct SkyLook
{
    public Color SkyTop, SkyHorizon, Fog, AmbientSky, AmbientGround, LightColor, Water;

    /// <summary>How much of the starfield shows and how brightly village windows glow, 0 to 1.</summary>
    public float Stars, Windows;

    /// <summary>The direction the light travels (the sun's by day, the moon's by night) and its strength.</summary>
    public Vector3 LightDirection;
    public float LightIntensity;

    /// <summary>Where the moon stands (a unit vector toward it).</summary>
    public Vector3 MoonDirection;

    /// <summary>0 deep night to 1 full day; creatures' activity follows it.</summary>
    public float Daylight;

    /// <summary>Multipliers for the scene's own fog distances.</summary>
    public float FogStartScale, FogEndScale;
}

/// <summary>
/// The day's colour curves: keyframes through the hours, blended between, and what clouds, rain and mist make of
/// them. The day's own keyframes are the scene's fixed look, so noon looks as the world always did.
/// </summary>
public static class SkyCurves
{
    /// <summary>The noon sun's height above the horizon, in degrees, as the fixed sun stood.</summary>
    public const float NOON_ELEVATION = 48f;
    public const float NOON_YAW = -35f;
    public const float SUN_INTENSITY = 1.1f;
    public const float MOON_INTENSITY = 0.32f;

    private static readonly Color DayTop = new(0.33f, 0.55f, 0.86f), DayHorizon = new(0.75f, 0.84f, 0.92f), DayFog = new(0.72f, 0.80f, 0.88f),
        DayAmbient = new(0.55f, 0.62f, 0.72f), DayGround = new(0.32f, 0.28f, 0.22f), DaySun = new(1f, 0.96f, 0.88f);

    private readonly record struct Key(float Hour, Color Top, Color Horizon, Color Fog, Color Ambient, Color Ground, Color Light, float Stars, float Windows, float Daylight);

    private static readonly Key Night = new(0f, new(0.015f, 0.025f, 0.07f), new(0.05f, 0.07f, 0.14f), new(0.05f, 0.065f, 0.12f),
        new(0.13f, 0.16f, 0.27f), new(0.06f, 0.06f, 0.08f), new(0.6f, 0.7f, 1f), 1f, 1f, 0f);

    private static readonly Key[] Keys =
    [
        Night,
        Night with { Hour = 4.8f },
        new(5.6f, new(0.12f, 0.16f, 0.35f), new(0.55f, 0.42f, 0.48f), new(0.35f, 0.32f, 0.40f), new(0.30f, 0.30f, 0.42f), new(0.14f, 0.12f, 0.12f), new(1f, 0.55f, 0.4f), 0.4f, 0.8f, 0.25f),
        new(6.3f, new(0.25f, 0.38f, 0.68f), new(0.95f, 0.62f, 0.40f), new(0.70f, 0.58f, 0.52f), new(0.45f, 0.44f, 0.52f), new(0.26f, 0.20f, 0.16f), new(1f, 0.62f, 0.35f), 0f, 0.3f, 0.55f),
        new(7.5f, new(0.30f, 0.50f, 0.82f), new(0.82f, 0.80f, 0.80f), new(0.70f, 0.74f, 0.80f), new(0.52f, 0.57f, 0.66f), new(0.30f, 0.26f, 0.21f), new(1f, 0.88f, 0.72f), 0f, 0f, 0.9f),
        new(9f, DayTop, DayHorizon, DayFog, DayAmbient, DayGround, DaySun, 0f, 0f, 1f),
        new(15f, DayTop, DayHorizon, DayFog, DayAmbient, DayGround, DaySun, 0f, 0f, 1f),
        new(16.5f, new(0.30f, 0.50f, 0.82f), new(0.85f, 0.80f, 0.74f), new(0.78f, 0.76f, 0.74f), new(0.55f, 0.56f, 0.60f), new(0.32f, 0.26f, 0.20f), new(1f, 0.86f, 0.66f), 0f, 0f, 0.9f),
        new(17.7f, new(0.24f, 0.32f, 0.62f), new(1f, 0.55f, 0.32f), new(0.78f, 0.52f, 0.42f), new(0.48f, 0.40f, 0.46f), new(0.28f, 0.18f, 0.14f), new(1f, 0.55f, 0.30f), 0f, 0.5f, 0.6f),
        new(18.4f, new(0.10f, 0.12f, 0.30f), new(0.50f, 0.32f, 0.38f), new(0.30f, 0.24f, 0.32f), new(0.26f, 0.24f, 0.36f), new(0.12f, 0.10f, 0.10f), new(1f, 0.5f, 0.35f), 0.5f, 1f, 0.25f),
        Night with { Hour = 19.2f },
        Night with { Hour = 24f },
    ];

    /// <summary>The sun's height as the sine of its elevation: 0 at 06:00 and 18:00, highest at noon.</summary>
    public static float SunHeight(float hour) => ToSun(hour).Y;

    /// <summary>A unit vector toward the sun. It rises in the east, stands at the fixed sun's place at noon.</summary>
    public static Vector3 ToSun(float hour)
    {
        float a = (hour - 6f) / 12f * MathF.PI;
        var noon = -Vector3.Transform(Vector3.UnitZ, MathX.Euler(NOON_ELEVATION, NOON_YAW, 0f));
        var south = Vector3.Normalize(new Vector3(noon.X, 0f, noon.Z));
        var east = Vector3.Cross(Vector3.UnitY, south);
        return Vector3.Normalize(east * MathF.Cos(a) + noon * MathF.Sin(a));
    }

    /// <summary>The look at <paramref name="hour"/> under <paramref name="weather"/>.</summary>
    public static SkyLook At(float hour, in WeatherState weather)
    {
        hour = ((hour % 24f) + 24f) % 24f;
        int i = 1;
        while (i < Keys.Length - 1 && Keys[i].Hour <= hour) i++;
        var a = Keys[i - 1];
        var b = Keys[i];
        float t = b.Hour > a.Hour ? Math.Clamp((hour - a.Hour) / (b.Hour - a.Hour), 0f, 1f) : 0f;
        var look = new SkyLook
        {
            SkyTop = Color.Lerp(a.Top, b.Top, t),
            SkyHorizon = Color.Lerp(a.Horizon, b.Horizon, t),
            Fog = Color.Lerp(a.Fog, b.Fog, t),
            AmbientSky = Color.Lerp(a.Ambient, b.Ambient, t),
            AmbientGround = Color.Lerp(a.Ground, b.Ground, t),
            LightColor = Color.Lerp(a.Light, b.Light, t),
            Stars = Lerp(a.Stars, b.Stars, t),
            Windows = Lerp(a.Windows, b.Windows, t),
            Daylight = Lerp(a.Daylight, b.Daylight, t),
            FogStartScale = 1f,
            FogEndScale = 1f,
        };

        // The light hands over from sun to moon while both stand on the horizon and neither shines, so the shadows
        // never jump from one side to the other.
        var toSun = ToSun(hour);
        look.MoonDirection = -toSun;
        if (toSun.Y >= 0f)
        {
            look.LightDirection = -toSun;
            look.LightIntensity = SUN_INTENSITY * Smooth(0f, 0.25f, toSun.Y);
        }
        else
        {
            look.LightDirection = toSun;
            look.LightIntensity = MOON_INTENSITY * Smooth(0f, 0.25f, -toSun.Y);
        }

        look.Water = Color.Lerp(new Color(0.22f, 0.27f, 0.42f), Color.White, look.Daylight);
        Weathered(ref look, weather);
        return look;
    }

    /// <summary>Clouds grey the sky and dim the light; rain darkens more and closes the view in; mist closes it most.</summary>
    private static void Weathered(ref SkyLook look, in WeatherState w)
    {
        float cloud = Math.Clamp(w.Cloud, 0f, 1f), rain = Math.Clamp(w.Rain, 0f, 1f), mist = Math.Clamp(w.Mist, 0f, 1f);
        if (cloud + rain + mist <= 0f) return;
        float bright = Luminance(look.SkyHorizon);
        var grey = new Color(0.60f, 0.64f, 0.68f) * (bright / 0.83f) * (1f - 0.3f * rain);
        float cover = MathF.Max(cloud * 0.75f, mist * 0.6f);
        look.SkyTop = Color.Lerp(look.SkyTop, grey * 0.9f, cover);
        look.SkyHorizon = Color.Lerp(look.SkyHorizon, grey, cover);
        look.Fog = Color.Lerp(look.Fog, grey, MathF.Max(cover, mist * 0.85f));
        float dim = 1f - 0.65f * cloud - 0.15f * rain;
        look.LightIntensity *= MathF.Max(dim, 0.15f) * (1f - 0.4f * mist);
        float shade = 1f - 0.12f * cloud - 0.12f * rain;
        look.AmbientSky *= shade;
        look.AmbientGround *= shade;
        look.Stars *= Math.Clamp(1f - 1.4f * MathF.Max(cloud, mist), 0f, 1f);
        look.FogStartScale = (1f - 0.5f * rain) * (1f - 0.9f * mist);
        look.FogEndScale = (1f - 0.45f * rain) * (1f - 0.7f * mist);
    }

    private static float Luminance(Color c) => c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
