using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Vantorin.Content.Models.Dragon;
using Vantorin.Content.Scenes.Gallery;

namespace Vantorin.Content.Models;

/// <summary>Puts the model catalogue on the gallery's pages: one page per breed, then the rest by kind.</summary>
public static class ModelGallery
{
    private static bool registered;

    /// <summary>Room each model gets on a gallery pedestal row; bigger models are shown scaled down.</summary>
    public const float Footprint = 3.4f;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        foreach (var (page, entries) in Pages())
        foreach (var e in entries)
        {
            var entry = e;
            // Dragon labels drop the breed prefix the page title already gives.
            string label = entry.Kind == ModelKind.Dragon ? entry.Name[(entry.Name.LastIndexOf('.') + 1)..] : entry.Name;
            GalleryScene.Register(page, label, () => Fit(entry.Build()));
        }
    }

    /// <summary>The pages in order, each with its entries.</summary>
    public static IEnumerable<(string Page, IReadOnlyList<ModelEntry> Entries)> Pages()
    {
        foreach (var b in DragonBreeds.All)
            yield return ($"Dragons: {b.Name}", ModelCatalog.OfKind(ModelKind.Dragon).Where(e => e.Name.StartsWith($"Dragon.{b.Name}.", StringComparison.Ordinal)).ToList());
        (string, ModelKind[])[] groups =
        {
            ("Creatures", new[] { ModelKind.Creature }),
            ("People", new[] { ModelKind.Human }),
            ("Buildings", new[] { ModelKind.Building }),
            ("Trees, bushes, rocks", new[] { ModelKind.Tree, ModelKind.Bush, ModelKind.Rock, ModelKind.Grass }),
            ("Props and bodies", new[] { ModelKind.Prop, ModelKind.Body }),
            ("Food, coins, items", new[] { ModelKind.Food, ModelKind.Coin, ModelKind.Item, ModelKind.QuestItem, ModelKind.Projectile }),
            ("Found objects", new[] { ModelKind.FoundObject, ModelKind.HomeImprovement }),
            ("Effects", new[] { ModelKind.Effect }),
            ("Race and markers", new[] { ModelKind.Race, ModelKind.Marker }),
        };
        foreach (var (title, kinds) in groups)
        {
            var list = ModelCatalog.All.Where(e => kinds.Contains(e.Kind)).ToList();
            if (list.Count > 0) yield return (title, list);
        }
    }

    /// <summary>Scales a model down so its ground footprint fits a pedestal; small ones keep their size.</summary>
    public static GameObject Fit(GameObject go)
    {
        var renderers = go.GetComponentsInChildren<MeshRenderer>();
        if (renderers.Length == 0) return go;
        var b = renderers[0].Bounds;
        foreach (var r in renderers) b.Encapsulate(r.Bounds);
        float size = MathF.Max(b.Size.X, b.Size.Z);
        if (size > Footprint) go.Transform.LocalScale *= Footprint / size;
        return go;
    }
}
