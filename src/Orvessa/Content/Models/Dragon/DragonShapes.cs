/*
 * Numbers the dragon's blend shapes and names its parts, so that mesh baking and phenotype weights
 * agree on both. DragonBuilder hands Names and Affects to the baker for each part mesh, and
 * Affects answers from the Parts table. DragonModel later uses the same indices to set weights,
 * keeping shape n at position n - 1 of its phenotype array. The numbers, the order of Names and
 * the part strings therefore have to change together.
 */
namespace Vantorin.Content.Models.Dragon;

/// <summary>The dragon's blend shapes by index. Index 0 is a neutral basis that the phenotype never drives.</summary>
public static class DragonShapes
{
    /// <summary>
    /// Has no entry in Parts, so Affects returns false for it on any part.
    /// DragonModel.SetBlendShape also ignores index 0, which is why 28 shapes go with 27 phenotype
    /// values.
    /// </summary>
    public const int Basis = 0;
    public const int ArmsThin = 1;
    public const int ArmsThick = 2;
    public const int ForearmsThin = 3;
    public const int ForearmsThick = 4;
    public const int ArmsSpikes = 5;
    public const int ThighsThin = 6;
    public const int ThighsThick = 7;
    public const int LegsThin = 8;
    public const int LegsThick = 9;
    public const int LegsSpikes = 10;
    public const int NeckThin = 11;
    public const int NeckThick = 12;
    public const int ChestThin = 13;
    public const int BellyThin = 14;
    public const int BellyFat = 15;
    public const int TailThin = 16;
    public const int NeckSpikes = 17;
    public const int BodySpikes = 18;
    public const int Head3 = 19;
    public const int Head2 = 20;
    public const int Head1 = 21;
    public const int Horns2 = 22;
    public const int Horns1 = 23;
    public const int WingThinBone = 24;
    public const int WingFingers = 25;
    public const int WingThinForearm1 = 26;
    public const int WingThinForearm2 = 27;

    /// <summary>
    /// One more than the highest index, 27. DragonModel uses it as an exclusive upper bound, so a
    /// new shape also needs this raised and the literal 27s in DragonModel changed.
    /// </summary>
    public const int Count = 28;

    /// <summary>
    /// Position is the shape index: Names[19] is "Head3", matching the constant Head3 = 19.
    /// Inserting a name in the middle would shift the later names away from their constants.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "Basis", "ArmsThin", "ArmsThick", "ForearmsThin", "ForearmsThick", "ArmsSpikes", "ThighsThin", "ThighsThick",
        "LegsThin", "LegsThick", "LegsSpikes", "NeckThin", "NeckThick", "ChestThin", "BellyThin", "BellyFat", "TailThin",
        "NeckSpikes", "BodySpikes", "Head3", "Head2", "Head1", "Horns2", "Horns1", "WingThinBone", "WingFingers",
        "WingThinForearm1", "WingThinForearm2",
    };

    /// <summary>The parts each shape reshapes; every other part stays still.</summary>
    public static IReadOnlyDictionary<int, string[]> Parts { get; } = new Dictionary<int, string[]>
    {
        [ArmsThin] = new[] { DragonParts.LegFL, DragonParts.LegFR },
        [ArmsThick] = new[] { DragonParts.LegFL, DragonParts.LegFR },
        [ForearmsThin] = new[] { DragonParts.ShinFL, DragonParts.ShinFR },
        [ForearmsThick] = new[] { DragonParts.ShinFL, DragonParts.ShinFR },
        [ArmsSpikes] = new[] { DragonParts.LegFL, DragonParts.LegFR, DragonParts.ShinFL, DragonParts.ShinFR },
        [ThighsThin] = new[] { DragonParts.LegBL, DragonParts.LegBR },
        [ThighsThick] = new[] { DragonParts.LegBL, DragonParts.LegBR },
        [LegsThin] = new[] { DragonParts.ShinBL, DragonParts.ShinBR },
        [LegsThick] = new[] { DragonParts.ShinBL, DragonParts.ShinBR },
        [LegsSpikes] = new[] { DragonParts.LegBL, DragonParts.LegBR, DragonParts.ShinBL, DragonParts.ShinBR },
        [NeckThin] = new[] { DragonParts.Neck },
        [NeckThick] = new[] { DragonParts.Neck },
        [ChestThin] = new[] { DragonParts.Body },
        [BellyThin] = new[] { DragonParts.Body },
        [BellyFat] = new[] { DragonParts.Body },
        [TailThin] = new[] { DragonParts.Tail1, DragonParts.Tail2, DragonParts.Tail3 },
        [NeckSpikes] = new[] { DragonParts.Neck },
        [BodySpikes] = new[] { DragonParts.Body },
        [Head3] = new[] { DragonParts.Head, DragonParts.Jaw },
        [Head2] = new[] { DragonParts.Head, DragonParts.Jaw },
        [Head1] = new[] { DragonParts.Head, DragonParts.Jaw },
        [Horns2] = new[] { DragonParts.Horns },
        [Horns1] = new[] { DragonParts.Horns },
        [WingThinBone] = new[] { DragonParts.WingL, DragonParts.WingR },
        [WingFingers] = new[] { DragonParts.WingHandL, DragonParts.WingHandR },
        [WingThinForearm1] = new[] { DragonParts.WingL2, DragonParts.WingR2 },
        [WingThinForearm2] = new[] { DragonParts.WingL2, DragonParts.WingR2 },
    };

    /// <summary>
    /// An index without an entry, such as 0 or 28, gives false instead of throwing. Part names
    /// match exactly, including case: Affects(16, "Tail2") is true, Affects(16, "tail2") is false.
    /// </summary>
    public static bool Affects(int shape, string part) => Parts.TryGetValue(shape, out var parts) && Array.IndexOf(parts, part) >= 0;
}

/// <summary>
/// Names of the dragon's part transforms, as the animation rig expects them: front legs are the arms
/// (LegF*, ShinF*), back legs the thighs and legs (LegB*, ShinB*); Wing*2 is the wing's forearm. Feet, wing hands,
/// horns and the mouth are children that move with their part.
/// </summary>
public static class DragonParts
{
    public const string Body = "Body";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string Jaw = "Jaw";
    public const string Horns = "Horns";
    public const string Tail1 = "Tail1";
    public const string Tail2 = "Tail2";
    public const string Tail3 = "Tail3";
    /// <summary>
    /// DragonBuilder forms the limb and wing names by joining a prefix and a side, as in "LegF" +
    /// "L" or "Wing" + "L" + "2". If a constant here were renamed alone, the part would still be
    /// built under the joined name, but Affects would no longer match it.
    /// </summary>
    public const string LegFL = "LegFL", LegFR = "LegFR", ShinFL = "ShinFL", ShinFR = "ShinFR", FootFL = "FootFL", FootFR = "FootFR";
    public const string LegBL = "LegBL", LegBR = "LegBR", ShinBL = "ShinBL", ShinBR = "ShinBR", FootBL = "FootBL", FootBR = "FootBR";
    public const string WingL = "WingL", WingR = "WingR", WingL2 = "WingL2", WingR2 = "WingR2", WingHandL = "WingHandL", WingHandR = "WingHandR";
    /// <summary>
    /// Mouth and PortraitAnchor are built as children of the head without a mesh. They are absent
    /// from Meshed and from the dictionary DragonBuilder.Meshes returns, so looking them up there
    /// fails.
    /// </summary>
    public const string Mouth = "Mouth";
    public const string PortraitAnchor = "PortraitAnchor";

    /// <summary>Every part that carries a mesh.</summary>
    public static IReadOnlyList<string> Meshed { get; } = new[]
    {
        Body, Neck, Head, Jaw, Horns, Tail1, Tail2, Tail3, LegFL, LegFR, ShinFL, ShinFR, FootFL, FootFR, LegBL, LegBR, ShinBL, ShinBR,
        FootBL, FootBR, WingL, WingR, WingL2, WingR2, WingHandL, WingHandR,
    };
}
