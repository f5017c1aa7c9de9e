/*
 * Checks which water surface is reported for a point when a broad sea at level 0 and a small tarn
 * at level 20 overlap.
 */
using System.Numerics;
using Hearth.Locomotion;
using Hearth.Testing;

namespace Hearth.Tests.Locomotion;

public class WaterBodyTests
{
    [Fact]
    public void SurfaceIsFoundOnlyOverTheWaterAndPrefersTheOneAbove()
    {
        using var h = new EngineHarness();
        WaterBody lake = null!;
        h.LoadScene("w", _ =>
        {
            var sea = new GameObject("Sea");
            WaterBody.AddTo(sea, new Hearth.Terrain.WaterVolume(0f, Bounds.FromMinMax(new Vector3(-50, -10, -50), new Vector3(50, 0, 50))));
            lake = new GameObject("Tarn").AddComponent<WaterBody>();
            lake.Level = 20f;
            lake.Area = (new Vector2(0, 0), new Vector2(10, 10));
        });
        // Here x = -20 lies over the sea alone, while x = 80 below is beyond the sea's edge at 50
        // and has no surface at all.
        Assert.True(WaterBody.TryGetSurface(new Vector3(-20, -1, 0), out float level));
        Assert.Equal(0f, level);
        Assert.False(WaterBody.TryGetSurface(new Vector3(80, -1, 0), out _));
        // Over both: a swimmer at the tarn's height belongs to the tarn, one down at the sea to the sea.
        Assert.True(WaterBody.TryGetSurface(new Vector3(5, 19.5f, 5), out level));
        Assert.Equal(20f, level);
        Assert.True(WaterBody.TryGetSurface(new Vector3(5, -0.5f, 5), out level));
        Assert.Equal(0f, level);
        // Takes effect without a frame being run. The same point at 19.5 now gets the sea's level,
        // so a surface far below the point still counts.
        lake.Enabled = false;
        Assert.True(WaterBody.TryGetSurface(new Vector3(5, 19.5f, 5), out level));
        Assert.Equal(0f, level);
    }
}
