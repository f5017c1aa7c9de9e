using Hearth.Rendering.Procedural;

namespace Hearth;

/// <summary>
/// Smooth value noise, the one the terrain, the world's painting and placement, and generated textures share:
/// random values at the integer points of a grid, blended between them with a smoothstep. <see cref="Sample"/>
/// and <see cref="Fbm"/> take a seed and give about [-1, 1]; <see cref="Tiled"/> gives [0, 1] and wraps every
/// <c>cells</c> cells, for textures that repeat.
/// </summary>
public static class ValueNoise
{
    /// <summary>The seeded value at a grid point, in [-1, 1].</summary>
    public static float Lattice(int seed, int x, int z)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)z * 0xC2B2AE3Du;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
        }
    }

    /// <summary>The value at a grid point of the tiling noise, in [0, 1].</summary>
    public static float Lattice01(int x, int y, int seed)
    {
        uint h = MeshBuilder.Hash((uint)x * 73856093u ^ (uint)y * 19349663u ^ (uint)seed * 83492791u);
        return h / (float)uint.MaxValue;
    }

    /// <summary>One octave, about [-1, 1].</summary>
    public static float Sample(int seed, float x, float z) => Blend(x, z, new Seeded(seed));

    /// <summary>Octaves summed at halving weights and about doubling frequency, normalized to about [-1, 1].</summary>
    public static float Fbm(int seed, float x, float z, int octaves)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Sample(seed, x, z) * amp;
            norm += amp;
            amp *= 0.5f;
            x = x * 2.03f + 11.7f;
            z = z * 2.03f - 3.1f;
        }
        return norm > 0 ? sum / norm : 0f;
    }

    /// <summary>Noise over the unit square with <paramref name="cells"/> cells a side, wrapping in both directions; [0, 1].</summary>
    public static float Tiled(float u, float v, int cells, int seed) => Blend(u * cells, v * cells, new Tiling(cells, seed));

    private interface ILattice
    {
        float At(int x, int z);
    }

    private readonly struct Seeded(int seed) : ILattice
    {
        public float At(int x, int z) => Lattice(seed, x, z);
    }

    private readonly struct Tiling(int cells, int seed) : ILattice
    {
        public float At(int x, int z) => Lattice01(Wrap(x), Wrap(z), seed);

        private int Wrap(int a) => ((a % cells) + cells) % cells;
    }

    private static float Blend<T>(float x, float z, in T lattice) where T : struct, ILattice
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = x - x0, fz = z - z0;
        float sx = fx * fx * (3 - 2 * fx), sz = fz * fz * (3 - 2 * fz);
        float a = lattice.At(x0, z0), b = lattice.At(x0 + 1, z0), c = lattice.At(x0, z0 + 1), d = lattice.At(x0 + 1, z0 + 1);
        return a + (b - a) * sx + (c - a) * sz + (a - b - c + d) * sx * sz;
    }
}
