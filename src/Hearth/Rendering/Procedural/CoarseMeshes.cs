using System.Runtime.CompilerServices;

namespace Hearth.Rendering.Procedural;

/// <summary>
/// Distance levels of shared meshes (a tree, a rock), made once per mesh however many batches use them: a coarse
/// level for the middle distance and a far one for the horizon. Safe to call from several threads at once.
/// </summary>
public static class CoarseMeshes
{
    /// <summary>Share of triangles each level aims for, and its largest surface deviation as a share of the mesh's size.</summary>
    public static readonly (float Share, float MaxError)[] Levels = { (0.4f, 0.03f), (0.15f, 0.08f) };

    private static readonly ConditionalWeakTable<Mesh, Mesh>[] caches = { new(), new() };

    /// <summary>Level 0 (coarse) or 1 (far) of <paramref name="source"/>, or the mesh itself when simplifying would save little.</summary>
    public static Mesh Of(Mesh source, int level = 0) => caches[level].GetValue(source, m =>
    {
        if (m.TriangleCount < 8) return m;
        var (share, error) = Levels[level];
        var coarse = MeshSimplifier.Simplify(m, share, error).Mesh;
        if (coarse.TriangleCount == 0 || coarse.TriangleCount > m.TriangleCount * 0.8f) return m;
        coarse.Name = m.Name + (level == 0 ? " (coarse)" : " (far)");
        return coarse;
    });
}
