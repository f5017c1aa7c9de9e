/*
 * Fills the skin menu for one family record and passes a changed look on to the member in the
 * scene. OpenFor rebuilds the whole list each time, one entry per breed and skin, and gives each
 * entry this menu along with the record. ChangedSkin then finds the CustomizationMate holding that
 * record and sets it up again.
 */
using Hearth;
using Vantorin.Data;
using Vantorin.Skills;

namespace Vantorin.Family;

/// <summary>The family's skin menu for one member: every skin of every breed, to choose or to buy for the family.</summary>
public sealed class FamilyChangeSkinMenu : Script
{
    public GameObject? familyGameobject;
    public Func<Transform, FamilySkin>? familySkinElementPrefab;
    public Transform? container;
    public List<GameObject> familyElements = new();

    private SkillData.CharacterSkills? shownFor;

    public SkillData.CharacterSkills? ShownFor => shownFor;

    /// <summary>
    /// Entries destroyed elsewhere stay in familyElements until the next OpenFor, so dead ones are
    /// filtered out here.
    /// </summary>
    public IReadOnlyList<FamilySkin> Entries => familyElements.Where(g => g.IsAlive()).Select(g => g.GetComponent<FamilySkin>()!).ToList();

    public void OpenFor(SkillData.CharacterSkills record)
    {
        // Remembered even when the menu is hidden and nothing is built.
        shownFor = record;
        if (familyGameobject is not { ActiveInHierarchy: true } || container is null || familySkinElementPrefab is null)
        {
            return;
        }

        foreach (var go in familyElements)
        {
            if (go.IsAlive())
            {
                Destroy(go);
            }
        }

        familyElements.Clear();
        var animals = GameData.Instance?.customiztionData?.animal ?? [];
        if (animals.Length == 0)
        {
            return;
        }

        // The skin worn now is resolved once and handed to each entry along with the entry's own
        // skin.
        var current = Skin(animals, record.breedNum, record.avatarNum);
        for (int a = 0; a < animals.Length; a++)
        {
            for (int s = 0; s < animals[a].skins.Length; s++)
            {
                var entry = familySkinElementPrefab(container);
                familyElements.Add(entry.GameObject);
                entry.Setup(a, s, animals[a].bought, record, this, animals[a].skins[s], current);
            }
        }
    }

    /// <summary>The member showing this record takes its new look.</summary>
    public void ChangedSkin(SkillData.CharacterSkills record)
    {
        foreach (var mate in FindObjectsOfType<CustomizationMate>())
        {
            if (mate.character == record)
            {
                mate.Setup(record);
            }
        }
    }

    private static Vantorin.Menu.Customization.Skin? Skin(Vantorin.Menu.Customization.Animal[] animals, int breed, int skin)
    {
        // Breed and skin numbers come from the record and may not fit the animal table; null then
        // means no current skin, instead of an index error.
        if (breed < 0 || breed >= animals.Length || skin < 0 || skin >= animals[breed].skins.Length)
        {
            return null;
        }

        return animals[breed].skins[skin];
    }
}
