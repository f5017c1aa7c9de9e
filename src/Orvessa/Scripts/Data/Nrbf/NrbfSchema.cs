/*
 * Defines which classes, members and member types a save stream may hold, as data shared by
 * reading and writing. SaveSchema builds one table of ClassSchema entries when it is initialised,
 * and each entry pairs member names with MemberType values by position. NrbfReader normalizes a
 * class name from the stream, looks it up in that table and checks the declared members against
 * the entry, while NrbfWriter emits the layout of the ClassSchema it is given. Changing a member's
 * name, type or position therefore changes the format, and saves with the former layout are
 * rejected.
 */
namespace Vantorin.Data.Nrbf;

/// <summary>The declared type of one member of a class record.</summary>
internal readonly record struct MemberType(BinaryType Kind, PrimitiveType Primitive, string? ClassName)
{
    public static MemberType Bool => new(BinaryType.Primitive, PrimitiveType.Boolean, null);
    public static MemberType Int => new(BinaryType.Primitive, PrimitiveType.Int32, null);
    /// <summary>
    /// The 0 is a filler: reader and writer look at Primitive only for the kinds Primitive and
    /// PrimitiveArray.
    /// </summary>
    public static MemberType String => new(BinaryType.String, 0, null);
    /// <summary>
    /// The reader takes only a reference or null as the value of an array member, so the array
    /// itself has to be a separate top-level record.
    /// </summary>
    public static MemberType BoolArray => new(BinaryType.PrimitiveArray, PrimitiveType.Boolean, null);
    public static MemberType IntArray => new(BinaryType.PrimitiveArray, PrimitiveType.Int32, null);
    /// <summary>
    /// The writer passes this name to its caller's callback to get the declared type name. The
    /// reader skips the declared name and lets Class and SystemClass stand in for each other.
    /// </summary>
    public static MemberType Class(string name) => new(BinaryType.Class, 0, name);
    public static MemberType SystemClass(string name) => new(BinaryType.SystemClass, 0, name);
}

/// <summary>One class the save file may contain, with its members in stream order.</summary>
internal sealed class ClassSchema
{
    public ClassSchema(string name, bool isSystem, params (string Name, MemberType Type)[] members)
    {
        Name = name;
        IsSystem = isSystem;
        // Both arrays come from the same tuples, so index i means the same member in each;
        // ClassObject.Values follows this order too.
        MemberNames = members.Select(m => m.Name).ToArray();
        MemberTypes = members.Select(m => m.Type).ToArray();
    }

    /// <summary>Full class name with any generic arguments stripped of their library names.</summary>
    public string Name { get; }
    /// <summary>
    /// Selects the record kind when writing, and with it whether a library id follows. When
    /// reading, a class without this flag may not arrive as a system class, but the reverse is
    /// accepted.
    /// </summary>
    public bool IsSystem { get; }
    public string[] MemberNames { get; }
    public MemberType[] MemberTypes { get; }

    /// <summary>
    /// Gives -1 for an unknown name; the indexer of ClassObject uses the result directly as an
    /// array index, so such a name throws IndexOutOfRangeException there.
    /// </summary>
    public int IndexOf(string member) => Array.IndexOf(MemberNames, member);
}

/// <summary>The closed set of classes of the save file. Anything else in a stream is rejected.</summary>
internal static class SaveSchema
{
    /// <summary>
    /// Spelled exactly as Normalize leaves it, without library name or space, because the table
    /// lookup is ordinal.
    /// </summary>
    public const string SavableList = "System.Collections.Generic.List`1[[Vantorin.Data.ISavable]]";
    public const string SavableArray = "Vantorin.Data.ISavable[]";
    public const string Savable = "Vantorin.Data.ISavable";
    public const string Upgrade = "Vantorin.Data.UpgradeSaveData";
    public const string Customization = "Vantorin.Data.CustomizationSaveData";
    public const string SaveAnimal = "Vantorin.Data.CustomizationSaveData+SaveAnimal";
    public const string SaveAnimalArray = SaveAnimal + "[]";
    public const string Phenotype = "Vantorin.Menu.Customization.CustomizationData+Phenotype";
    public const string Level = "Vantorin.Data.Levels.LevelSaveData";
    public const string Money = "Vantorin.Data.MoneySaveData";
    public const string Skill = "Vantorin.Skills.SkillSaveData";
    public const string CharacterList = "System.Collections.Generic.List`1[[Vantorin.Skills.SkillData+CharacterSkills]]";
    public const string Character = "Vantorin.Skills.SkillData+CharacterSkills";
    public const string CharacterArray = Character + "[]";
    /// <summary>
    /// An enum value is a class record with the single int member value__, which is why this name
    /// and the next two have entries in Build.
    /// </summary>
    public const string CharType = "Vantorin.Skills.SkillData+CharType";
    public const string Gender = "Vantorin.Skills.SkillData+Gender";
    public const string Element = "Vantorin.Skills.SkillData+Element";
    public const string Home = "Vantorin.Data.HomeSaveData";
    public const string Achievement = "Vantorin.Data.AchievementSaveData";
    public const string AchieveSave = "Vantorin.Data.AchievementSaveData+AchieveSave";
    public const string AchieveSaveArray = AchieveSave + "[]";
    /// <summary>
    /// Neither this name nor Action has an entry in the table. They only type the event members of
    /// Character: null is accepted there, while an inline delegate record fails as an unknown
    /// class.
    /// </summary>
    public const string ActionOfInt = "System.Action`1[[System.Int32]]";
    public const string Action = "System.Action";

    /// <summary>Library of the system classes, as the stream names them.</summary>
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// Must stay above Classes: static fields are initialised in textual order, and Build reads
    /// this array, which would still be null if it came later.
    /// </summary>
    public static readonly string[] PhenotypeMembers =
    [
        "armsThin", "armsThick", "forearmsThin", "forearmsThick", "armsSpikes", "thighsThin", "thighsThick",
        "legsThin", "legsThick", "legsSpikes", "neckThin", "neckThick", "chestThin", "bellyThin", "bellyFat",
        "tailThin", "neckSpikes", "bodySpikes", "head3", "head2", "head1", "horns2", "horns1", "wingThinBone",
        "wingFingers", "wingThinForearm1", "wingThinForearm2",
    ];

    public static readonly IReadOnlyDictionary<string, ClassSchema> Classes = Build();

    private static Dictionary<string, ClassSchema> Build()
    {
        static (string, MemberType) M(string name, MemberType type) => (name, type);
        // Member order is significant in each entry, because the reader compares the i-th name in
        // the stream with the i-th name here.
        var list = new List<ClassSchema>
        {
            new(SavableList, true, M("_items", MemberType.Class(SavableArray)), M("_size", MemberType.Int), M("_version", MemberType.Int)),
            new(Upgrade, false, M("currentUpgradeLevel", MemberType.IntArray)),
            new(Customization, false,
                M("firstLaunch", MemberType.Bool), M("showTutorial", MemberType.Bool), M("cameraIndex", MemberType.Int),
                M("animals", MemberType.Class(SaveAnimalArray)), M("phenotype", MemberType.Class(Phenotype)),
                M("skinCurrentIndex", MemberType.Int), M("animalCurrentIndex", MemberType.Int)),
            new(SaveAnimal, false,
                M("playerBoughtAnimal", MemberType.Bool), M("babyBoughtAnimal", MemberType.Bool),
                M("playerBoughtSkin", MemberType.BoolArray), M("babyBoughtSkin", MemberType.BoolArray)),
            new(Phenotype, false, PhenotypeMembers.Select(n => M(n, MemberType.Int)).ToArray()),
            new(Level, false, M("startedLevels", MemberType.IntArray), M("finishedLevels", MemberType.Int)),
            new(Money, false, M("gold", MemberType.Int), M("food", MemberType.Int)),
            new(Skill, false, M("characters", MemberType.SystemClass(CharacterList))),
            new(CharacterList, true, M("_items", MemberType.Class(CharacterArray)), M("_size", MemberType.Int), M("_version", MemberType.Int)),
            new(Character, false,
                M("LevelChanged", MemberType.SystemClass(ActionOfInt)), M("XpChanged", MemberType.SystemClass(Action)),
                M("SkillPointsChanged", MemberType.SystemClass(Action)), M("name", MemberType.String),
                M("skillPointsAvailable", MemberType.Int), M("skillLifePoints", MemberType.Int),
                M("skillEnergyPoints", MemberType.Int), M("skillAttackPoints", MemberType.Int),
                M("level", MemberType.Int), M("currentXp", MemberType.Int),
                M("charType", MemberType.Class(CharType)), M("gender", MemberType.Class(Gender)),
                M("element", MemberType.Class(Element)), M("avatarNum", MemberType.Int), M("breedNum", MemberType.Int)),
            new(CharType, false, M("value__", MemberType.Int)),
            new(Gender, false, M("value__", MemberType.Int)),
            new(Element, false, M("value__", MemberType.Int)),
            new(Home, false,
                M("homeTutorialFinished", MemberType.Bool), M("boughtImprovements", MemberType.BoolArray),
                M("foundObject", MemberType.BoolArray)),
            new(Achievement, false, M("achievementTutorFinished", MemberType.Bool), M("achieveSavings", MemberType.Class(AchieveSaveArray))),
            new(AchieveSave, false, M("acquired", MemberType.Bool), M("value", MemberType.Int), M("completed", MemberType.Bool)),
        };
        // Throws on a duplicate class name, so a doubled entry surfaces as soon as SaveSchema is
        // initialised.
        return list.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    /// <summary>
    /// Drops the library part of generic arguments ("List`1[[T, Lib, Version=…]]" becomes "List`1[[T]]"),
    /// so a class matches by its full name whatever library the writing build called itself.
    /// </summary>
    public static string Normalize(string typeName)
    {
        int open = typeName.IndexOf("[[", StringComparison.Ordinal);
        if (open < 0)
        {
            // Plain names, including arrays such as "X[]", contain no "[[" and are kept whole.
            return typeName;
        }

        // A nested generic argument or a suffix after "]]", as in "List`1[[T]][]", leaves the name
        // unchanged, so it can match only an identical key.
        if (!typeName.EndsWith("]]", StringComparison.Ordinal) || typeName.IndexOf("[[", open + 2, StringComparison.Ordinal) >= 0)
        {
            return typeName;
        }

        // The 4 covers both bracket pairs: "List`1[[T, Lib]]" has 16 characters and open is 6, so
        // 6 characters from index 8 give "T, Lib", and the cut at the comma leaves "T".
        string inner = typeName.Substring(open + 2, typeName.Length - open - 4);
        int comma = inner.IndexOf(',');
        // Without a comma the argument is already bare, so normalizing a normalized name changes
        // nothing.
        string argument = comma < 0 ? inner : inner[..comma];
        return typeName[..open] + "[[" + argument.Trim() + "]]";
    }
}
