/*
 * Checks the rotation helpers, parent and child transforms, the seeded random source and rounding.
 * Rotations are compared by their effect on a vector or by the angle between them, since different
 * numbers can describe the same rotation.
 */
using System.Numerics;

namespace Hearth.Tests.Core;

public class MathTests
{
    /// <summary>
    /// The third case pitches to 270 degrees, straight along the vertical, where yaw and roll turn
    /// about the same axis and the angles are no longer unique. So the test compares rotations, not
    /// angle triples.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-90 + 360, 180, 0)]
    [InlineData(10, 200, 350)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.05f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void YawTurnsForwardTowardRightAndLookRotationPointsForwardAtTheTarget()
    {
        var right = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(right, Vector3.UnitX) < 1e-5f);

        var dir = Vector3.Normalize(new Vector3(3, 1, -2));
        var q = MathX.LookRotation(dir);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, q), dir) < 1e-5f);
        // Pointing forward at the target leaves the roll open; this demands that up still points
        // upward.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0);

        var yaw = MathX.YawOnly(q);
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitZ, yaw).Y) < 1e-5f);
    }

    [Fact]
    public void HierarchyComposesPoseAndKeepsWorldPoseWhenReparented()
    {
        using var h = new Testing.EngineHarness();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathX.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // The offset (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0, 0),
        // then moved by 10 to x = 12.
        Assert.True(Vector3.Distance(child.Position, new Vector3(12, 0, 0)) < 1e-4f);

        var world = child.Position;
        child.SetParent(null);
        Assert.True(Vector3.Distance(child.Position, world) < 1e-4f);
        // To keep its world size, the detached child takes the parent's scale of 2 into its own.
        Assert.True(Vector3.Distance(child.LocalScale, new Vector3(2)) < 1e-4f);
    }

    [Fact]
    public void RandomIsSeededAndRangesKeepTheirEnds()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
        var r = new RandomSource(3);
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(1, 4)).ToHashSet();
        // The upper end of an integer range is excluded: 4 must not appear, while 1, 2 and 3 all
        // must.
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, ints);
        Assert.Equal(5, r.Range(5, 5));
        Assert.All(Enumerable.Range(0, 2000).Select(_ => r.Range(0.8f, 1.2f)), v => Assert.InRange(v, 0.8f, 1.2f));
        // Ties go to the even neighbour, so 2.5 goes down and 3.5 goes up.
        Assert.Equal(2f, MathX.RoundHalfEven(2.5f));
        Assert.Equal(4f, MathX.RoundHalfEven(3.5f));
    }
}
