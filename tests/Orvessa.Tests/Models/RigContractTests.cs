/*
 * Builds the catalog's dragons, creatures and humans, passes their root transforms to Rig.Build,
 * and compares the rig's kind and parts with what is expected for that group. Mismatches are
 * collected and asserted once at the end.
 */
using Hearth.Animation;
using Hearth.Testing;
using Vantorin.Content.Models;

namespace Orvessa.Tests.Models;

/// <summary>The models must be found by the animation rig under the part names it looks for.</summary>
public class RigContractTests
{
    [Fact]
    public void EveryAnimatedModelIsRecognisedWithItsMainParts()
    {
        using var h = new EngineHarness();
        var problems = new List<string>();
        // A wrong kind does not end the check, so the missing parts of the same model are reported
        // too.
        void Check(ModelEntry e, RigKind kind, params string[] parts)
        {
            var rig = Rig.Build(e.Build().Transform);
            if (rig.Kind != kind) problems.Add($"{e.Name}: seen as {rig.Kind}, not {kind}");
            foreach (var p in parts)
                if (!rig.Has(p)) problems.Add($"{e.Name}: no {p}");
        }
        foreach (var e in ModelCatalog.OfKind(ModelKind.Dragon))
            Check(e, RigKind.Dragon, RigParts.Body, RigParts.Neck, RigParts.Head, RigParts.Jaw, RigParts.Tail(1), RigParts.Tail(3),
                RigParts.LegFL, RigParts.ShinFL, RigParts.LegBR, RigParts.ShinBR, RigParts.WingL, RigParts.WingR2);
        // The chicken is catalogued as a creature but must be seen as a bird with two legs, so it
        // is left out here and checked by itself below. Another two-legged creature would need the
        // same exception.
        foreach (var e in ModelCatalog.OfKind(ModelKind.Creature).Where(e => e.Name != "Chicken"))
            Check(e, RigKind.Quadruped, RigParts.Body, RigParts.Neck, RigParts.Head, RigParts.Tail(1), RigParts.LegFL, RigParts.LegFR, RigParts.LegBL, RigParts.LegBR);
        Check(ModelCatalog.Get("Chicken"), RigKind.Bird, RigParts.Body, RigParts.Head, RigParts.LegL, RigParts.LegR);
        foreach (var e in ModelCatalog.OfKind(ModelKind.Human))
            Check(e, RigKind.Person, RigParts.Body, RigParts.Spine, RigParts.Head, RigParts.ArmL, RigParts.ForearmR, RigParts.LegL, RigParts.ShinR);
        Assert.Empty(problems);
    }
}
