/*
 * Checks the noise functions by properties rather than by stored values: tiling, range,
 * continuity, agreement with the grid and dependence on the seed.
 */
namespace Hearth.Tests.Core;

public class ValueNoiseTests
{
    [Theory]
    [InlineData(4, 3)]
    [InlineData(5, 11)]
    public void TiledNoiseRepeatsAcrossEveryEdgeAndStaysInItsRange(int cells, int seed)
    {
        // Steps through 0 to 1 in fortieths with both ends included, so the samples hit cell
        // borders too: every tenth one with 4 cells, every eighth with 5.
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f;
            Assert.Equal(ValueNoise.Tiled(0f, t, cells, seed), ValueNoise.Tiled(1f, t, cells, seed), 4);
            Assert.Equal(ValueNoise.Tiled(t, 0f, cells, seed), ValueNoise.Tiled(t, 1f, cells, seed), 4);
            // Shifting by whole tiles, here -1 and +2, must change nothing, which also covers
            // negative coordinates.
            Assert.Equal(ValueNoise.Tiled(t, t, cells, seed), ValueNoise.Tiled(t - 1f, t + 2f, cells, seed), 4);
            Assert.InRange(ValueNoise.Tiled(t, 0.3f, cells, seed), 0f, 1f);
        }
    }

    [Fact]
    public void SeededNoiseMeetsItsGridValuesBlendsSmoothlyAndDependsOnTheSeed()
    {
        Assert.Equal(ValueNoise.Lattice(9, 3, -2), ValueNoise.Sample(9, 3f, -2f));
        // Halfway between two grid points the blend is their mean.
        Assert.Equal((ValueNoise.Lattice(9, 3, 5) + ValueNoise.Lattice(9, 4, 5)) / 2f, ValueNoise.Sample(9, 3.5f, 5f), 5);
        float step = 0.001f;
        // Crosses several grid points and zero, where rounding toward zero instead of down would
        // cause a jump. A step of 0.001 may change the value by less than 0.01.
        for (float x = -3f; x < 3f; x += 0.1f)
            Assert.True(MathF.Abs(ValueNoise.Sample(9, x + step, 1.3f) - ValueNoise.Sample(9, x, 1.3f)) < 0.01f);
        var a = Enumerable.Range(0, 20).Select(i => ValueNoise.Fbm(1, i * 0.7f, i * 0.3f, 4)).ToArray();
        var b = Enumerable.Range(0, 20).Select(i => ValueNoise.Fbm(2, i * 0.7f, i * 0.3f, 4)).ToArray();
        Assert.NotEqual(a, b);
        // The layered noise is signed, unlike the tiled noise, which stays within 0 to 1.
        Assert.All(a, v => Assert.InRange(v, -1f, 1f));
    }
}
