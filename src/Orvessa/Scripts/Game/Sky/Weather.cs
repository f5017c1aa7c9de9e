using System.Numerics;
using Hearth;

namespace Vantorin.Game;

public enum WeatherKind { Clear, Cloudy, Rain, Fog }

/// <summary>How much cloud, rain and mist there is (each 0 to 1) and the wind in metres per second over the ground.</summary>
public struct WeatherState
{
    public float Cloud, Rain, Mist;
    public Vector2 Wind;

    public static WeatherState Of(WeatherKind kind) => kind switch
    {
        WeatherKind.Cloudy => new WeatherState { Cloud = 0.75f },
        WeatherKind.Rain => new WeatherState { Cloud = 1f, Rain = 1f, Mist = 0.2f },
        WeatherKind.Fog => new WeatherState { Cloud = 0.4f, Mist = 1f },
        _ => default,
    };

    public static WeatherState Lerp(in WeatherState a, in WeatherState b, float t) => new()
    {
        Cloud = a.Cloud + (b.Cloud - a.Cloud) * t,
        Rain = a.Rain + (b.Rain - a.Rain) * t,
        Mist = a.Mist + (b.Mist - a.Mist) * t,
        Wind = Vector2.Lerp(a.Wind, b.Wind, t),
    };
}

/// <summary>
/// The world's weather as spells of one kind, a few minutes each, drawn from the world's seed: the same world
/// always has the same weather at the same moment of play. Each spell eases into the next over its last minute.
/// </summary>
public sealed class WeatherSequence
{
    public const float MIN_SPELL = 240f;
    public const float MAX_SPELL = 540f;
    public const float CHANGE_SECONDS = 60f;

    private readonly RandomSource random;
    private readonly List<(float Start, WeatherKind Kind, float WindAngle, float WindSpeed)> spells = new(64);

    public WeatherSequence(int seed)
    {
        random = new RandomSource(seed ^ 0x3a7e_5b1d);
        // A new world starts under a clear sky.
        spells.Add((0f, WeatherKind.Clear, random.Range(0f, MathF.PI * 2f), random.Range(0.5f, 1.5f)));
    }

    /// <summary>The kind in force at <paramref name="seconds"/> of play (the one being left during a change).</summary>
    public WeatherKind KindAt(float seconds) => spells[IndexAt(seconds)].Kind;

    /// <summary>The blended weather at <paramref name="seconds"/> of play.</summary>
    public WeatherState At(float seconds)
    {
        int i = IndexAt(seconds);
        var now = spells[i];
        var next = spells[i + 1];
        var a = Of(now);
        float into = seconds - (next.Start - CHANGE_SECONDS);
        if (into <= 0f) return a;
        float t = Math.Clamp(into / CHANGE_SECONDS, 0f, 1f);
        return WeatherState.Lerp(a, Of(next), t * t * (3f - 2f * t));
    }

    private static WeatherState Of((float Start, WeatherKind Kind, float WindAngle, float WindSpeed) spell)
    {
        var s = WeatherState.Of(spell.Kind);
        float strength = spell.Kind switch { WeatherKind.Rain => 2.5f, WeatherKind.Cloudy => 1.5f, WeatherKind.Fog => 0.3f, _ => 0.8f };
        s.Wind = new Vector2(MathF.Cos(spell.WindAngle), MathF.Sin(spell.WindAngle)) * strength * spell.WindSpeed;
        return s;
    }

    private int IndexAt(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        while (spells[^1].Start <= seconds) Extend();
        int lo = 0, hi = spells.Count - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (spells[mid].Start <= seconds) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private void Extend()
    {
        var last = spells[^1];
        float length = last.Start == 0f ? random.Range(180f, 360f) : random.Range(MIN_SPELL, MAX_SPELL);
        WeatherKind kind;
        do
        {
            float roll = random.Value;
            kind = roll < 0.42f ? WeatherKind.Clear : roll < 0.68f ? WeatherKind.Cloudy : roll < 0.88f ? WeatherKind.Rain : WeatherKind.Fog;
        }
        while (kind == last.Kind);
        spells.Add((last.Start + length, kind, last.WindAngle + random.Range(-1f, 1f), random.Range(0.5f, 1.5f)));
    }
}
