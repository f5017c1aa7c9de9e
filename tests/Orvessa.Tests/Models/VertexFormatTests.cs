using System.Numerics;
using Hearth.Raylib;

namespace Orvessa.Tests.Models;

public sealed class VertexFormatTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.577f, -0.577f, 0.577f)]
    [InlineData(-0.8f, 0.6f, 0f)]
    [InlineData(0.05f, 0.998f, -0.03f)]
    public void PackedNormalsComeBackPointingTheSameWayWithEverySign(float x, float y, float z)
    {
        var n = Vector3.Normalize(new Vector3(x, y, z));
        var back = GpuMeshes.UnpackNormal(GpuMeshes.PackNormal(n));
        Assert.True(Vector3.Distance(n, back) < 0.003f, $"{n} came back as {back}");
        // Each component keeps its sign (a flipped one would light the back of a face).
        Assert.Equal(MathF.Sign(MathF.Round(n.X * 511)), MathF.Sign(back.X));
        Assert.Equal(MathF.Sign(MathF.Round(n.Y * 511)), MathF.Sign(back.Y));
        Assert.Equal(MathF.Sign(MathF.Round(n.Z * 511)), MathF.Sign(back.Z));
    }

    [Fact]
    public void PackedComponentsStayInTheirOwnTenBits()
    {
        // A negative x must not spill its sign into y and z, nor z into the unused top bits.
        Assert.Equal(0u, GpuMeshes.PackNormal(new Vector3(-1f, 0f, 0f)) >> 10);
        Assert.Equal(0u, GpuMeshes.PackNormal(new Vector3(0f, 0f, -1f)) >> 30);
    }
}
