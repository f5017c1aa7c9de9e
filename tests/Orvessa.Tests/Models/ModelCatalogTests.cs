/*
 * Builds the models in the catalog and checks that their meshes are valid, within a triangle
 * budget, uniquely named, shared between copies and, for buildings, split into pieces. The tests
 * that build models or prefabs open an EngineHarness first and hold it to the end of the test,
 * while the line-up test reads catalog entries without one. The budget test gathers its findings
 * in a list and asserts at the end, so one run names the failing models together.
 */
using Hearth;
using Hearth.Rendering;
using Hearth.Testing;
using Vantorin.Content.Models;
using Vantorin.Content.Models.Creatures;
using Vantorin.Content.Models.World;

namespace Orvessa.Tests.Models;

public class ModelCatalogTests
{
    /// <summary>
    /// Upper limit of triangles for one whole model, by kind. A kind that is absent here has no
    /// limit, because the lookup in the budget test then skips the comparison.
    /// </summary>
    private static readonly Dictionary<ModelKind, int> budget = new()
    {
        [ModelKind.Dragon] = 3000, [ModelKind.Creature] = 1500, [ModelKind.Human] = 1500, [ModelKind.Building] = 1000,
        [ModelKind.Tree] = 300, [ModelKind.Bush] = 300, [ModelKind.Rock] = 300, [ModelKind.Grass] = 100,
    };

    [Fact]
    public void EveryEntryBuildsValidMeshesWithinItsBudget()
    {
        using var h = new EngineHarness();
        var problems = new List<string>();
        foreach (var e in ModelCatalog.All)
        {
            var go = e.Build();
            // Parts merged into a rigid skin are disabled; the merged renderers draw them.
            var renderers = go.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled).ToArray();
            if (renderers.Length == 0) problems.Add($"{e.Name}: nothing to draw");
            int tris = 0;
            foreach (var r in renderers)
            {
                // The continue keeps a renderer without a mesh from reaching the mesh checks and
                // the triangle count, which would dereference null.
                if (r.Mesh is null || r.Material is null) { problems.Add($"{e.Name}/{r.GameObject.Name}: no mesh or material"); continue; }
                problems.AddRange(MeshChecks.Problems(r.Mesh).Select(p => $"{e.Name}: {p}"));
                tris += r.Mesh.TriangleCount;
            }
            // The sum over the enabled renderers is compared, not each mesh alone, and the limit
            // is inclusive: a dragon of 3000 triangles passes and one of 3001 is reported.
            if (budget.TryGetValue(e.Kind, out int max) && tris > max) problems.Add($"{e.Name}: {tris} triangles, over {max}");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void NamesAreUniqueAndTheRootCarriesThem()
    {
        using var h = new EngineHarness();
        Assert.Equal(ModelCatalog.All.Count, ModelCatalog.All.Select(e => e.Name).Distinct().Count());
        Assert.Equal("Wolf", ModelCatalog.Build("Wolf").Name);
        Assert.Equal("Wolf(Clone)", ModelCatalog.Prefab("Wolf").Name + "(Clone)");
        Assert.Throws<KeyNotFoundException>(() => ModelCatalog.Get("Unicorn"));
    }

    [Fact]
    public void TheLineUpCoversTheRoster()
    {
        int Count(ModelKind k) => ModelCatalog.OfKind(k).Count();
        Assert.True(Count(ModelKind.Creature) >= 11);
        foreach (var kind in new[] { CreatureKind.Aggressive, CreatureKind.Coward, CreatureKind.Peaceful })
            Assert.Contains(Fauna.Roster, r => r.Kind == kind);
        foreach (var name in new[] { "Wolf", "Villager", "Guard", "Archer", "Spearman", "QuestGiver", "House", "Barn", "Tower", "WallSegment", "Hut",
                     "Fence", "Cart", "Barrel", "Crate", "LampPost", "Coin", "Meat", "Fish", "Egg", "Arrow", "RaceRing", "Glow", "Dust", "Debris" })
            Assert.True(ModelCatalog.Contains(name), name);
        // An element needs two entries whose names are composed from its own name, so a new
        // element without both models fails here.
        foreach (var e in Effects.Elements)
        {
            Assert.True(ModelCatalog.Contains($"Fireball.{e.Name}"));
            Assert.True(ModelCatalog.Contains($"Explosion.{e.Name}"));
        }
        Assert.True(Count(ModelKind.Tree) >= 4);
    }

    [Fact]
    public void CopiesShareTheirMeshesSoTheyCanBeInstanced()
    {
        using var h = new EngineHarness();
        foreach (var name in new[] { "Oak", "Wolf", "House", "Dragon.Common.Green" })
        {
            // A rigid skin's merged mesh is each copy's own (skinned per copy); the part meshes under it are shared.
            var a = ModelCatalog.Build(name).GetComponentsInChildren<MeshRenderer>().Where(r => r.Deformer is null).Select(r => r.Mesh).ToArray();
            // The arrays are compared position by position, so both builds must also list their
            // renderers in the same order.
            var b = ModelCatalog.Build(name).GetComponentsInChildren<MeshRenderer>().Where(r => r.Deformer is null).Select(r => r.Mesh).ToArray();
            Assert.Equal(a, b);
        }
    }

    [Fact]
    public void BuildingsComeApartAndSinkOutOfSight()
    {
        using var h = new EngineHarness();
        foreach (var e in ModelCatalog.OfKind(ModelKind.Building))
        {
            var go = e.Build();
            var model = go.GetComponent<BuildingModel>();
            Assert.NotNull(model);
            Assert.True(model!.Pieces.Count >= 2, $"{e.Name} is one piece");
            float top = go.GetComponentsInChildren<MeshRenderer>().Max(r => r.Bounds.Max.Y);
            // The height may fall short of the highest renderer by at most 0.25: a building whose
            // top is at 6 needs a height of 5.75 or more.
            Assert.True(model.Height >= top - 0.25f, $"{e.Name}: sinks {model.Height} but stands {top} tall");
        }
    }
}
