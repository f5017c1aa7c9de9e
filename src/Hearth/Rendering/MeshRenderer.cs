using System.Numerics;

namespace Hearth.Rendering;

/// <summary>Draws a mesh with a material; blend-shape weights (0..100) morph it on the CPU.</summary>
public sealed class MeshRenderer : Renderer
{
    private float[] weights = Array.Empty<float>();

    public Mesh? Mesh { get; set; }

    /// <summary>Bumped when a blend-shape weight changes.</summary>
    public int WeightsVersion { get; private set; }

    public int BlendShapeCount => Mesh?.BlendShapes.Count ?? 0;

    public IReadOnlyList<float> BlendShapeWeights => weights;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (Mesh is null || (uint)index >= (uint)Mesh.BlendShapes.Count) return;
        if (weights.Length != Mesh.BlendShapes.Count) Array.Resize(ref weights, Mesh.BlendShapes.Count);
        if (weights[index] == weight) return;
        weights[index] = weight;
        WeightsVersion++;
    }

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)weights.Length ? weights[index] : 0f;

    public override bool HasContent => Mesh is { } m && m.TriangleCount > 0 && Material is not null;

    /// <summary>
    /// Coarser stand-ins for <see cref="Mesh"/>, nearest first: each is drawn from its distance on (the distances
    /// scale with <see cref="QualityState.LodBias"/>). Not used while blend-shape weights morph the mesh itself.
    /// </summary>
    public MeshLod[] Lods { get; set; } = Array.Empty<MeshLod>();

    /// <summary>Draws this level whatever the distance (0 the first of <see cref="Lods"/>); -1 picks by distance. For galleries and checks.</summary>
    public int ForcedLod { get; set; } = -1;

    /// <summary>The mesh to draw seen from <paramref name="sqrDistance"/> (squared metres) away.</summary>
    public Mesh? MeshAt(float sqrDistance)
    {
        var chosen = Mesh;
        if (Lods.Length == 0 || chosen is null) return chosen;
        if (ForcedLod >= 0) return Lods[Math.Min(ForcedLod, Lods.Length - 1)].Mesh;
        float bias = GameObject.engine.RenderWorld.Quality.LodBias;
        foreach (var lod in Lods)
        {
            float d = lod.Distance * bias;
            if (sqrDistance < d * d) break;
            chosen = lod.Mesh;
        }
        return chosen;
    }

    /// <summary>Reshapes the mesh before each draw (a <see cref="RigidSkin"/>); it also gives the bounds.</summary>
    public IMeshDeformer? Deformer { get; set; }

    /// <summary>Disabled because a <see cref="RigidSkin"/> draws this part's mesh.</summary>
    public bool MergedAway { get; internal set; }

    public override Bounds Bounds => Deformer is { } d ? d.WorldBounds
        : Mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : TransformBounds(Mesh.Bounds, Transform.LocalToWorld);
}

/// <summary>A coarser copy of a renderer's mesh, drawn from <paramref name="Distance"/> metres on.</summary>
public readonly record struct MeshLod(Mesh Mesh, float Distance);
