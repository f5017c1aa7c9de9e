using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Skills;
using Vantorin.Utils.Pool;

namespace Vantorin.Family;

/// <summary>Makes a family member, or a wild candidate, look like its record: breed, skin, sex and map icon.</summary>
public sealed class CustomizationMate : Script, IPoolPrepared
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

    protected override void OnEnable() => LookLikeCandidate();

    /// <summary>A pooled candidate gets its model at load, so that its coming out builds nothing.</summary>
    public void PrepareInPool() => LookLikeCandidate();

    /// <summary>A wild candidate looks like the player's kind, of the other sex.</summary>
    private void LookLikeCandidate()
    {
        var skills = GameData.Instance?.skillData;
        if (GetComponent<Consort>() is null || skills is null || !skills.HasNoCosort || skills.GetPlayerStats() is not { } playerRecord)
        {
            return;
        }

        var gender = playerRecord.gender == SkillData.Gender.Female ? SkillData.Gender.Male : SkillData.Gender.Female;
        var size = Animal(playerRecord.breedNum)?.animalSize;
        if (size is not null)
        {
            Transform.LocalScale = new Vector3(gender == SkillData.Gender.Male ? size.maleMaxScale : size.femaleMaxScale);
        }

        if (Wears((playerRecord.breedNum, playerRecord.avatarNum, gender, false)))
        {
            return;
        }

        ApplyModel(new SkillData.CharacterSkills(playerRecord.breedNum, playerRecord.avatarNum, string.Empty, SkillData.CharType.Consort,
            gender, SkillData.Element.Fire));
    }

    // The look the current model was built for, and that model: the same look again keeps it.
    private (int Breed, int Skin, SkillData.Gender Gender, bool Baby) worn;
    private Transform? wornModel;

    private static (int, int, SkillData.Gender, bool) LookOf(SkillData.CharacterSkills record) =>
        (record.breedNum, record.avatarNum, record.gender, record.charType == SkillData.CharType.Baby && record.level < 4);

    private bool Wears((int, int, SkillData.Gender, bool) look)
    {
        charInfo ??= GetComponent<CharacterComponentInfo>();
        return wornModel is not null && worn == look && charInfo?.ModelTransform == wornModel && wornModel.GameObject.IsAlive();
    }

    private void ApplyModel(SkillData.CharacterSkills look)
    {
        charInfo ??= GetComponent<CharacterComponentInfo>();
        if (charInfo is null || ModelFor is not { } model)
        {
            return;
        }

        if (Wears(LookOf(look)))
        {
            return;
        }

        charInfo.ChangeCharacter(model(look), Layers.NameToLayer("Ally") is var ally and >= 0 ? ally : Layers.Default, "Ally");
        worn = LookOf(look);
        wornModel = charInfo.ModelTransform;
        if (charInfo.ModelTransform is { } modelTransform)
        {
            modelTransform.LocalScale = Vector3.One;
            // Members follow at a distance: the new look's distance levels are made with it, not in a frame that
            // first sees it from afar.
            foreach (var skin in modelTransform.GameObject.GetComponentsInChildren<RigidSkin>(includeInactive: true))
            {
                skin.MakeLevels();
            }
        }
    }

    public static Vantorin.Menu.Customization.Animal? Animal(int breed)
    {
        var animals = GameData.Instance?.customiztionData?.animal;
        return animals is { Length: > 0 } ? animals[Math.Clamp(breed, 0, animals.Length - 1)] : null;
    }
}
