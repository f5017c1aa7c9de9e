/*
 * Fills one character's entry in the family list and turns its buttons into calls on the
 * controller. FamilyInfoController creates an entry, calls Setup once the record is known, and
 * throws the entry away at the next rebuild, so texts and button states are a snapshot taken in
 * Setup. Actions that change the record go through the controller, except renaming, which is
 * checked and written here and then saved through the controller. While enabled, the entry also
 * listens to its record's LevelChanged and asks for a deferred rebuild; OnDisable ends that
 * subscription.
 */
using System.Globalization;
using Hearth;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Localization;
using Vantorin.Skills;

namespace Vantorin.Family;

/// <summary>One character's entry in the family tab.</summary>
public sealed class FamilyElement : Script
{
    public InputField? nameInput;
    public RawImage? avatar;
    public Image? avatarIcon;
    public GameObject? maleMarker;
    public GameObject? femaleMarker;
    public Text? nameText;
    public Text? availableSkillPtsText;
    public Text? attackSkillPtsText;
    public Text? energySkillPtsText;
    public Text? lifeSkillPtsText;
    public Text? currentLevelText;
    public Text? xpToGetNextLvlText;
    public Button? makeBabyBtn;
    public Button? feedBtn;
    public Button? addAttackSkillBtn;
    public Button? addEnergySkillBtn;
    public Button? addLifeSkillBtn;
    public Button? changeSkinBtn;
    public Button? buttonGoHome;
    public Text? goHomeText;
    public SkillData.CharacterSkills? character;
    public FamilyInfoController? controller;
    /// <summary>
    /// Raised by the LevelChanged handler, lowered by Setup, and overwritten by the controller's
    /// Feed with its own verdict after experience is added.
    /// </summary>
    public bool charLvlUp;

    /// <summary>Paints a member's portrait from its breed and skin; set by the scene.</summary>
    public static Action<FamilyElement, SkillData.CharacterSkills>? PaintPortrait { get; set; }

    /// <summary>
    /// The record whose LevelChanged is currently subscribed, or null. It is kept apart from
    /// character because Setup replaces character first, and the handler must still be removed from
    /// the earlier record.
    /// </summary>
    private SkillData.CharacterSkills? listening;

    /// <summary>
    /// Needs the controller's data to be ready. For anyone but the player it also reaches into the
    /// scene, applying the home state to the member's object as well as to the label.
    /// </summary>
    public void Setup(FamilyInfoController controller, SkillData.CharacterSkills character, bool isAtHome)
    {
        charLvlUp = false;
        this.controller = controller;
        this.character = character;
        var skills = GameData.Instance?.skillData;

        if (nameInput is not null)
        {
            nameInput.Text = character.name;
            nameInput.OnEndEdit.SetListener(Rename);
        }

        UiTexts.Show(nameText, character.name);
        bool isPlayer = character.charType == SkillData.CharType.Player;
        // The rendered portrait is used only if the delegate yields a texture and there is an
        // image to hold it; a player without one falls through to PaintPortrait like the other
        // members.
        if (isPlayer && controller.playerPortrait?.Invoke() is { } portrait && avatar is not null)
        {
            avatar.Texture = portrait;
            avatar.GameObject.SetActive(true);
            avatarIcon?.GameObject.SetActive(false);
        }
        else
        {
            avatar?.GameObject.SetActive(false);
            PaintPortrait?.Invoke(this, character);
        }

        maleMarker?.SetActive(character.gender == SkillData.Gender.Male);
        femaleMarker?.SetActive(character.gender == SkillData.Gender.Female);

        Show(availableSkillPtsText, character.skillPointsAvailable);
        Show(attackSkillPtsText, character.skillAttackPoints);
        Show(energySkillPtsText, character.skillEnergyPoints);
        Show(lifeSkillPtsText, character.skillLifePoints);
        bool points = character.skillPointsAvailable > 0;
        BindSkill(addAttackSkillBtn, SkillData.Skill.Attack, points);
        BindSkill(addEnergySkillBtn, SkillData.Skill.Energy, points);
        BindSkill(addLifeSkillBtn, SkillData.Skill.Life, points);

        Show(currentLevelText, character.level);
        if (xpToGetNextLvlText is not null)
        {
            xpToGetNextLvlText.Value = Num(character.currentXp) + "/" + Num(character.NeedXpForLevelUp);
        }

        bool hasFood = (GameData.Instance?.moneyData.Food ?? 0) > 0;
        // The choice between feeding and the no-food message is fixed here from the food count at
        // this moment, so a change in food shows only after a rebuild. With 0 food, or no game
        // data, the button leads to NoFood.
        feedBtn?.OnClick.SetListener(hasFood ? () => controller.Feed(this) : () => controller.NoFood(character));

        BindBaby(skills);

        changeSkinBtn?.GameObject.SetActive(!isPlayer);
        changeSkinBtn?.OnClick.SetListener(() => controller.ChangeSkinFor(character));

        buttonGoHome?.GameObject.SetActive(!isPlayer);
        if (!isPlayer)
        {
            HomeLabel(isAtHome);
            controller.ChangeHomeStateOfCharacterObject(character, isAtHome);
            // GoHome flips the state and returns the new one, so the label follows the stored
            // value without a rebuild.
            buttonGoHome?.OnClick.SetListener(() => HomeLabel(controller.GoHome(character)));
        }

        // Under Hindi the text keeps the font it came with; otherwise it takes the current UI
        // font, or keeps its own if there is none.
        if (nameText is not null && LocalizationService.Instance?.Localization != LocalizationService.HINDI)
        {
            nameText.Font = UiTexts.CurrentFont ?? nameText.Font;
        }

        // A repeated Setup with the same record must not subscribe twice, or one level-up would
        // run the handler twice.
        if (listening != character)
        {
            StopListening();
            character.LevelChanged += OnLevelChanged;
            listening = character;
        }
    }

    /// <summary>True unless another character already has exactly this name.</summary>
    public bool ValidateIdenticalNames(string s)
    {
        var skills = GameData.Instance?.skillData;
        if (skills is null)
        {
            return true;
        }

        foreach (var c in skills.characters)
        {
            // The entry's own record is passed over, so confirming an unchanged name succeeds. The
            // comparison is case-sensitive: "Rex" and "rex" count as different.
            if (c.name == s && c != character)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// At least two characters: "A" fails, "Al" passes. Rename trims first, so "A " fails too.
    /// </summary>
    public bool ValidateNameLength(string s) => s.Length > 1;

    protected override void OnDisable() => StopListening();

    /// <summary>
    /// Runs when editing of the name field ends. The trimmed name is stored and saved if it passes
    /// both checks; otherwise the field goes back to the stored name and the reasons are shown.
    /// </summary>
    private void Rename(string s)
    {
        if (character is null)
        {
            return;
        }

        string trimmed = s.Trim();
        // Both checks run before either result is used, so a name failing both gets both messages,
        // joined in one string.
        bool longEnough = ValidateNameLength(trimmed);
        bool unique = ValidateIdenticalNames(trimmed);
        if (longEnough && unique)
        {
            // The home flag is kept under the old name, so a renamed member comes back from home at the next start.
            character.name = trimmed;

            UiTexts.Show(nameText, trimmed);
            if (nameInput is not null)
            {
                nameInput.Text = trimmed;
            }

            controller?.Renamed();
            return;
        }

        if (nameInput is not null)
        {
            nameInput.Text = character.name;
        }

        string message = (longEnough ? string.Empty : UiTexts.T("charNameTooShort")) + (unique ? string.Empty : UiTexts.T("charIdenticalName"));
        controller?.textMessage?.WriteRealtime(message);
    }

    private void BindSkill(Button? button, SkillData.Skill skill, bool available)
    {
        if (button is null || character is null)
        {
            return;
        }

        button.Interactable = available;
        // The click acts on the record bound here, even if character is later replaced; the
        // controller is read at click time.
        var record = character;
        button.OnClick.SetListener(() => controller?.AddSkill(record, skill));
    }

    /// <summary>
    /// Offers the baby button on the consort's entry while the family has fewer than five babies:
    /// with 4 it shows, with 5 it is hidden. Missing skill data counts as no babies.
    /// </summary>
    private void BindBaby(SkillData? skills)
    {
        if (makeBabyBtn is null || character is null)
        {
            return;
        }

        int babies = skills?.GetCharsOfType(SkillData.CharType.Baby).Count ?? 0;
        bool show = character.charType == SkillData.CharType.Consort && babies < 5;
        makeBabyBtn.GameObject.SetActive(show);
        if (!show || controller is null)
        {
            return;
        }

        int level = skills?.GetPlayerStats()?.level ?? 1;
        var family = controller;
        makeBabyBtn.OnClick.SetListener(() =>
        {
            // Refusal is asked for at click time, not in Setup, because the conditions may have
            // changed while the entry was on screen. A null answer means a baby may be made.
            if (family.familyController?.BabyRefusal() is null)
            {
                family.MakeBaby();
                family.RefreshSoon();
            }
            else
            {
                family.ErrorMakingBaby(babies, level);
            }
        });
    }

    private void HomeLabel(bool atHome) => UiTexts.Show(goHomeText, UiTexts.T(atHome ? "returnHome" : "goHome"));

    /// <summary>
    /// Level changes can arrive while one of this entry's buttons is still being handled, as when
    /// Feed adds experience, so the rebuild is queued instead of destroying the entry at once.
    /// </summary>
    private void OnLevelChanged(int level)
    {
        charLvlUp = true;
        controller?.RefreshSoon();
    }

    /// <summary>
    /// The record outlives the entry, so a handler left on it would keep calling a discarded entry.
    /// Clearing the field makes a second call harmless and lets a later Setup subscribe again.
    /// </summary>
    private void StopListening()
    {
        if (listening is not null)
        {
            listening.LevelChanged -= OnLevelChanged;
            listening = null;
        }
    }

    private static void Show(Text? text, int value)
    {
        if (text is not null)
        {
            text.Value = Num(value);
        }
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
