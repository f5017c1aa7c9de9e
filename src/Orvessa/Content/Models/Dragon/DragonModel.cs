using System.Collections.Concurrent;
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;

namespace Vantorin.Content.Models.Dragon;

/// <summary>
/// The dragon on its root object: the part renderers that share the skin, and the phenotype applied to every part
/// (each part mesh carries all 28 shapes, so a weight set once reaches whichever parts it changes).
/// </summary>
public sealed class DragonModel : Component, Vantorin.Menu.Customization.ICustomizableModel
{
    private readonly List<MeshRenderer> skinned = new();
    private readonly int[] phenotype = new int[27];

    public DragonBreed Breed { get; internal set; } = DragonBreeds.Common;
    public int Skin { get; private set; }
    public DragonSex Sex { get; internal set; }
    public bool Baby { get; internal set; }

    /// <summary>Renderers that take the skin material and the blend-shape weights.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => skinned;

    /// <summary>The fireball spawn point at the jaws.</summary>
    public Transform? Mouth { get; internal set; }

    /// <summary>Where a portrait camera looks (the middle of the head).</summary>
    public Transform? PortraitAnchor { get; internal set; }

    public Material? SkinMaterial => skinned.Count > 0 ? skinned[0].Material : null;

    internal void Register(MeshRenderer r) => skinned.Add(r);

    public void ApplySkin(Material material)
    {
        foreach (var r in skinned) r.Material = material;
    }

    public void ApplySkin(int skin)
    {
        Skin = skin;
        ApplySkin(DragonSkins.Material(Breed.Index, skin));
    }

    /// <summary>Sets one shape (index 1..27) on every part; values are weights 0..100.</summary>
    public void SetBlendShape(int shape, int value)
    {
        if (shape < 1 || shape >= DragonShapes.Count) return;
        phenotype[shape - 1] = value;
        foreach (var r in skinned) r.SetBlendShapeWeight(shape, value);
    }

    /// <summary>The 27 values in field order (armsThin first).</summary>
    public void ApplyPhenotype(IReadOnlyList<int> values)
    {
        if (values.Count != 27) throw new ArgumentException($"A phenotype has 27 values, not {values.Count}", nameof(values));
        for (int i = 0; i < 27; i++) SetBlendShape(i + 1, values[i]);
    }

    public int GetBlendShape(int shape) => shape >= 1 && shape < DragonShapes.Count ? phenotype[shape - 1] : 0;
}

/// <summary>Builds dragons: (breed, skin, sex, baby, phenotype) to a posable hierarchy of named parts.</summary>
public static class DragonBuilder
{
    private static readonly ConcurrentDictionary<(int, DragonSex, bool), IReadOnlyDictionary<string, Mesh>> partSets = new();

    public static GameObject Build(int breed, int skin, DragonSex sex = DragonSex.Male, bool baby = false, IReadOnlyList<int>? phenotype = null)
    {
        var b = DragonBreeds.Get(breed);
        var meshes = Meshes(breed, sex, baby);
        var geo = new DragonGeometry(b, DragonForm.For(sex, baby));
        var root = new GameObject($"Dragon.{b.Name}");
        var model = root.AddComponent<DragonModel>();
        model.Breed = b;
        model.Sex = sex;
        model.Baby = baby;
        var skinMat = DragonSkins.Material(breed, skin);

        GameObject P(GameObject parent, string name, Vector3 pos)
        {
            var go = ModelKit.Part(parent, name, pos, meshes[name], skinMat);
            model.Register(go.GetComponent<MeshRenderer>()!);
            return go;
        }

        var hips = P(root, DragonParts.Body, geo.HipsPos);
        var neck = P(hips, DragonParts.Neck, geo.NeckPos);
        var head = P(neck, DragonParts.Head, geo.HeadPos);
        P(head, DragonParts.Jaw, geo.JawPos);
        P(head, DragonParts.Horns, Vector3.Zero);
        model.Mouth = ModelKit.Part(head, DragonParts.Mouth, geo.MouthPos).Transform;
        model.PortraitAnchor = ModelKit.Part(head, DragonParts.PortraitAnchor, new Vector3(0, 0.1f, geo.HeadLen * 0.4f)).Transform;
        var t1 = P(hips, DragonParts.Tail1, geo.TailPos);
        var t2 = P(t1, DragonParts.Tail2, geo.TailSegment);
        P(t2, DragonParts.Tail3, geo.TailSegment);
        foreach (var (side, s) in Sides)
        {
            var upper = P(hips, "LegF" + side, geo.ShoulderPos(s));
            var fore = P(upper, "ShinF" + side, geo.ElbowPos);
            P(fore, "FootF" + side, geo.WristPos);
            var thigh = P(hips, "LegB" + side, geo.HipPos(s));
            var shin = P(thigh, "ShinB" + side, geo.KneePos);
            P(shin, "FootB" + side, geo.AnklePos);
            var wing = P(hips, "Wing" + side, geo.WingPos(s));
            var wf = P(wing, "Wing" + side + "2", geo.WingElbow(s));
            P(wf, "WingHand" + side, geo.WingWrist(s));
        }
        model.ApplySkin(skin);
        if (phenotype is not null) model.ApplyPhenotype(phenotype);
        // One draw for the dragon; skins and shape weights set on the parts reach the merged mesh.
        RigidSkin.Merge(root);
        return root;
    }

    private static readonly (string Side, float Sign)[] Sides = { ("L", -1f), ("R", 1f) };

    /// <summary>Every part mesh of a breed in a sex and age, keyed by part name; shared by all copies.</summary>
    public static IReadOnlyDictionary<string, Mesh> Meshes(int breed, DragonSex sex, bool baby) =>
        partSets.GetOrAdd((breed, sex, baby), key => BakeParts(DragonBreeds.Get(key.Item1), key.Item2, key.Item3));

    private static IReadOnlyDictionary<string, Mesh> BakeParts(DragonBreed breed, DragonSex sex, bool baby)
    {
        var g = new DragonGeometry(breed, DragonForm.For(sex, baby));
        var parts = new Dictionary<string, Action<MeshBuilder, float[]>>
        {
            [DragonParts.Body] = g.Body,
            [DragonParts.Neck] = g.Neck,
            [DragonParts.Head] = g.Head,
            [DragonParts.Jaw] = g.Jaw,
            [DragonParts.Horns] = g.Horns,
            [DragonParts.Tail1] = (m, w) => g.Tail(m, w, 0),
            [DragonParts.Tail2] = (m, w) => g.Tail(m, w, 1),
            [DragonParts.Tail3] = (m, w) => g.Tail(m, w, 2),
        };
        foreach (var (side, s) in Sides)
        {
            parts["LegF" + side] = (m, w) => g.UpperArm(m, w, s);
            parts["ShinF" + side] = (m, w) => g.Forearm(m, w, s);
            parts["FootF" + side] = (m, _) => g.Foot(m, s, 1f);
            parts["LegB" + side] = (m, w) => g.Thigh(m, w, s);
            parts["ShinB" + side] = (m, w) => g.Shin(m, w, s);
            parts["FootB" + side] = (m, _) => g.Foot(m, s, 1.2f);
            parts["Wing" + side] = (m, w) => g.Wing(m, w, s);
            parts["Wing" + side + "2"] = (m, w) => g.WingForearm(m, w, s);
            parts["WingHand" + side] = (m, w) => g.WingHand(m, w, s);
        }
        var tag = $"{breed.Name}.{sex}{(baby ? ".Baby" : "")}";
        var result = new Dictionary<string, Mesh>();
        foreach (var (name, build) in parts)
            result[name] = BlendShapeBaker.Bake($"Dragon.{tag}.{name}", build, DragonShapes.Names, i => DragonShapes.Affects(i, name));
        return result;
    }
}
