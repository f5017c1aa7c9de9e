/*
 * Copies character records between the running game and a savable list. Save clones the live
 * records into this object's list, Load clones that list into a fresh live one, and LoadDefault
 * installs a list holding a single default player. Because both directions create new record
 * objects, a change to a live record reaches the saved list at the next Save. The parameterless
 * forms need GameData.Instance to exist.
 */
using Vantorin.Data;
using Vantorin.Menu.Customization;
using Vantorin.Utils;

namespace Vantorin.Skills;

public sealed class SkillSaveData : ISavable
{
    public List<SkillData.CharacterSkills> characters = new();

    public SkillData Data => GameData.Instance!.skillData;

    public void Save() => Save(Data);

    public void Load() => Load(Data, GameData.Instance!.customiztionData);

    public void LoadDefault() => LoadDefault(Data);

    internal void Save(SkillData data)
    {
        characters = new List<SkillData.CharacterSkills>();
        foreach (SkillData.CharacterSkills record in data.characters)
        {
            characters.Add(new SkillData.CharacterSkills(record));
        }
    }

    /// <summary>
    /// Replaces the character list with a new one filled at once, so observers of the old list are not carried
    /// over and no per-item notification fires. Breeds and skins outside the catalogue fall back to 0.
    /// </summary>
    internal void Load(SkillData data, CustomizationData? catalogue)
    {
        var list = new ObservableList<SkillData.CharacterSkills>();
        foreach (SkillData.CharacterSkills saved in characters)
        {
            var record = new SkillData.CharacterSkills(saved);
            if (catalogue is not null)
            {
                // The breed is settled first because the skin count depends on it: with 3 breeds,
                // a saved breedNum of 5 becomes 0, and avatarNum is then checked against the skins
                // of breed 0.
                if (record.breedNum >= catalogue.animal.Length)
                {
                    record.breedNum = 0;
                }

                // An empty catalogue counts as 0 skins, which resets avatarNum without indexing
                // the array.
                int skins = catalogue.animal.Length > 0 ? catalogue.animal[record.breedNum].skins.Length : 0;
                if (record.avatarNum >= skins)
                {
                    record.avatarNum = 0;
                }
            }

            list.AddRange([record]);
        }

        data.characters = list;
    }

    internal static void LoadDefault(SkillData data)
    {
        var list = new ObservableList<SkillData.CharacterSkills>();
        list.AddRange([DefaultPlayer()]);
        data.characters = list;
    }

    public static SkillData.CharacterSkills DefaultPlayer() =>
        new("Player", SkillData.CharType.Player, SkillData.Gender.Male, SkillData.Element.Fire);
}
