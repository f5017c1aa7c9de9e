/*
 * Holds types whose namespaces, nesting and field names follow the game's save records, so that
 * the .NET binary formatter can stand beside the game's own codec as a reference. The formatter
 * identifies a class by its full name and a field by its own name, which makes every name here
 * part of the file format. There is no behaviour: tests fill the public fields, or the formatter
 * does.
 */
#pragma warning disable CS0067, CS0649, CA1051, CA1815 // plain serializable shapes, filled by the formatter
// Classes shaped like the game's save records, for the reference binary formatter. They live under the
// "LookAlike." prefix; LookAlikeBinder maps them to and from the game's class names.
namespace LookAlike.Vantorin.Data
{
    /// <summary>
    /// Empty on purpose: it serves as the element type of the record list, whose generic type name
    /// is written into the file.
    /// </summary>
    public interface ISavable
    {
    }

    [Serializable]
    public sealed class UpgradeSaveData : ISavable
    {
        public int[] currentUpgradeLevel = [];
    }

    [Serializable]
    public sealed class CustomizationSaveData : ISavable
    {
        public bool firstLaunch;
        public bool showTutorial;
        public int cameraIndex;
        public SaveAnimal[] animals = [];
        public LookAlike.Vantorin.Menu.Customization.CustomizationData.Phenotype phenotype = new();
        public int skinCurrentIndex;
        public int animalCurrentIndex;

        /// <summary>
        /// A struct, while AchieveSave is a class, so a new SaveAnimal array already holds usable
        /// elements. Their two skin arrays are null until they are set.
        /// </summary>
        [Serializable]
        public struct SaveAnimal
        {
            public bool playerBoughtAnimal;
            public bool babyBoughtAnimal;
            public bool[] playerBoughtSkin;
            public bool[] babyBoughtSkin;
        }
    }

    [Serializable]
    public sealed class MoneySaveData : ISavable
    {
        public int gold;
        public int food;
    }

    [Serializable]
    public sealed class HomeSaveData : ISavable
    {
        public bool homeTutorialFinished;
        public bool[] boughtImprovements = [];
        public bool[] foundObject = [];
    }

    [Serializable]
    public sealed class AchievementSaveData : ISavable
    {
        public bool achievementTutorFinished;
        public AchieveSave[] achieveSavings = [];

        /// <summary>
        /// A class, so a new array of these holds only nulls until each element is created.
        /// </summary>
        [Serializable]
        public sealed class AchieveSave
        {
            public bool acquired;
            public int value;
            public bool completed;
        }
    }
}

namespace LookAlike.Vantorin.Data.Levels
{
    [Serializable]
    public sealed class LevelSaveData : LookAlike.Vantorin.Data.ISavable
    {
        public int[] startedLevels = [];
        public int finishedLevels;
    }
}

namespace LookAlike.Vantorin.Menu.Customization
{
    /// <summary>
    /// Not marked serializable itself, since only the nested class is written. It is still needed,
    /// because the nested class's full name contains the name of this one.
    /// </summary>
    public sealed class CustomizationData
    {
        [Serializable]
        public sealed class Phenotype
        {
        /// <summary>
        /// There are 27 whole numbers in this class. The heads and horns stand in falling order,
        /// head3 before head1 and horns2 before horns1, so a list sorted by number would not match.
        /// </summary>
        public int armsThin;
        public int armsThick;
        public int forearmsThin;
        public int forearmsThick;
        public int armsSpikes;
        public int thighsThin;
        public int thighsThick;
        public int legsThin;
        public int legsThick;
        public int legsSpikes;
        public int neckThin;
        public int neckThick;
        public int chestThin;
        public int bellyThin;
        public int bellyFat;
        public int tailThin;
        public int neckSpikes;
        public int bodySpikes;
        public int head3;
        public int head2;
        public int head1;
        public int horns2;
        public int horns1;
        public int wingThinBone;
        public int wingFingers;
        public int wingThinForearm1;
        public int wingThinForearm2;
        }
    }
}

namespace LookAlike.Vantorin.Skills
{
    [Serializable]
    public sealed class SkillSaveData : LookAlike.Vantorin.Data.ISavable
    {
        /// <summary>
        /// The list's type name contains its element type together with that type's assembly, which
        /// is why LookAlikeBinder treats this list separately.
        /// </summary>
        public List<SkillData.CharacterSkills> characters = new();
    }

    public sealed class SkillData
    {
        public enum CharType { Player, Consort, Baby }

        public enum Gender { Male, Female }

        /// <summary>
        /// Enum values are stored as numbers counted from zero, here Fire 0, Air 1, Ice 2 and
        /// Nature 3. A member inserted in the middle would change the meaning of the stored values
        /// after it.
        /// </summary>
        public enum Element { Fire, Air, Ice, Nature }

        [Serializable]
        public sealed class CharacterSkills
        {
            /// <summary>
            /// An event declared like this has a hidden delegate field of the same name, and the
            /// formatter counts that field as a member. Removing the three events would therefore
            /// change the class's layout in the file. With no subscriber each is stored as null.
            /// </summary>
            public event Action<int>? LevelChanged;
            public event Action? XpChanged;
            public event Action? SkillPointsChanged;
            public string name = "";
            public int skillPointsAvailable;
            public int skillLifePoints;
            public int skillEnergyPoints;
            public int skillAttackPoints;
            /// <summary>
            /// The initial 1 applies to objects made with new; the formatter creates objects
            /// without running initialisers and sets the stored value instead.
            /// </summary>
            public int level = 1;
            public int currentXp;
            public CharType charType;
            public Gender gender;
            public Element element;
            public int avatarNum;
            public int breedNum;
        }
    }
}
