/*
 * Runs the family tab and carries out what its entries ask for: feeding, skill points, babies,
 * skins and sending members home. Open shows the tab and fills it; FillContainerWithData destroys
 * the old entries and builds new ones from SkillData, which Start must have fetched first. Actions
 * started from an entry change the record, save where needed and call RefreshSoon, and LateUpdate
 * then rebuilds once the click is over. Home state lives in SkillData and is mirrored onto the
 * scene objects found through FamilySpawner's mates, using a fixed set of home spots.
 */
using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Tweening;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Menu;
using Vantorin.Menu.Upgrades;
using Vantorin.Skills;
using Vantorin.Sound;

namespace Vantorin.Family;

/// <summary>
/// The family tab: one entry per character (the player first), with renaming, skill points, feeding, the baby on
/// the consort's entry, the skin menu and sending a member home. The list is rebuilt after every action.
/// </summary>
public sealed class FamilyInfoController : Script, ICharacterMenuTab
{
    /// <summary>
    /// One place at home. occupied and charObject change together: both are set when a member takes
    /// the spot and both are cleared when it leaves.
    /// </summary>
    public sealed class MateHomePositionAndOccupation
    {
        public MateAndObject? charObject;
        public Transform? pos;
        public bool occupied;
    }

    public RectTransform? rectFamily;
    public GUITextFadeOut? textMessage;
    public FamilyController? familyController;
    public Func<Transform, FamilyElement>? familyElementPrefab;
    public Func<Transform, GameObject>? familyMessageHasNoConsortPrefab;
    public Func<Transform, GameObject>? familyMessageCanCreateFamilyPrefab;
    public GameObject? familyGameobject;
    public Transform? container;
    public FamilyChangeSkinMenu? changeSkinMenu;
    public Button? closeChangeSkinMenu;
    public GameObject? familyChangeSkinObj;
    public GameObject? levelUpMark;
    public MateHomePositionAndOccupation[] mateHomePositionAndOccupations = [];
    public string[] feedMessages = { "feedMessage1", "feedMessage2", "feedMessage3", "feedMessage4", "feedMessage5" };
    public SaveData? saveData;
    public SkillData? data;
    /// <summary>
    /// The objects built by the last fill, including the message about a missing consort, so that
    /// the next fill can destroy them.
    /// </summary>
    public List<GameObject> familyElements = new();

    /// <summary>Where the player's portrait comes from; set by the scene.</summary>
    public Func<Hearth.Rendering.Texture?>? playerPortrait;

    /// <summary>
    /// Several requests in one frame collapse into a single rebuild, since they only raise this
    /// flag.
    /// </summary>
    private bool rebuildQueued;

    public bool IsOpen => familyGameobject is { ActiveInHierarchy: true };

    /// <summary>
    /// Builds a new list on each read, leaving out destroyed objects and the consort message, which
    /// has no FamilyElement.
    /// </summary>
    public IReadOnlyList<FamilyElement> Entries
    {
        get
        {
            var list = new List<FamilyElement>();
            foreach (var go in familyElements)
            {
                if (go.IsAlive() && go.GetComponent<FamilyElement>() is { } e)
                {
                    list.Add(e);
                }
            }

            return list;
        }
    }

    public void Open()
    {
        levelUpMark?.SetActive(false);
        // The tab must be active before Refresh, because filling returns early while it is hidden.
        familyGameobject?.SetActive(true);
        Refresh();
        textMessage?.Reset();
        if (rectFamily is not null)
        {
            rectFamily.LocalScale = Vector3.Zero;
            // Grows from nothing to full size in half a second of unscaled time, so a paused or
            // slowed game does not hold it up.
            Tweens.ScaleTo(rectFamily, 1f, 0.5f).SetUnscaled();
        }
    }

    public void Close()
    {
        familyGameobject?.SetActive(false);
        familyChangeSkinObj?.SetActive(false);
    }

    public void Refresh() => FillContainerWithData();

    /// <summary>Rebuilds the list at the end of this frame: an entry's own button may be what asked.</summary>
    public void RefreshSoon() => rebuildQueued = true;

    public void FillContainerWithData()
    {
        // The request is cleared before the checks, so one made while the tab is hidden is dropped
        // rather than retried each frame. Nothing is lost by that, as Open fills the list anew.
        rebuildQueued = false;
        if (familyGameobject is not { ActiveInHierarchy: true } || container is null || data is null)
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
        foreach (var record in data.characters)
        {
            if (familyElementPrefab?.Invoke(container) is not { } entry)
            {
                continue;
            }

            familyElements.Add(entry.GameObject);
            entry.Setup(this, record, data.IsCharacterHome(record));
        }

        if (data.HasNoCosort)
        {
            // Below level 4 the player gets the no-consort message, from level 4 the one about
            // creating a family: level 3 takes the first, level 4 the second. Missing player stats
            // count as level 1.
            var info = (data.GetPlayerStats()?.level ?? 1) < 4 ? familyMessageHasNoConsortPrefab?.Invoke(container) : familyMessageCanCreateFamilyPrefab?.Invoke(container);
            if (info is not null)
            {
                familyElements.Add(info);
            }
        }
    }

    /// <summary>
    /// Does not ask whether a baby is allowed; the entry's button checks BabyRefusal before
    /// calling.
    /// </summary>
    public void MakeBaby()
    {
        familyController?.MakeBaby();
        GameState.Instance?.BabyMade();
    }

    public void ErrorMakingBaby(int childCount, int playerLvl)
    {
        // The reason is fetched again for its text; if the refusal has lapsed by now, nothing is
        // written.
        if (familyController?.BabyRefusal() is { } refusal)
        {
            textMessage?.WriteRealtime(refusal);
        }
    }

    /// <summary>
    /// Toggles between home and away, stores the new state, applies it to the scene object and
    /// returns it for the caller's label. Without data nothing changes and the answer is false.
    /// </summary>
    public bool GoHome(SkillData.CharacterSkills record)
    {
        if (data is null)
        {
            return false;
        }

        bool home = !data.IsCharacterHome(record);
        data.SetCharacterHome(record, home);
        ChangeHomeStateOfCharacterObject(record, home);
        return home;
    }

    /// <summary>
    /// Applies a home state to the member's object without storing it, which GoHome does. A record
    /// with no object among the mates, or whose object has no SkillUpgrade, is left alone, so it
    /// may be called for members that were not spawned.
    /// </summary>
    public void ChangeHomeStateOfCharacterObject(SkillData.CharacterSkills record, bool homeState)
    {
        var entry = Mates.Find(m => m.Skills == record);
        if (entry is null || entry.MateObject.GetComponent<SkillUpgrade>() is not { } upgrade)
        {
            return;
        }

        if (homeState)
        {
            var spot = GetVacantPositionAtHome(entry);
            // With all spots taken, or a spot without a transform, the member is sent to the world
            // origin, unrotated.
            upgrade.SetCharacterHome(true, spot?.Position ?? Vector3.Zero, spot?.Rotation ?? Quaternion.Identity);
            return;
        }

        MakePositionAtHomeVacant(entry);
        var model = GameState.Instance?.playerInfo?.ModelTransform;
        // The place is near the player along world axes, whatever way the player faces: 5 to 10
        // units towards negative X and 4 to 8 towards positive Z. A player at (100, 0, 50) gives X
        // between 90 and 95 and Z between 54 and 58.
        var at = (model?.Position ?? Vector3.Zero) + new Vector3(-Rng.Range(5f, 10f), 0f, Rng.Range(4f, 8f));
        upgrade.SetCharacterHome(false, at, Quaternion.Identity);
    }

    public Transform? GetVacantPositionAtHome(MateAndObject entry)
    {
        // A spot the member already holds comes first, because rebuilding the list applies home
        // states again and a member would otherwise take one more spot each time. MateAndObject is
        // a record, so the comparison is by its skills and object, not by instance.
        foreach (var spot in mateHomePositionAndOccupations)
        {
            if (spot.occupied && spot.charObject == entry)
            {
                return spot.pos;
            }
        }

        foreach (var spot in mateHomePositionAndOccupations)
        {
            if (!spot.occupied)
            {
                spot.occupied = true;
                spot.charObject = entry;
                return spot.pos;
            }
        }

        // Null means that the other spots are all held; the caller must cope with it.
        return null;
    }

    public void MakePositionAtHomeVacant(MateAndObject entry)
    {
        foreach (var spot in mateHomePositionAndOccupations)
        {
            if (spot.charObject == entry)
            {
                spot.occupied = false;
                spot.charObject = null;
            }
        }
    }

    public void ChangeSkinFor(SkillData.CharacterSkills record)
    {
        var mate = FindMate(record);
        // A swimming member is refused a skin change. One with no object in the scene cannot be
        // swimming here, so its menu opens.
        if (mate?.GetComponent<MateInput>() is { Swim: true })
        {
            textMessage?.WriteRealtime(UiTexts.T("cantUseCustomizationWhileSwimMate"));
            return;
        }

        familyChangeSkinObj?.SetActive(true);
        changeSkinMenu?.OpenFor(record);
    }

    /// <summary>Feeds a character one food: a member grows by 10 experience, the player heals 10 and gains 2.</summary>
    public void Feed(FamilyElement entry)
    {
        var record = entry.character;
        var registry = GameData.Instance;
        if (record is null || registry is null)
        {
            return;
        }

        // The level is noted before experience is added, since comparing it afterwards is how a
        // level-up is noticed.
        int before = record.level;
        if (record.charType == SkillData.CharType.Player)
        {
            if (GameState.Instance?.player is { } stats)
            {
                stats.Health += 10f;
            }

            record.AddXp(2);
        }
        else
        {
            record.AddXp(10);
        }

        // Replaces whatever the level event set during AddXp. The player is left out, so feeding
        // the player brings an ordinary feeding message even on a level-up.
        entry.charLvlUp = record.charType != SkillData.CharType.Player && record.level > before;
        // Food is not checked here: the entry binds its button to this method only when there was
        // food at Setup.
        registry.moneyData.Food -= 1;
        if (record.charType == SkillData.CharType.Baby && record.level == 3)
        {
            GameState.Instance?.BabyGrowsUp();
        }

        if (entry.charLvlUp)
        {
            // The text depends on the level just reached: 3 takes the first message, 4 the second.
            textMessage?.WriteRealtime(record.name + " " + UiTexts.T(record.level < 4 ? "babyGrownUpLess4Lvl" : "babyGrownUpHigherThen4Lvl"));
            SoundController.Instance?.Play("win", 1f, 1f);
        }
        else
        {
            textMessage?.WriteRealtime(record.name + ": " + UiTexts.T(feedMessages[Rng.Range(0, feedMessages.Length)]));
        }

        saveData?.Save();
        RefreshSoon();
    }

    public void NoFood(SkillData.CharacterSkills record) => textMessage?.WriteRealtime(UiTexts.T("NoFoodAvailable"));

    /// <summary>Spends one of the character's skill points on <paramref name="skill"/>.</summary>
    public void AddSkill(SkillData.CharacterSkills record, SkillData.Skill skill)
    {
        // Checked again although the button is disabled at zero points: the entry stays until the
        // end of the frame, so a second call could arrive with the last point already spent.
        if (record.skillPointsAvailable <= 0)
        {
            return;
        }

        record.AddSkillPoint(skill);
        saveData?.Save();
        UpgradeController.NotifyUpgraded();
        RefreshSoon();
    }

    public void Renamed() => saveData?.Save();

    public MateAndObject? MateOf(SkillData.CharacterSkills record) => Mates.Find(m => m.Skills == record);

    public GameObject? FindMate(SkillData.CharacterSkills record) => MateOf(record)?.MateObject;

    protected override void Start()
    {
        levelUpMark?.SetActive(false);
        data = GameData.Instance?.skillData;
        saveData = GameData.Instance?.saveData;
        familyController ??= FindObjectOfType<FamilyController>();
        // This button is not part of the list, so the rebuild can run at once, and the entries
        // then show the skin just chosen.
        closeChangeSkinMenu?.OnClick.AddListener(() =>
        {
            familyChangeSkinObj?.SetActive(false);
            FillContainerWithData();
        });
        // Must follow the data lookup above, as HomeCheck gives up when data is null.
        StartSequence(HomeCheck());
    }

    /// <summary>
    /// Runs after the frame's updates, when an entry can be destroyed without pulling it from under
    /// its own click handler.
    /// </summary>
    protected override void LateUpdate()
    {
        if (rebuildQueued)
        {
            FillContainerWithData();
        }
    }

    private IEnumerator HomeCheck()
    {
        // Waiting a frame gives FamilySpawner's Start time to fill its mates; before that the
        // lookup could find no objects to send home.
        yield return null;
        if (data is null)
        {
            yield break;
        }

        foreach (var record in data.characters)
        {
            if (record.charType != SkillData.CharType.Player)
            {
                ChangeHomeStateOfCharacterObject(record, data.IsCharacterHome(record));
            }
        }
    }

    /// <summary>
    /// Searches the scene on each access, so the list is current after a respawn. Without a spawner
    /// it is a fresh empty list, which is good for reading only: anything added to it would be
    /// lost.
    /// </summary>
    private static List<MateAndObject> Mates => FindObjectOfType<FamilySpawner>()?.mates ?? new List<MateAndObject>();
}
