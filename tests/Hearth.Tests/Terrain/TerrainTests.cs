/*
 * Checks terrain from its layout description to the meshes drawn from it. A WorldLayout goes
 * through TerrainGenerator to give height, zone and water queries, and BuildChunkMesh turns parts
 * of that land into triangles. The generator and mesh tests share one layout, so their coordinates
 * refer to the lake, hill and village set there. The Heightfield tests build small grids by hand
 * instead, where results can be worked out or compared with an exhaustive search.
 */
using System.Numerics;
using Hearth.Simulation;
using Hearth.Terrain;

namespace Hearth.Tests.Terrain;

public class TerrainTests
{
    /// <summary>
    /// Builds a new layout on each call, so tests cannot affect one another through it. A side of
    /// 512 with cells of 2 gives 256 cells, which the chunk tests split into 4 chunks of 64.
    /// </summary>
    private static WorldLayout Layout(int seed = 7) => new()
    {
        Seed = seed,
        Size = 512,
        CellSize = 2,
        WaterHeight = 0,
        SeaBorder = 60,
        RandomHills = 4,
        Hills = { new LayoutHill { X = 100, Z = 100, Radius = 60, Height = 30 } },
        Lakes = { new LayoutLake { X = -80, Z = 40, Radius = 35, Depth = 5 } },
        Flats = { new LayoutFlat { Name = "village", X = 60, Z = -90, Radius = 30, Height = 5 } },
    };

    [Fact]
    public void TheLayoutShapesSeaLakeHillAndVillageAtOneWaterHeight()
    {
        var t = TerrainGenerator.Generate(Layout());
        Assert.True(t.HeightAt(-250, 0) < -5, "sea at the edge");
        Assert.True(t.HeightAt(-80, 40) < -4, "lake centre");
        Assert.True(t.IsWater(-80, 40) && t.IsWater(0, 250));
        // This point is 45 from the lake centre, 10 beyond its radius of 35, so it must be dry.
        Assert.False(t.IsWater(-80, 40 + 45));
        Assert.True(t.HeightAt(100, 100) > 25, "hill top");
        // Samples at 0, 7, 14, 21 and 28 from the centre all lie within the radius of 30, so the
        // ground must be level almost to the rim.
        for (float d = 0; d <= 28; d += 7)
            Assert.Equal(5f, t.HeightAt(60 + d, -90), 2);
        Assert.Equal(TerrainZone.Village, t.ZoneAt(60f, -90f));
        Assert.Equal(TerrainZone.Seabed, t.ZoneAt(-80f, 40f));
        Assert.Equal(0f, t.Water.SurfaceHeight);
        // One unit below and one above the surface at height 0, over the same spot in the lake.
        Assert.True(t.Water.Contains(new Vector3(-80, -1, 40)));
        Assert.False(t.Water.Contains(new Vector3(-80, 1, 40)));
        Assert.InRange(t.Field.MinHeight, -120f, 0f);
        Assert.InRange(t.Field.MaxHeight, 0f, 55f);
        // Somewhere between the lake and open land there is a shore.
        bool shore = false;
        // Walks from 30 to 49.5 units east of the lake centre in half-unit steps, across the
        // lake's radius of 35. One Shore sample is enough, so the exact width of the shore stays
        // free.
        for (float x = -80 + 30; x < -80 + 50; x += 0.5f) shore |= t.ZoneAt(x, 40f) == TerrainZone.Shore;
        Assert.True(shore);
    }

    [Fact]
    public void TheSameSeedGivesTheSameLandAndAnotherSeedOtherLand()
    {
        var a = TerrainGenerator.Generate(Layout(7)).Field;
        var b = TerrainGenerator.Generate(Layout(7)).Field;
        var c = TerrainGenerator.Generate(Layout(8)).Field;
        // Compares each sample for exact equality, so generation must be fully repeatable for a
        // seed and not merely close.
        Assert.True(a.Heights.SequenceEqual(b.Heights));
        Assert.False(a.Heights.SequenceEqual(c.Heights));
    }

    [Fact]
    public void LayoutFilesRoundTripAndBadValuesNameTheirField()
    {
        var json = Layout().ToJson();
        var back = WorldLayout.FromJson(json);
        Assert.Equal(7, back.Seed);
        Assert.Equal("village", back.Flats[0].Name);
        Assert.Equal(35f, back.Lakes[0].Radius);
        // Covers lower-case names, a comment inside the JSON and left-out fields; the hill gives
        // only x, so its radius must come out as the default of 60.
        var partial = WorldLayout.FromJson("{ \"seed\": 3, // comment\n \"hills\": [ { \"x\": 5 } ] }");
        Assert.Equal(3, partial.Seed);
        Assert.Equal(60f, partial.Hills[0].Radius);
        // The message must carry the source name and the path to the bad value, with the list
        // index and the property's C# spelling, even though the JSON key is lower-case.
        var e = Assert.Throws<FormatException>(() => WorldLayout.FromJson("{ \"lakes\": [ { \"radius\": -1 } ] }", "world.json"));
        Assert.Contains("world.json", e.Message);
        Assert.Contains("Lakes[0].Radius", e.Message);
        // Broken JSON gives the same exception type as a bad value, so callers need to catch only
        // FormatException.
        Assert.Throws<FormatException>(() => WorldLayout.FromJson("{ \"size\": ", "world.json"));
        Assert.Throws<FormatException>(() => WorldLayout.FromJson("{ \"flats\": [ { \"height\": -3 } ] }"));
    }

    [Fact]
    public void HeightfieldSamplingNormalsAndRaysAgreeOnTheTriangles()
    {
        // Three samples per side, 2 apart, cover 0 to 4 on both axes.
        var f = new Heightfield(3, 3, 2f, new Vector2(0, 0));
        f.SetHeight(1, 1, 2f); // a peak in the middle
        Assert.Equal(2f, f.SampleHeight(2, 2), 5);
        Assert.Equal(0f, f.SampleHeight(0, 0), 5);
        Assert.Equal(1f, f.SampleHeight(1, 1), 5);      // on the diagonal from (0,0) to the peak
        Assert.Equal(0.5f, f.SampleHeight(1.5f, 0.5f), 5); // lower triangle: 0 + (0 - 0)·0.75 + (2 - 0)·0.25
        var n = f.SampleNormal(1.5f, 0.5f);
        // In this triangle the height equals z, so the ground rises towards +Z and is level along
        // X. The normal therefore leans to -Z and has no X part.
        Assert.True(n.Y > 0 && n.Z < 0 && MathF.Abs(n.X) < 1e-5f);
        for (float x = 0.1f; x < 4; x += 0.37f)
            for (float z = 0.1f; z < 4; z += 0.41f)
            {
                Assert.True(f.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, 20, out float d, out _));
                // The ray starts at height 10 and goes straight down, so 10 - d is the height of
                // the hit.
                Assert.Equal(f.SampleHeight(x, z), 10 - d, 3);
            }
        // At z = 1.8 the ray crosses the triangle where height equals x, so at height 0.5 it meets
        // the slope near x = 0.5, about 5.5 along. The start lies outside the field, so the ray
        // must first find its way in.
        Assert.True(f.Raycast(new Vector3(-5, 0.5f, 1.8f), Vector3.UnitX, 50, out float along, out _));
        Assert.InRange(-5 + along, 0.3f, 1.1f);
        Assert.False(f.Raycast(new Vector3(10, 10, 10), -Vector3.UnitY, 50, out _, out _));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void ChunkMeshesTileTheFieldLieOnItAndHangSkirtsBelowIt(int step)
    {
        var t = TerrainGenerator.Generate(Layout());
        t.ChunkCells = 64;
        Assert.Equal(4, t.ChunkCountX);
        int cells = 64 / step, gridTriangles = 0;
        for (int cz = 0; cz < t.ChunkCountZ; cz++)
            for (int cx = 0; cx < t.ChunkCountX; cx++)
            {
                var chunk = t.GetChunk(cx, cz);
                var mesh = t.BuildChunkMesh(chunk, step, "chunk");
                var v = mesh.Vertices;
                var idx = mesh.Indices;
                // Counts indices, not triangles. With step 4 there are 16 cells a side, giving 16
                // * 16 * 6 = 1536 grid indices, followed by 16 * 4 * 6 = 384 for the skirts.
                int grid = cells * cells * 2 * 3;
                // The grid, then two triangles of skirt per edge segment on four sides.
                Assert.Equal(grid + cells * 4 * 2 * 3, idx.Length);
                // The grid indices come first in the buffer, and the checks here depend on that
                // order. Coarse vertices still fall on field samples, so their heights match even
                // at step 4.
                for (int k = 0; k < grid; k++) Assert.Equal(t.HeightAt(v[idx[k]].X, v[idx[k]].Z), v[idx[k]].Y, 3);
                for (int k = grid; k < idx.Length; k++)
                {
                    // A skirt's upper vertices may lie on the ground itself, hence "at most" with
                    // a small allowance for rounding.
                    Assert.True(v[idx[k]].Y <= t.HeightAt(v[idx[k]].X, v[idx[k]].Z) + 1e-3f);
                    Assert.Equal(Vector3.UnitY, mesh.Normals[idx[k]]);
                }
                Assert.True(chunk.Bounds.Contains(v[idx[grid - 1]]));
                // Faces point up: clockwise seen from above in the engine's left-handed frame.
                for (int k = 0; k < grid; k += 3) Assert.True(Vector3.Cross(v[idx[k + 1]] - v[idx[k]], v[idx[k + 2]] - v[idx[k]]).Y > 0);
                gridTriangles += grid / 3;
            }
        // Over 16 chunks this gives 131072 triangles at step 1 and 8192 at step 4, so the grids
        // together have exactly the count needed for the whole field.
        Assert.Equal(256 / step * (256 / step) * 2, gridTriangles);
    }

    [Fact]
    public void ChunkMeshesTakeTheirColourFromThePainterAndTheFaceShade()
    {
        var t = TerrainGenerator.Generate(Layout());
        t.ChunkCells = 64;
        var chunk = t.GetChunk(1, 1);
        var zoned = t.BuildChunkMesh(chunk, 8, "zones");
        Assert.Contains(zoned.Colors!, c => t.Palette.Values.Any(p => Color32.From(p) == c));
        var red = new Color(1f, 0f, 0f);
        // The painter returns pure red and the shade function halves it per face. Half of 255 is
        // 127.5, stored as 128, while skirt vertices must keep 255.
        var painted = t.BuildChunkMesh(chunk, 8, "painted", (_, _) => red, (c, _) => c * 0.5f);
        int grid = 8 * 8 * 2 * 3;
        Assert.All(painted.Indices.Take(grid), i => Assert.Equal(128, painted.Colors![i].R));
        // Skirts keep the painted colour unshaded.
        Assert.All(painted.Indices.Skip(grid), i => Assert.Equal(255, painted.Colors![i].R));
    }
}

public class HeightfieldRayTests
{
    [Fact]
    public void RaysInEveryDirectionFindTheSameFirstTriangleAsABruteForceSearch()
    {
        // A fixed seed makes the heights and rays the same on each run, so a failure can be
        // repeated.
        var rng = new Random(5);
        // The field covers x from -7 to 17 and z from 3 to 21, with heights from -2 to 4. Ray
        // origins are drawn from a box reaching 3 units past each side and 2 below, so rays start
        // outside, above and beneath the ground.
        var f = new Heightfield(17, 13, 1.5f, new Vector2(-7, 3));
        for (int z = 0; z < 13; z++)
            for (int x = 0; x < 17; x++)
                f.SetHeight(x, z, (float)rng.NextDouble() * 6f - 2f);
        int hits = 0;
        for (int i = 0; i < 2000; i++)
        {
            var o = new Vector3(-10 + (float)rng.NextDouble() * 30, -4 + (float)rng.NextDouble() * 12, 0 + (float)rng.NextDouble() * 24);
            var d = Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1));
            bool expected = BruteForce(f, o, d, 40f, out float te);
            bool got = f.Raycast(o, d, 40f, out float t, out _);
            // Misses must agree too; the distance is compared only for hits, since the search
            // leaves it infinite on a miss.
            Assert.Equal(expected, got);
            if (expected)
            {
                hits++;
                Assert.Equal(te, t, 3);
            }
        }
        // Guards against a run in which nearly all rays miss and the comparison proves little.
        Assert.True(hits > 300);
    }

    /// <summary>
    /// Tests both triangles of each cell and keeps the smallest distance up to max, with no
    /// shortcuts to go wrong. An infinite best means that nothing was hit.
    /// </summary>
    private static bool BruteForce(Heightfield f, Vector3 o, Vector3 d, float max, out float best)
    {
        best = float.PositiveInfinity;
        for (int z = 0; z < f.SamplesZ - 1; z++)
            for (int x = 0; x < f.SamplesX - 1; x++)
            {
                // The corners a and c form the diagonal shared by both triangles. It must run the
                // same way as the field's own split, or the two surfaces would differ inside a
                // cell.
                var a = f.SamplePoint(x, z); var b = f.SamplePoint(x + 1, z); var c = f.SamplePoint(x + 1, z + 1); var e = f.SamplePoint(x, z + 1);
                if (Hearth.Simulation.ShapeMath.RayTriangle(o, d, a, b, c, out float t1) && t1 <= max) best = MathF.Min(best, t1);
                if (Hearth.Simulation.ShapeMath.RayTriangle(o, d, a, c, e, out float t2) && t2 <= max) best = MathF.Min(best, t2);
            }
        return !float.IsPositiveInfinity(best);
    }
}
