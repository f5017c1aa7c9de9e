using System.Numerics;

namespace Hearth.Animation;

/// <summary>The body plans the procedural clips know (docs/animation.md names their parts).</summary>
public enum RigKind { Unknown, Dragon, Quadruped, Bird, Person }

/// <summary>Part names of the rig contract; a model names its part objects exactly so.</summary>
public static class RigParts
{
    public const string Body = "Body", Spine = "Spine", Neck = "Neck", Neck2 = "Neck2", Head = "Head", Jaw = "Jaw";
    public const string LegFL = "LegFL", LegFR = "LegFR", LegBL = "LegBL", LegBR = "LegBR";
    public const string ShinFL = "ShinFL", ShinFR = "ShinFR", ShinBL = "ShinBL", ShinBR = "ShinBR";
    public const string LegL = "LegL", LegR = "LegR", ShinL = "ShinL", ShinR = "ShinR";
    public const string ArmL = "ArmL", ArmR = "ArmR", ForearmL = "ForearmL", ForearmR = "ForearmR";
    public const string WingL = "WingL", WingR = "WingR", WingL2 = "WingL2", WingR2 = "WingR2";
    public const int MaxTailSegments = 8;

    /// <summary>"Tail1" … "Tail8", from the body outward.</summary>
    public static string Tail(int segment) => tailNames[segment - 1];

    private static readonly string[] tailNames = Enumerable.Range(1, MaxTailSegments).Select(i => "Tail" + i).ToArray();

    /// <summary>Other names a model may use for a part, whatever its body plan.</summary>
    internal static readonly (string Part, string Alias)[] Aliases =
    [
        (Body, "Hips"), (Spine, "Chest"), ("Tail1", "Tail"),
        (LegFL, "FrontLeg.L"), (LegFR, "FrontLeg.R"), (LegBL, "BackLeg.L"), (LegBR, "BackLeg.R"),
        (WingL, "Wing.L"), (WingR, "Wing.R"), (WingL2, "WingForearm.L"), (WingR2, "WingForearm.R"),
        (LegL, "Leg.L"), (LegR, "Leg.R"),
    ];

    /// <summary>Side-suffixed limb names: on a four-legged body the arms are the front legs and the thighs the back legs.</summary>
    internal static readonly (string Part, string Alias)[] FourLeggedAliases =
    [
        (LegFL, "UpperArm.L"), (LegFR, "UpperArm.R"), (ShinFL, "Forearm.L"), (ShinFR, "Forearm.R"),
        (LegBL, "Thigh.L"), (LegBR, "Thigh.R"), (ShinBL, "Shin.L"), (ShinBR, "Shin.R"),
    ];

    internal static readonly (string Part, string Alias)[] TwoLeggedAliases =
    [
        (ArmL, "UpperArm.L"), (ArmR, "UpperArm.R"), (ForearmL, "Forearm.L"), (ForearmR, "Forearm.R"),
        (LegL, "Thigh.L"), (LegR, "Thigh.R"), (ShinL, "Shin.L"), (ShinR, "Shin.R"),
    ];

    internal static readonly string[] All =
    [
        Body, Spine, Neck, Neck2, Head, Jaw,
        LegFL, LegFR, LegBL, LegBR, ShinFL, ShinFR, ShinBL, ShinBR,
        LegL, LegR, ShinL, ShinR, ArmL, ArmR, ForearmL, ForearmR,
        WingL, WingR, WingL2, WingR2,
        .. tailNames,
    ];
}

/// <summary>
/// The named part transforms of one model with their rest poses. Clips write offsets from the rest pose; parts a
/// model lacks are skipped, so a simpler model still animates with what it has.
/// </summary>
public sealed class Rig
{
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private readonly List<Transform> parts = new();
    private readonly List<Vector3> restPositions = new();
    private readonly List<Quaternion> restRotations = new();

    private Rig(Transform root) => Root = root;

    public Transform Root { get; }
    public RigKind Kind { get; private set; }

    /// <summary>Height of the body above the model root at rest (at least 0.1): clips scale their bobbing by it.</summary>
    public float Size { get; private set; } = 1f;

    public int Count => parts.Count;
    public int TailLength { get; private set; }

    /// <summary>
    /// Finds the contract's parts under <paramref name="root"/> (depth first, first name wins). The alternative
    /// names in docs/animation.md are accepted too; a contract name beats an alternative for the same part.
    /// </summary>
    public static Rig Build(Transform root, RigKind kind = RigKind.Unknown)
    {
        var rig = new Rig(root);
        var wanted = new HashSet<string>(RigParts.All, StringComparer.Ordinal);
        foreach (var (_, alias) in RigParts.Aliases) wanted.Add(alias);
        foreach (var (_, alias) in RigParts.FourLeggedAliases) wanted.Add(alias);
        var found = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Collect(root, wanted, found);

        void Map((string Part, string Alias)[] table)
        {
            foreach (var (part, alias) in table)
                if (!found.ContainsKey(part) && found.TryGetValue(alias, out var t)) found[part] = t;
        }
        Map(RigParts.Aliases);
        bool wings = found.ContainsKey(RigParts.WingL) || found.ContainsKey(RigParts.WingR);
        bool arms = found.ContainsKey("UpperArm.L") || found.ContainsKey("UpperArm.R");
        if (kind == RigKind.Unknown)
        {
            bool fourLegs = found.ContainsKey(RigParts.LegFL) || found.ContainsKey(RigParts.LegBL) || wings && arms;
            kind = fourLegs ? wings ? RigKind.Dragon : RigKind.Quadruped
                : arms || found.ContainsKey(RigParts.ArmL) || found.ContainsKey(RigParts.ArmR) ? RigKind.Person
                : wings || found.ContainsKey(RigParts.LegL) ? RigKind.Bird
                : RigKind.Unknown;
        }
        Map(kind is RigKind.Dragon or RigKind.Quadruped ? RigParts.FourLeggedAliases : RigParts.TwoLeggedAliases);
        rig.Kind = kind;

        foreach (var name in RigParts.All)
        {
            if (!found.TryGetValue(name, out var t) || rig.index.ContainsKey(name)) continue;
            rig.index[name] = rig.parts.Count;
            rig.parts.Add(t);
            rig.restPositions.Add(t.LocalPosition);
            rig.restRotations.Add(t.LocalRotation);
        }
        for (int i = 1; i <= RigParts.MaxTailSegments && rig.Has(RigParts.Tail(i)); i++) rig.TailLength = i;
        if (rig.IndexOf(RigParts.Body) is var b and >= 0)
        {
            float height = rig.parts[b].Position.Y - root.Position.Y;
            rig.Size = MathF.Max(0.1f, height);
        }
        return rig;
    }

    private static void Collect(Transform t, HashSet<string> wanted, Dictionary<string, Transform> found)
    {
        foreach (var child in t.Children)
        {
            var name = child.GameObject.Name;
            if (wanted.Contains(name)) found.TryAdd(name, child);
            Collect(child, wanted, found);
        }
    }

    public bool Has(string part) => index.ContainsKey(part);

    public int IndexOf(string part) => index.TryGetValue(part, out var i) ? i : -1;

    public Transform? Part(string name) => index.TryGetValue(name, out var i) ? parts[i] : null;

    public Transform PartAt(int i) => parts[i];

    public string NameAt(int i) => parts[i].GameObject.Name;

    /// <summary>Writes a pose (offsets from rest) onto the part transforms.</summary>
    public void Apply(Pose pose)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var t = parts[i];
            if (t.IsDestroyed) continue;
            t.SetLocalPose(restPositions[i] + pose.Positions[i], Quaternion.Normalize(restRotations[i] * pose.Rotations[i]));
        }
    }

    /// <summary>Puts every part back at rest.</summary>
    public void Reset()
    {
        for (int i = 0; i < parts.Count; i++)
            if (!parts[i].IsDestroyed) parts[i].SetLocalPose(restPositions[i], restRotations[i]);
    }
}

/// <summary>Offsets from the rest pose for each part of a rig: rotations about the part's rest axes, moves in its parent's space.</summary>
public sealed class Pose
{
    public Pose(Rig rig)
    {
        Rig = rig;
        Rotations = new Quaternion[rig.Count];
        Positions = new Vector3[rig.Count];
        Clear();
    }

    public Rig Rig { get; }
    public Quaternion[] Rotations { get; }
    public Vector3[] Positions { get; }

    public void Clear()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        Array.Clear(Positions);
    }

    /// <summary>Adds a rotation in degrees (x pitches +Z down, y yaws +Z right, z rolls +X up) to a part.</summary>
    public void Rotate(string part, float pitch, float yaw = 0f, float roll = 0f)
    {
        int i = Rig.IndexOf(part);
        if (i < 0) return;
        Rotations[i] = Rotations[i] * MathX.Euler(pitch, yaw, roll);
    }

    public void Move(string part, Vector3 offset)
    {
        int i = Rig.IndexOf(part);
        if (i >= 0) Positions[i] += offset;
    }

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        Array.Copy(other.Positions, Positions, Positions.Length);
    }

    /// <summary>Moves this pose toward <paramref name="other"/> by <paramref name="weight"/> (0 keeps this, 1 takes other).</summary>
    public void BlendToward(Pose other, float weight)
    {
        weight = MathX.Clamp01(weight);
        for (int i = 0; i < Rotations.Length; i++)
        {
            Rotations[i] = Quaternion.Slerp(Rotations[i], other.Rotations[i], weight);
            Positions[i] = Vector3.Lerp(Positions[i], other.Positions[i], weight);
        }
    }
}

/// <summary>Something that poses a rig at a time into its cycle.</summary>
public interface IAnimationClip
{
    string Name { get; }

    /// <summary>Cycle length in seconds.</summary>
    float Length { get; }

    bool Loop { get; }

    /// <summary>Writes offsets into <paramref name="pose"/> (already cleared) at <paramref name="time"/> seconds.</summary>
    void Sample(Pose pose, float time, Animator animator);
}
