using System.Collections.Concurrent;
using System.Numerics;
using Hearth;
using Hearth.Rendering;

namespace Vantorin.Content.Models;

/// <summary>Shared pieces of every model: the materials, a mesh cache so copies share geometry, and part assembly.</summary>
public static class ModelKit
{
    private static readonly ConcurrentDictionary<string, Mesh> meshes = new();
    private static readonly ConcurrentDictionary<string, Material> materials = new();

    /// <summary>The lit material of vertex-coloured models; the colour lives in the mesh.</summary>
    public static Material VertexLit => materials.GetOrAdd("VertexLit", n => new Material(n));

    /// <summary>Village window panes: lit like the walls, with a glow of their own that the night turns up.</summary>
    public static Material Window => materials.GetOrAdd("Window", n => new Material(n));

    /// <summary>
    /// A glowing, unlit material for effects. The mesh's vertex colours carry the hues; <paramref name="glow"/> adds a
    /// little light of its own. Additive ones brighten what is behind them, the others are slightly see-through.
    /// </summary>
    public static Material Glow(string name, Color glow, bool additive = true) =>
        materials.GetOrAdd("Glow." + name, n => new Material(n)
        {
            Color = Color.White.WithAlpha(additive ? 1f : 0.9f),
            Emission = glow * 0.12f,
            Unlit = true,
            Blend = additive ? BlendMode.Additive : BlendMode.Transparent,
            ReceivesFog = false,
        });

    /// <summary>The same mesh object for the same key, so renderers can instance repeated models.</summary>
    public static Mesh Cached(string key, Func<Mesh> make) => meshes.GetOrAdd(key, _ => make());

    public static int CachedMeshCount => meshes.Count;

    internal static IEnumerable<Mesh> CachedMeshes => meshes.Values;

    /// <summary>A child object pivoted at <paramref name="localPosition"/>, drawing <paramref name="mesh"/> when one is given.</summary>
    public static GameObject Part(GameObject parent, string name, Vector3 localPosition, Mesh? mesh = null, Material? material = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        if (mesh is not null)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material ?? VertexLit;
        }
        return go;
    }

    /// <summary>A root object with one mesh: the form for instanced scenery (trees, rocks, grass).</summary>
    public static GameObject Single(string name, Mesh mesh, Material? material = null)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? VertexLit;
        return go;
    }

    public static Color Hex(string hex) => Color.FromHex(hex);

    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);
}
