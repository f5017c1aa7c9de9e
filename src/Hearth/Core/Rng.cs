/*
 * Produces seeded pseudo-random numbers and shapes them into ranges, points in a circle and points
 * on or in a sphere. Reseed expands one integer into four words of state, and NextUInt advances
 * them; the other draws are built on it, so each one moves the shared sequence on. Rng forwards to
 * the current engine's source, or to a fixed-seed fallback when no engine exists.
 */
using System.Numerics;

namespace Hearth;

/// <summary>A small, fast, seedable generator (xoshiro128**), the same sequence on every platform.</summary>
public sealed class RandomSource
{
    private uint s0, s1, s2, s3;

    public RandomSource(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // SplitMix32 spreads one seed over the four words of state.
        uint z = (uint)seed;
        // Each call changes the captured z, so the four words differ although they come from one
        // seed.
        uint Next()
        {
            z += 0x9E3779B9u;
            uint r = z;
            r = (r ^ (r >> 16)) * 0x85EBCA6Bu;
            r = (r ^ (r >> 13)) * 0xC2B2AE35u;
            return r ^ (r >> 16);
        }
        s0 = Next(); s1 = Next(); s2 = Next(); s3 = Next();
        // An all-zero state would stay zero under the shifts and xors below and yield only zeros.
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        // Taken before s1 changes. The xors that follow read each other's results, so their order
        // is part of the sequence.
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform int in [min, max); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        // Widened to long because the span between distant ints, such as int.MinValue to
        // int.MaxValue, overflows an int.
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // Scales the draw by the span and keeps the high 32 bits: for Range(0, 6) a draw of
        // 0x80000000 gives 3. The result stays below the span, so max is not returned.
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;

    public Vector2 InsideUnitCircle
    {
        get
        {
            float angle = NextFloat() * MathF.Tau;
            // Area grows with the square of the radius; without the root, points would crowd the
            // centre.
            float radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            // Equal slices of z cover equal areas of a sphere, so a uniform z and a uniform angle
            // spread points evenly.
            float z = Range(-1f, 1f);
            float angle = NextFloat() * MathF.Tau;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>
    /// Volume grows with the cube of the radius, hence the cube root.
    /// </summary>
    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);
}

/// <summary>The engine's shared random source; seeded from <see cref="EngineOptions.RandomSeed"/>.</summary>
public static class Rng
{
    /// <summary>
    /// Looked up on each use, so draws follow whichever engine is current at that moment.
    /// </summary>
    private static RandomSource Source => Engine.CurrentOrNull?.Random ?? fallback;
    private static readonly RandomSource fallback = new(12345);

    public static void Seed(int seed) => Source.Reseed(seed);
    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => Source.Range(minInclusive, maxInclusive);
    public static float Value => Source.Value;
    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle;
    public static Vector3 OnUnitSphere => Source.OnUnitSphere;
    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere;
    /// <summary>
    /// The list must not be empty: Range then returns 0, and there is no item 0 to read.
    /// </summary>
    public static T Pick<T>(IReadOnlyList<T> items) => items[Source.Range(0, items.Count)];
}
