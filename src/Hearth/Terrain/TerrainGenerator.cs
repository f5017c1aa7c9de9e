/*
 * Builds a heightfield, a zone for each sample and a water volume from a validated layout.
 * Generate gathers the hills and settles a height for each flat, fills the heights in parallel
 * rows, copies them into the field, then runs a second parallel pass that picks zones from the
 * finished heights and slopes. RawHeight gives the land before levelling, both for the samples and
 * for flats with no height of their own. Each row writes only its own indices, so thread timing
 * does not change the result.
 */
using System.Numerics;
using Hearth.Simulation;

namespace Hearth.Terrain;

/// <summary>Turns a <see cref="WorldLayout"/> into terrain. The same layout and seed always give the same land.</summary>
public static class TerrainGenerator
{
    /// <param name="parallel">Bounds the cores its rows take (every sample stands alone, so the land is the same).</param>
    public static TerrainData Generate(WorldLayout layout, ParallelOptions? parallel = null)
    {
        parallel ??= new ParallelOptions();
        layout.Validate();
        // Samples sit on cell corners, hence the extra one: 1024 m at 2 m is 512 cells and 513
        // samples a side.
        int n = (int)MathF.Round(layout.Size / layout.CellSize) + 1;
        var field = new Heightfield(n, n, layout.CellSize, new Vector2(layout.MinX, layout.MinZ));
        int noise = layout.Seed;
        int coast = layout.Seed * 7919 + 13;
        // A copy, so the scattered hills do not pile up in the caller's layout when it is
        // generated again.
        var hills = new List<LayoutHill>(layout.Hills);
        AddRandomHills(layout, hills);

        var flats = layout.Flats.Select(f => (Flat: f, Height: 0f)).ToArray();
        for (int i = 0; i < flats.Length; i++)
        {
            var f = flats[i].Flat;
            // An authored height is used as given; a derived one is kept 1.5 m above the shore
            // band, so at least 2.7 with the default layout.
            float h = f.Height ?? MathF.Max(RawHeight(layout, noise, coast, hills, f.X, f.Z), layout.WaterHeight + layout.ShoreHeight + 1.5f);
            flats[i].Height = h;
        }

        // The rows are filled side by side into an array of our own (a span cannot cross into the workers).
        var heights = new float[n * n];
        var flatWeight = new float[n * n];
        Parallel.For(0, n, parallel, iz =>
        {
            float z = layout.MinZ + iz * layout.CellSize;
            for (int ix = 0; ix < n; ix++)
            {
                float x = layout.MinX + ix * layout.CellSize;
                float h = RawHeight(layout, noise, coast, hills, x, z);
                float wMax = 0;
                foreach (var (f, fh) in flats)
                {
                    float d = MathF.Sqrt((x - f.X) * (x - f.X) + (z - f.Z) * (z - f.Z));
                    // Weight is 1 inside Radius and 0 past Radius + Blend; with 40 and 25 it is
                    // 0.5 at 52.5 m. The 0.01 minimum avoids dividing by zero when Blend is 0.
                    float w = 1f - SmoothStep(f.Radius, f.Radius + MathF.Max(f.Blend, 0.01f), d);
                    if (w <= 0) continue;
                    // Flats apply in list order, so where two overlap the later one pulls on the
                    // earlier one's result.
                    h += (fh - h) * w;
                    wMax = MathF.Max(wMax, w);
                }
                heights[iz * n + ix] = Math.Clamp(h, layout.MinHeight, layout.MaxHeight);
                flatWeight[iz * n + ix] = wMax;
            }
        });
        // The zone pass reads points and normals from the field, so the heights must be in it
        // first.
        heights.CopyTo(field.Heights);
        field.MarkChanged();

        var zones = new TerrainZone[n * n];
        int forest = layout.Seed * 31 + 5;
        float forestThreshold = 1f - 2f * Math.Clamp(layout.ForestCover, 0f, 1f);
        Parallel.For(0, n, parallel, iz =>
        {
            for (int ix = 0; ix < n; ix++)
            {
                int i = iz * n + ix;
                float h = heights[i];
                var p = field.SamplePoint(ix, iz);
                // The normal's Y is the cosine of the slope; the clamp stops a rounding excess
                // over 1 from turning into NaN.
                float slope = MathF.Acos(Math.Clamp(field.SampleVertexNormal(ix, iz).Y, -1f, 1f)) * MathX.Rad2Deg;
                TerrainZone zone;
                // The first match wins: low ground is seabed or shore even inside a flat, and a
                // steep blend stays village while its weight is above 0.6.
                if (h < layout.WaterHeight) zone = TerrainZone.Seabed;
                else if (h < layout.WaterHeight + layout.ShoreHeight) zone = TerrainZone.Shore;
                else if (flatWeight[i] > 0.6f) zone = TerrainZone.Village;
                else if (slope > layout.RockSlope) zone = TerrainZone.Rock;
                else if (h > layout.WaterHeight + layout.HighlandHeight) zone = TerrainZone.Highland;
                else if (ValueNoise.Fbm(forest, p.X / 90f, p.Z / 90f, 2) > forestThreshold && flatWeight[i] < 0.05f) zone = TerrainZone.Forest;
                else zone = TerrainZone.Grass;
                zones[i] = zone;
            }
        });

        float floor = field.MinHeight;
        var water = new WaterVolume(layout.WaterHeight,
            Bounds.FromMinMax(new Vector3(layout.MinX, MathF.Min(floor, layout.WaterHeight) - 1f, layout.MinZ),
                new Vector3(layout.MinX + field.SizeX, layout.WaterHeight, layout.MinZ + field.SizeZ)));
        return new TerrainData(layout, field, zones, water);
    }

    private static void AddRandomHills(WorldLayout layout, List<LayoutHill> hills)
    {
        var rng = new System.Random(layout.Seed);
        float inner = layout.Size * 0.5f - layout.SeaBorder - layout.RandomHillRadius * 0.5f;
        if (inner <= 0) return;
        for (int i = 0; i < layout.RandomHills; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * inner;
            float z = (float)(rng.NextDouble() * 2 - 1) * inner;
            // Keep scattered hills off the lakes and village sites.
            bool blocked = layout.Lakes.Any(l => Dist(x, z, l.X, l.Z) < l.Radius + layout.RandomHillRadius)
                || layout.Flats.Any(f => Dist(x, z, f.X, f.Z) < f.Radius + f.Blend + layout.RandomHillRadius * 0.6f);
            // Both draws happen even for a blocked hill, so moving a lake or flat does not shift
            // the random sequence of later hills.
            float r = layout.RandomHillRadius * (0.6f + 0.8f * (float)rng.NextDouble());
            float h = layout.RandomHillHeight * (0.4f + 0.9f * (float)rng.NextDouble());
            if (!blocked) hills.Add(new LayoutHill { X = x, Z = z, Radius = r, Height = h });
        }
    }

    private static float Dist(float ax, float az, float bx, float bz) => MathF.Sqrt((ax - bx) * (ax - bx) + (az - bz) * (az - bz));

    /// <summary>The land before flats are levelled: base + noise + hills, cut by lakes and the sea.</summary>
    private static float RawHeight(WorldLayout layout, int noise, int coast, List<LayoutHill> hills, float x, float z)
    {
        float h = layout.BaseHeight + ValueNoise.Fbm(noise, x / layout.NoiseScale, z / layout.NoiseScale, layout.NoiseOctaves) * layout.NoiseAmplitude;
        foreach (var hill in hills)
        {
            float t = Dist(x, z, hill.X, hill.Z) / hill.Radius;
            if (t >= 1) continue;
            // Falls from 1 at the centre through 0.5625 at half the radius to 0 at the rim, where
            // it levels out without a crease.
            float bump = (1 - t * t) * (1 - t * t);
            // Rougher flanks on the big hills.
            float rough = 1f + 0.35f * ValueNoise.Fbm(noise, x / 40f + 17.3f, z / 40f - 5.1f, 3);
            h += hill.Height * bump * rough;
        }
        foreach (var lake in layout.Lakes)
        {
            float t = Dist(x, z, lake.X, lake.Z) / lake.Radius;
            // The bowl meets the water height at t = 1 and keeps rising outside, so it also grades
            // the banks. Taking the lower surface means a lake only cuts land; running after the
            // hills, it cuts them too.
            float bowl = layout.WaterHeight - lake.Depth + lake.Depth * t * t;
            if (bowl < h) h = bowl;
        }
        if (layout.SeaBorder > 0)
        {
            float half = layout.Size * 0.5f;
            float edge = MathF.Min(MathF.Min(x + half, half - x), MathF.Min(z + half, half - z));
            edge += ValueNoise.Fbm(coast, x / 120f, z / 120f, 3) * layout.CoastNoise;
            // Noise can push edge below zero; without the floor, squaring t would raise the seabed
            // again there.
            float t = MathF.Max(0f, edge) / layout.SeaBorder;
            float sea = layout.WaterHeight - layout.SeaDepth + layout.SeaDepth * t * t;
            if (sea < h) h = sea;
        }
        return h;
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
