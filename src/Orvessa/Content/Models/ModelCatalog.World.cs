/*
 * Adds animals, people, buildings, scenery, home improvements and things to the catalogue list
 * that Collect hands over. Each entry carries a delegate, so its object is built when someone asks
 * for it. Names must differ from one another and from the dragon names, because the name lookup
 * throws on a repeat.
 */
using Hearth;
using Vantorin.Content.Models.Creatures;
using Vantorin.Content.Models.People;
using Vantorin.Content.Models.World;

namespace Vantorin.Content.Models;

public static partial class ModelCatalog
{
    static partial void AddWorldEntries(List<ModelEntry> list)
    {
        foreach (var entry in Fauna.Quadrupeds)
        {
            var s = entry;
            list.Add(new(s.Name, ModelKind.Creature, () => Quadrupeds.Build(s)));
        }
        list.Add(new("Chicken", ModelKind.Creature, Fauna.Chicken));
        foreach (var entry in Humans.All)
        {
            var s = entry;
            list.Add(new(s.Name, ModelKind.Human, () => Humans.Build(s)));
        }
        foreach (var (name, build) in Buildings.All) list.Add(new(name, ModelKind.Building, build));
        foreach (var (name, kind, mesh) in Scenery.All)
        {
            var n = name;
            var m = mesh;
            // The entry's name is also the mesh cache key, so repeated builds share geometry and a
            // second mesh function under a used key is ignored.
            list.Add(new(n, kind, () => ModelKit.Single(n, ModelKit.Cached(n, m))));
        }
        foreach (var (name, mesh) in World.Home.All)
        {
            var n = name;
            var m = mesh;
            list.Add(new(n, ModelKind.HomeImprovement, () => ModelKit.Single(n, ModelKit.Cached(n, m))));
        }
        foreach (var thing in Things.All)
        {
            var t = thing;
            list.Add(new(t.Name, t.Kind, () =>
            {
                // A thing without a material passes null here, and Single then falls back to
                // VertexLit.
                var go = ModelKit.Single(t.Name, ModelKit.Cached(t.Name, t.Mesh), t.Material?.Invoke());
                if (t.Glass is { } glass) ModelKit.Part(go, "Glass", System.Numerics.Vector3.Zero, ModelKit.Cached(t.Name + ".Glass", glass), ModelKit.Window);
                return go;
            }));
        }
    }
}
