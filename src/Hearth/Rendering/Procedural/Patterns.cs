namespace Hearth.Rendering.Procedural;

/// <summary>Tileable noise and pattern helpers for generated textures. Every function repeats with period 1 in u.</summary>
public static class Patterns
{
    public static float Hash01(int x, int y, int seed) => ValueNoise.Lattice01(x, y, seed);

    /// <summary>Smooth value noise on a grid of <paramref name="cells"/> cells, wrapping in both directions.</summary>
    public static float Noise(float u, float v, int cells, int seed) => ValueNoise.Tiled(u, v, cells, seed);

    /// <summary>Distance (0 at a centre) to the nearest of one random point per cell, wrapping.</summary>
    public static float Cells(float u, float v, int cells, int seed)
    {
        float x = u * cells, y = v * cells;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float best = 9f;
        for (int j = -1; j <= 1; j++)
        for (int i = -1; i <= 1; i++)
        {
            int gx = cx + i, gy = cy + j;
            float px = gx + Hash01(Mod(gx, cells), Mod(gy, cells), seed);
            float py = gy + Hash01(Mod(gx, cells), Mod(gy, cells), seed + 1);
            float d = (px - x) * (px - x) + (py - y) * (py - y);
            if (d < best) best = d;
        }
        return MathF.Sqrt(best);
    }

    /// <summary>Overlapping scale rows: 1 at the middle of a scale, falling to 0 at its rim.</summary>
    public static float Scales(float u, float v, int columns, int rows)
    {
        float y = v * rows;
        int row = (int)MathF.Floor(y);
        float x = u * columns + (row % 2 == 0 ? 0f : 0.5f);
        float fx = x - MathF.Floor(x) - 0.5f;
        float fy = y - row;
        float d = MathF.Sqrt(fx * fx * 4f + fy * fy);
        return Math.Clamp(1f - d, 0f, 1f);
    }

    public static Texture2D Generate(string name, int width, int height, Func<float, float, Color> paint, bool filter = false)
    {
        var tex = new Texture2D(width, height) { Name = name, Filter = filter };
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            tex.SetPixel(x, y, paint((x + 0.5f) / width, (y + 0.5f) / height));
        tex.Apply();
        return tex;
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;
}
