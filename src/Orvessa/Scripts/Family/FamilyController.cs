/*
 * Decides when the player may found a family, and creates the records of the consort and the
 * babies. A Consort in the scene shows the button through ActivateButtonMakeFamily; a press runs
 * Found, which adds the record and hands it to that candidate. Babies take a separate path:
 * BabyRefusal gives the reason against one, and MakeBaby adds the record and has the spawner place
 * it without asking again. New records draw their names from FindName.
 */
using Hearth;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Skills;

namespace Vantorin.Family;

/// <summary>
/// The family's founding and growth: the button at a wild candidate, the new consort's record, the babies' records
/// and names. Whether a baby may be made is for the family screen to ask (<see cref="BabyRefusal"/>).
/// </summary>
public sealed class FamilyController : Script
{
    /// <summary>
    /// BabyRefusal has the same limit built into its switch, where four babies reach the default
    /// case, so change both together.
    /// </summary>
    public const int MAX_BABIES = 4;

    public FamilySpawner? familySpawner;
    public GUITextFadeOut? message;
    public Button? makeFamily;
    public string[] femaleNames = Names("female");
    public string[] maleNames = Names("male");
    public Consort? probableConsort;
    public SkillData? skillData;
    public SaveData? saveData;

    /// <summary>
    /// Level 4 is the first that qualifies; a missing player record gives false.
    /// </summary>
    public bool CanHaveConsort => (skillData ?? GameData.Instance?.skillData)?.GetPlayerStats() is { level: > 3 };

    public bool IsOfferingFamily => makeFamily is { GameObject.ActiveSelf: true };

    public void ActivateButtonMakeFamily(bool v, Consort? consort = null)
    {
        // Hiding the button passes no consort and leaves probableConsort as it was. Found depends
        // on this, since AddConsort hides the button before the candidate is used.
        if (consort is not null)
        {
            probableConsort = consort;
        }

        makeFamily?.GameObject.SetActive(v);
        if (v)
        {
            makeFamily?.Select();
        }
    }

    public void CantHaveConsort() => message?.Write(UiTexts.T("failureMakeFamily"), 0.04f);

    public SkillData.CharacterSkills? AddConsort()
    {
        ActivateButtonMakeFamily(false);
        var skills = skillData ?? GameData.Instance?.skillData;
        // Once a consort is on record this returns null, so a repeated press cannot add a second
        // one.
        if (skills is null || !skills.HasNoCosort || skills.GetPlayerStats() is not { } playerRecord)
        {
            return null;
        }

        var gender = playerRecord.gender == SkillData.Gender.Female ? SkillData.Gender.Male : SkillData.Gender.Female;
        var record = new SkillData.CharacterSkills(0, 0, FindName(gender), SkillData.CharType.Consort, gender, SkillData.Element.Fire);
        skills.characters.Add(record);
        Save();
        return record;
    }

    /// <summary>The refusal to show when no baby may be made now; null when one may.</summary>
    public string? BabyRefusal()
    {
        var skills = skillData ?? GameData.Instance?.skillData;
        var playerRecord = skills?.GetPlayerStats();
        if (skills is null || playerRecord is null)
        {
            return UiTexts.T("familyCantHaveChildrenNow");
        }

        int babies = skills.GetCharsOfType(SkillData.CharType.Baby).Count;
        int level = playerRecord.level;
        // The number of babies already there picks the level needed for the next. With two babies
        // at level 8 the third is refused with the level 9 text; at level 9 the key is null and
        // nothing stands in the way.
        string? key = babies switch
        {
            0 => level >= 5 ? null : "familyMustBeAtLvl5",
            1 => level >= 7 ? null : "familyMustBeAtLvl7",
            2 => level >= 9 ? null : "familyMustBeAtLvl9",
            3 => level >= 16 ? null : "familyMustBeAtLvl16",
            _ => "familyCantHaveChildrenNow",
        };
        if (key is null)
        {
            return null;
        }

        // The level texts follow the player's name, while the general refusal is a full sentence
        // of its own.
        return key == "familyCantHaveChildrenNow" ? UiTexts.T(key) : playerRecord.name + " " + UiTexts.T(key);
    }

    /// <summary>
    /// Names are compared as translated text, the form in which records store them. If the whole
    /// list is taken, the first name gets the number of characters appended, so 25 records give
    /// that name followed by 25.
    /// </summary>
    public string FindName(SkillData.Gender gender)
    {
        var keys = gender == SkillData.Gender.Female ? femaleNames : maleNames;
        var skills = skillData ?? GameData.Instance?.skillData;
        // A few draws find a free name almost always; the list is walked in the end so this cannot spin forever.
        for (int i = 0; i < 64; i++)
        {
            string name = UiTexts.T(keys[Rng.Range(0, keys.Length)]);
            if (skills is null || !skills.characters.Exists(c => c.name == name))
            {
                return name;
            }
        }

        foreach (string key in keys)
        {
            string name = UiTexts.T(key);
            if (skills is null || !skills.characters.Exists(c => c.name == name))
            {
                return name;
            }
        }

        return UiTexts.T(keys[0]) + " " + (skills?.characters.Count ?? 0);
    }

    public void MakeBaby()
    {
        var skills = skillData ?? GameData.Instance?.skillData;
        if (skills is null)
        {
            return;
        }

        var gender = Rng.Value <= 0.5f ? SkillData.Gender.Female : SkillData.Gender.Male;
        int breed = GameData.Instance?.customiztionData?.animalCurrentIndex ?? 0;
        var record = new SkillData.CharacterSkills(breed, 0, FindName(gender), SkillData.CharType.Baby, gender, SkillData.Element.Fire);
        skills.characters.Add(record);
        Save();
        // The new record is already in the list, so the count includes it: the first baby is
        // spawned as number 1.
        familySpawner?.SpawnBaby(record, skills.GetCharsOfType(SkillData.CharType.Baby).Count);
        Save();
    }

    protected override void Start()
    {
        skillData = GameData.Instance?.skillData;
        saveData = GameData.Instance?.saveData;
        // A spawner assigned beforehand is kept; the scene is searched only when there is none.
        familySpawner ??= FindObjectOfType<FamilySpawner>();
        makeFamily?.GameObject.SetActive(false);
        makeFamily?.OnClick.AddListener(Found);
    }

    private void Found()
    {
        var record = AddConsort();
        if (record is not null)
        {
            message?.WriteRealtime(UiTexts.T("successMakeFamily"));
            // The candidate may have been destroyed since it made the offer; the record and the
            // message stand even then.
            if (probableConsort is not null && probableConsort.IsAlive())
            {
                probableConsort.MakeFamilyConsort(record);
            }
        }

        Save();
    }

    private void Save() => (saveData ?? GameData.Instance?.saveData)?.Save();

    private static string[] Names(string prefix)
    {
        var names = new string[20];
        for (int i = 0; i < names.Length; i++)
        {
            // Keys are numbered from 1, so the prefix "female" gives female1 to female20.
            names[i] = prefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return names;
    }
}
