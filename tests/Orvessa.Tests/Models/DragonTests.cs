/*
 * Checks the generated dragon at two levels. The mesh tests call DragonBuilder.Meshes and compare
 * the blend shapes with the parts that DragonShapes says each one affects. The others call
 * DragonBuilder.Build inside an engine harness and look at the finished object: renderer weights,
 * materials, and where the rig parts sit. In both, shape 0 is the basis and must change nothing,
 * so loops over the sliders start at 1.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Testing;
using Vantorin.Content.Models.Dragon;

namespace Orvessa.Tests.Models;

public class DragonTests
{
    /// <summary>
    /// Covers each breed as an adult male, then adds one female and one baby instead of every
    /// combination.
    /// </summary>
    public static TheoryData<int, DragonSex, bool> Forms()
    {
        var d = new TheoryData<int, DragonSex, bool>();
        foreach (var b in DragonBreeds.All) d.Add(b.Index, DragonSex.Male, false);
        d.Add(0, DragonSex.Female, false);
        d.Add(3, DragonSex.Male, true);
        return d;
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void EachSliderMovesItsOwnPartsAndNoOthers(int breed, DragonSex sex, bool baby)
    {
        var meshes = DragonBuilder.Meshes(breed, sex, baby);
        var problems = new List<string>();
        foreach (var (part, mesh) in meshes)
        {
            Assert.Equal(DragonShapes.Names, mesh.BlendShapes.Select(s => s.Name));
            Assert.All(mesh.BlendShapes[0].DeltaVertices, d => Assert.Equal(Vector3.Zero, d));
            for (int shape = 1; shape < DragonShapes.Count; shape++)
            {
                // The largest shift of any vertex in the part, so one vertex that moves far enough
                // makes the slider count as visible.
                float moved = mesh.BlendShapes[shape].DeltaVertices.Max(d => d.Length());
                // The check works both ways: a named part that moves 0.015 m is reported as too
                // little, while an unnamed part is reported for any movement at all. Problems are
                // collected so that one run shows them all.
                bool named = DragonShapes.Affects(shape, part);
                // A visible change at full weight: at least 2 cm of some vertex.
                if (named && moved < 0.02f) problems.Add($"{DragonShapes.Names[shape]} barely moves {part} ({moved:0.000} m)");
                if (!named && moved > 0) problems.Add($"{DragonShapes.Names[shape]} moves {part}, which it does not name");
            }
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void EverySliderNamesAtLeastOneMeshedPart()
    {
        var meshes = DragonBuilder.Meshes(0, DragonSex.Male, false);
        for (int shape = 1; shape < DragonShapes.Count; shape++)
            Assert.All(DragonShapes.Parts[shape], p => Assert.True(meshes.ContainsKey(p), $"{DragonShapes.Names[shape]} names missing part {p}"));
    }

    [Fact]
    public void PhenotypeReachesEveryPartRendererAndSkinIsShared()
    {
        using var h = new EngineHarness();
        // The values run from 1 to 27, so shape 1 gets weight 1 and shape 27 gets 27. Distinct
        // numbers reveal a list applied one place off.
        var values = Enumerable.Range(1, 27).ToArray();
        var go = DragonBuilder.Build(1, 7, DragonSex.Female, false, values);
        var model = go.GetComponent<DragonModel>()!;
        Assert.Equal(DragonParts.Meshed.Count, model.Renderers.Count);
        foreach (var r in model.Renderers)
        {
            Assert.Equal(0f, r.GetBlendShapeWeight(DragonShapes.Basis));
            for (int shape = 1; shape < DragonShapes.Count; shape++) Assert.Equal(shape, r.GetBlendShapeWeight(shape));
            Assert.Same(DragonSkins.Material(1, 7), r.Material);
        }
        model.SetBlendShape(DragonShapes.Head2, 37);
        Assert.Equal(37, model.GetBlendShape(DragonShapes.Head2));
        // One value short of the 27 must be refused, not applied in part.
        Assert.Throws<ArgumentException>(() => model.ApplyPhenotype(new int[26]));
    }

    [Fact]
    public void RigPartsArePivotedAtTheirJoints()
    {
        using var h = new EngineHarness();
        var go = DragonBuilder.Build(0, 0);
        foreach (var name in new[] { "Body", "Neck", "Head", "Jaw", "Tail1", "Tail2", "Tail3", "LegFL", "LegFR", "LegBL", "LegBR", "ShinFL", "ShinBR", "WingL", "WingR", "WingL2", "WingR2" })
            Assert.NotNull(go.Transform.Find(name) ?? FindDeep(go.Transform, name));
        // The feet are nested deeper in the rig, so they are searched for through the whole tree;
        // a missing one fails when it is used below.
        var legs = new[] { "FootFL", "FootFR", "FootBL", "FootBR" }.Select(n => FindDeep(go.Transform, n)!);
        // Feet reach the ground in the rest pose; the right wing spreads to +X.
        foreach (var f in legs)
        {
            var r = f.GameObject.GetComponent<MeshRenderer>()!;
            Assert.InRange(r.Bounds.Min.Y, -0.05f, 0.08f);
        }
        Assert.True(FindDeep(go.Transform, "WingHandR")!.Position.X > 1f);
        Assert.True(FindDeep(go.Transform, "WingHandL")!.Position.X < -1f);
        // The model faces +Z, so the mouth must lie further along that axis than the head's pivot.
        Assert.True(FindDeep(go.Transform, "Mouth")!.Position.Z > FindDeep(go.Transform, "Head")!.Position.Z);
    }

    [Fact]
    public void BabyHasABiggerHeadForItsBodyThanAnAdult()
    {
        // Head length divided by body length doesn't depend on overall size, so a small baby and a
        // large adult compare fairly. If the adult's ratio were 0.25, the baby's would have to
        // exceed 0.325.
        float Ratio(bool baby)
        {
            var m = DragonBuilder.Meshes(0, DragonSex.Male, baby);
            return m["Head"].Bounds.Size.Z / m["Body"].Bounds.Size.Z;
        }
        Assert.True(Ratio(true) > Ratio(false) * 1.3f);
    }

    /// <summary>
    /// Searches depth first, starting with the transform itself, and returns the first match in
    /// child order or null.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        foreach (var c in t.Children)
            if (FindDeep(c, name) is { } f) return f;
        return null;
    }
}
