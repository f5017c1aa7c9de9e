using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Skills;

namespace Vantorin.Family;

/// <summary>Makes a family member, or a wild candidate, look like its record: breed, skin, sex and map icon.</summary>
public sealed class CustomizationMate : Script
{
    public SkillData.CharacterSkills? character;
    public CharacterComponentInfo? charInfo;

    /// <summary>The member's icon on the map.</summary>
    public SpriteRenderer? mapSprite;

    /// <summary>The model of a breed, skin and sex; set by the scene (the family's own model builder).</summary>
    public static Func<SkillData.CharacterSkills, Prefab>? ModelFor { get; set; }

    public void Setup(SkillData.CharacterSkills charact)
    {
        character = charact;
        ApplyModel(charact);
        GetComponent<SkillUpgrade>()?.CheckHomeState();
    }

    protected override void OnEnable()
    {
        // A wild candidate looks like the player's kind, of the other sex.
        var skills = GameData.Instance?.skillData;
        if (GetComponent<Consort>() is null || skills is null || !skills.HasNoCosort || skills.GetPlayerStats() is not { } playerRecord)
        {
            return;
        }

        var look = new SkillData.CharacterSkills(playerRecord.breedNum, playerRecord.avatarNum, string.Empty, SkillData.CharType.Consort,
            playerRecord.gender == SkillData.Gender.Female ? SkillData.Gender.Male : SkillData.Gender.Female, SkillData.Element.Fire);
        var size = Animal(look.breedNum)?.animalSize;
        if (size is not null)
        {
            Transform.LocalScale = new Vector3(look.gender == SkillData.Gender.Male ? size.maleMaxScale : size.femaleMaxScale);
        }

        ApplyModel(look);
    }

    private void ApplyModel(SkillData.CharacterSkills look)
    {
        charInfo ??= GetComponent<CharacterComponentInfo>();
        if (charInfo is null || ModelFor is not { } model)
        {
            return;
        }

        charInfo.ChangeCharacter(model(look), Layers.NameToLayer("Ally") is var ally and >= 0 ? ally : Layers.Default, "Ally");
        if (charInfo.ModelTransform is { } modelTransform)
        {
            modelTransform.LocalScale = Vector3.One;
        }
    }

    public static Vantorin.Menu.Customization.Animal? Animal(int breed)
    {
        var animals = GameData.Instance?.customiztionData?.animal;
        return animals is { Length: > 0 } ? animals[Math.Clamp(breed, 0, animals.Length - 1)] : null;
    }
}
