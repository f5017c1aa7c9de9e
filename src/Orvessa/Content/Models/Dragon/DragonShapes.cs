namespace Vantorin.Content.Models.Dragon;

/// <summary>The dragon's blend shapes by index. Index 0 is a neutral basis that the phenotype never drives.</summary>
public static class DragonShapes
{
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

    public const int Count = 28;

    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "Basis", "ArmsThin", "ArmsThick", "ForearmsThin", "ForearmsThick", "ArmsSpikes", "ThighsThin", "ThighsThick",
        "LegsThin", "LegsThick", "LegsSpikes", "NeckThin", "NeckThick", "ChestThin", "BellyThin", "BellyFat", "TailThin",
        "NeckSpikes", "BodySpikes", "Head3", "Head2", "Head1", "Horns2", "Horns1", "WingThinBone", "WingFingers",
        "WingThinForearm1", "WingThinForearm2",
    };

    /// <summary>The parts (without the .L/.R side) each shape reshapes; every other part stays still.</summary>
    public static IReadOnlyDictionary<int, string[]> Parts { get; } = new Dictionary<int, string[]>
    {
        [ArmsThin] = new[] { DragonParts.UpperArm },
        [ArmsThick] = new[] { DragonParts.UpperArm },
        [ForearmsThin] = new[] { DragonParts.Forearm },
        [ForearmsThick] = new[] { DragonParts.Forearm },
        [ArmsSpikes] = new[] { DragonParts.UpperArm, DragonParts.Forearm },
        [ThighsThin] = new[] { DragonParts.Thigh },
        [ThighsThick] = new[] { DragonParts.Thigh },
        [LegsThin] = new[] { DragonParts.Shin },
        [LegsThick] = new[] { DragonParts.Shin },
        [LegsSpikes] = new[] { DragonParts.Thigh, DragonParts.Shin },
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
        [WingThinBone] = new[] { DragonParts.Wing },
        [WingFingers] = new[] { DragonParts.WingHand },
        [WingThinForearm1] = new[] { DragonParts.WingForearm },
        [WingThinForearm2] = new[] { DragonParts.WingForearm },
    };

    public static bool Affects(int shape, string part)
    {
        if (!Parts.TryGetValue(shape, out var parts)) return false;
        var bare = DragonParts.WithoutSide(part);
        return Array.IndexOf(parts, bare) >= 0;
    }
}

/// <summary>Names of the dragon's part transforms; paired limbs end in ".L" or ".R".</summary>
public static class DragonParts
{
    public const string Hips = "Hips";
    public const string Body = "Hips";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string Jaw = "Jaw";
    public const string Horns = "Horns";
    public const string Tail1 = "Tail1";
    public const string Tail2 = "Tail2";
    public const string Tail3 = "Tail3";
    public const string UpperArm = "UpperArm";
    public const string Forearm = "Forearm";
    public const string Hand = "Hand";
    public const string Thigh = "Thigh";
    public const string Shin = "Shin";
    public const string Foot = "Foot";
    public const string Wing = "Wing";
    public const string WingForearm = "WingForearm";
    public const string WingHand = "WingHand";
    public const string Mouth = "Mouth";
    public const string PortraitAnchor = "PortraitAnchor";

    public static string Left(string part) => part + ".L";
    public static string Right(string part) => part + ".R";

    public static string WithoutSide(string part) =>
        part.EndsWith(".L", StringComparison.Ordinal) || part.EndsWith(".R", StringComparison.Ordinal) ? part[..^2] : part;
}
