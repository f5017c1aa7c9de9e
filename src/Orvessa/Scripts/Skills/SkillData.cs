using Vantorin.Utils;

namespace Vantorin.Skills;

/// <summary>The progression records of the whole family: the player, the consort and the babies.</summary>
public sealed partial class SkillData
{
    public const int MAX_LEVEL_DETERMINED_IN_TABLE = 20;

    private static readonly int[] levelXpTable =
    [
        50, 100, 200, 350, 550, 750, 980, 1300, 1500, 1900,
        2300, 2700, 3200, 3800, 4500, 5300, 6900, 8000, 9500, 11000,
    ];

    /// <summary>Experience needed to leave level L, indexed by L.</summary>
    public static IReadOnlyList<int> LevelXpTable => levelXpTable;

    public ObservableList<CharacterSkills> characters = new();

    public enum Skill
    {
        Life = 0,
        Energy = 1,
        Attack = 2,
    }

    public enum CharType
    {
        Player = 0,
        Consort = 1,
        Baby = 2,
    }

    public enum Gender
    {
        Male = 0,
        Female = 1,
    }

    public enum Element
    {
        Fire = 0,
        Air = 1,
        Ice = 2,
        Nature = 3,
    }

    /// <summary>The first record of type <see cref="CharType.Player"/>, or null.</summary>
    public CharacterSkills? GetPlayerStats()
    {
        foreach (CharacterSkills c in characters)
        {
            if (c.charType == CharType.Player)
            {
                return c;
            }
        }

        return null;
    }

    public List<CharacterSkills> GetCharsOfType(CharType type) => characters.FindAll(c => c.charType == type);

    public bool HasNoCosort => !characters.Exists(c => c.charType == CharType.Consort);

    /// <summary>One family member's progression. The three events are never saved.</summary>
    public sealed class CharacterSkills
    {
        public string name = "";
        public int skillPointsAvailable;
        public int skillLifePoints;
        public int skillEnergyPoints;
        public int skillAttackPoints;
        public int level = 1;
        public int currentXp;
        public CharType charType;
        public Gender gender;
        public Element element;
        public int avatarNum;
        public int breedNum;

        public CharacterSkills(string name, CharType type, Gender gender, Element element)
            : this(0, 0, name, type, gender, element)
        {
        }

        public CharacterSkills(int breedNum, int avatarNum, string name, CharType type, Gender gender, Element element)
            : this(breedNum, avatarNum, name, 0, 0, 0, 0, 1, 0, type, gender, element)
        {
        }

        // The parameter order (life, attack, energy) differs from the field order on purpose; fields are set by name.
        public CharacterSkills(int breedNum, int avatarNum, string name, int skillAvailable, int skillLife, int skillAttack,
            int skillEnergy, int level, int currentXp, CharType charType = CharType.Player, Gender gender = Gender.Male,
            Element element = Element.Fire)
        {
            this.breedNum = breedNum;
            this.avatarNum = avatarNum;
            this.name = name;
            skillPointsAvailable = skillAvailable;
            skillLifePoints = skillLife;
            skillAttackPoints = skillAttack;
            skillEnergyPoints = skillEnergy;
            this.level = level;
            this.currentXp = currentXp;
            this.charType = charType;
            this.gender = gender;
            this.element = element;
        }

        /// <summary>Copies every data field; the copy has no listeners.</summary>
        public CharacterSkills(CharacterSkills other)
            : this(other.breedNum, other.avatarNum, other.name, other.skillPointsAvailable, other.skillLifePoints,
                other.skillAttackPoints, other.skillEnergyPoints, other.level, other.currentXp, other.charType,
                other.gender, other.element)
        {
        }

        public event Action<int>? LevelChanged;

        public event Action? XpChanged;

        public event Action? SkillPointsChanged;

        public string Name
        {
            get => name;
            set => name = value;
        }

        public int Level => level;
        public int CurrentXp => currentXp;
        public int SkillPointsAvailable => skillPointsAvailable;
        public int LifeSkillPoints => skillLifePoints;
        public int EnergySkillPoints => skillEnergyPoints;
        public int AttackSkillPoints => skillAttackPoints;

        /// <summary>
        /// Experience to leave the current level. Past the table it is 11000 × (level − 20), so level 20 itself
        /// needs nothing and the next gain of any size raises it to 21.
        /// </summary>
        public int NeedXpForLevelUp => level < MAX_LEVEL_DETERMINED_IN_TABLE
            ? levelXpTable[Math.Max(level, 0)]
            : (int)Math.Min(int.MaxValue, (long)levelXpTable[MAX_LEVEL_DETERMINED_IN_TABLE - 1] * (level - MAX_LEVEL_DETERMINED_IN_TABLE));

        /// <summary>Adds experience; at most one level is gained per call and the surplus is kept.</summary>
        public void AddXp(int xp)
        {
            if (xp <= 0)
            {
                return;
            }

            // Every counter stops at the largest number: a wrapped value would be refused by the next start.
            currentXp = Saturating.Add(currentXp, xp);
            int need = NeedXpForLevelUp;
            if (currentXp >= need && level < int.MaxValue)
            {
                currentXp -= need;
                level++;
                skillPointsAvailable = Saturating.Add(skillPointsAvailable, 1);
                LevelChanged?.Invoke(level);
            }

            XpChanged?.Invoke();
        }

        public void AddSkillPoint(Skill skill)
        {
            if (skillPointsAvailable <= 0)
            {
                return;
            }

            switch (skill)
            {
                case Skill.Life:
                    skillLifePoints = Saturating.Add(skillLifePoints, 1);
                    break;
                case Skill.Energy:
                    skillEnergyPoints = Saturating.Add(skillEnergyPoints, 1);
                    break;
                case Skill.Attack:
                    skillAttackPoints = Saturating.Add(skillAttackPoints, 1);
                    break;
                default:
                    return;
            }

            skillPointsAvailable--;
            SkillPointsChanged?.Invoke();
        }
    }
}
