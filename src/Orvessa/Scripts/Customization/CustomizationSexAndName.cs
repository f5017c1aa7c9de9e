/*
 * Drives the first-launch creation from start to finish. Start checks the first-launch flag and
 * either runs the Creation coroutine, which holds time, opens the panel and wires the controls, or
 * hides the panel. From then on the handlers write name, gender and element straight into
 * playerInfo, while two private flags remember which choices were really clicked. StartGame is the
 * way out: it asks Problems, and either shows the message or undoes what Creation set up, saves
 * and starts the tutorial.
 */
using System.Collections;
using Hearth;
using Hearth.Animation;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Skills;

namespace Vantorin.Menu.Customization;

/// <summary>
/// The first-launch creation panel: a name, male or female and one of four elements (each with its own skin of the
/// first breed), on a paused world. Only a valid choice starts the game; the creation is saved and the tutorial
/// begins. Later launches skip it.
/// </summary>
public sealed class CustomizationSexAndName : Script
{
    public const float OPAQUE_BUTTON = 1.0f;
    public const float TRANSPARENT_BUTTON = 0.3f;
    /// <summary>
    /// Indices into the first breed's skin list, not counts. The highest is 10, so that list needs
    /// at least 11 entries for every element to have its skin.
    /// </summary>
    public const int FIRE_SKIN = 7, AIR_SKIN = 10, ICE_SKIN = 5, NATURE_SKIN = 3;

    public Camera? cameraAvatar;
    public Tutorial? tutorial;
    public GameTimeController? time;
    public GameObject? customizationMenu;
    public InputField? input;
    public Button? male;
    public Button? female;
    public Button? fireElemButton;
    public Button? airElemButton;
    public Button? iceElemButton;
    public Button? natureElemButton;
    public Button? startGame;
    public GUITextFadeOut? textMessage;
    public CharacterComponentInfo? charInfo;
    public PlayerCustomization? playerCust;
    public CustomizationSkinController? skins;
    public CharacterExchanger? exchanger;
    public CustomizationData? dataCustomization;
    public SkillData? skillData;
    public SkillData.CharacterSkills? playerInfo;
    public SaveData? saveData;

    /// <summary>The world's camera, off while the panel covers it (the preview is all there is to see).</summary>
    public Camera? worldCamera;

    /// <summary>
    /// The record holds some gender and element even before a click, so it can't show whether the
    /// player chose. These flags can.
    /// </summary>
    private bool sexChosen;
    private bool elementChosen;
    /// <summary>
    /// The animator's mode from before the panel opened, put back by StartGame.
    /// </summary>
    private AnimatorUpdateMode restoreMode = AnimatorUpdateMode.Normal;

    /// <summary>Raised when the panel opens (true) and when the player has started the game (false).</summary>
    public event Action<bool>? Shown;

    public bool IsOpen => customizationMenu is { ActiveSelf: true };

    protected override void Start()
    {
        // Fields that are already set are kept; the registry fills only the gaps. Without
        // customization data the panel is hidden, as on a later launch.
        var registry = GameData.Instance;
        dataCustomization ??= registry?.customiztionData;
        skillData ??= registry?.skillData;
        saveData ??= registry?.saveData;
        playerInfo ??= skillData?.GetPlayerStats();
        if (dataCustomization is { firstLaunch: true }) StartSequence(Creation());
        else customizationMenu?.SetActive(false);
    }

    private IEnumerator Creation()
    {
        yield return null;
        if (charInfo?.Animator is { } animator)
        {
            // The old mode is read before it is overwritten. Unscaled time keeps the preview
            // moving while game time is held.
            restoreMode = animator.UpdateMode;
            animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        }
        // The hold is taken in this script's name, and StartGame must release it with the same
        // key.
        time?.Hold(this);
        // Leaving before the dragon is made keeps the first launch for the next start.
        if (GameState.Instance is { } session) session.firstLaunchStillDue = true;
        if (input is not null) input.CaretBlinkRate = 0.5f;
        customizationMenu?.SetActive(true);
        if (cameraAvatar is not null) cameraAvatar.Enabled = true;
        if (worldCamera is not null) worldCamera.Enabled = false;
        sexChosen = elementChosen = false;
        // Goes to SetSkin rather than ChooseElement, so the preview starts in the fire skin
        // without counting as a chosen element.
        SetSkin(FIRE_SKIN);
        if (playerInfo is not null) playerInfo.name = string.Empty;
        if (input is not null)
        {
            input.CharacterLimit = PlayerName.MAX_LENGTH;
            // Clears the box without raising its change event; the record's name was already
            // emptied above.
            input.SetTextWithoutNotify(string.Empty);
            input.OnValueChanged.AddListener(OnNameTyped);
        }
        // Listeners are added, not replaced, so running this set-up twice would make each click
        // act twice.
        male?.OnClick.AddListener(() => ChooseSex(SkillData.Gender.Male));
        female?.OnClick.AddListener(() => ChooseSex(SkillData.Gender.Female));
        fireElemButton?.OnClick.AddListener(() => ChooseElement(SkillData.Element.Fire));
        airElemButton?.OnClick.AddListener(() => ChooseElement(SkillData.Element.Air));
        iceElemButton?.OnClick.AddListener(() => ChooseElement(SkillData.Element.Ice));
        natureElemButton?.OnClick.AddListener(() => ChooseElement(SkillData.Element.Nature));
        startGame?.OnClick.AddListener(StartGame);
        Shown?.Invoke(true);
        input?.ActivateInputField();
    }

    /// <summary>
    /// Stores the text untrimmed, so PlayerName can tell a name of only spaces from an empty one.
    /// StartGame trims it once it has passed.
    /// </summary>
    private void OnNameTyped(string text)
    {
        if (playerInfo is not null) playerInfo.name = text;
    }

    public void ChooseSex(SkillData.Gender gender)
    {
        sexChosen = true;
        // Must be compared before the next line overwrites the gender. Clicking the sex already
        // recorded leaves the model alone and only reapplies the look.
        bool changed = playerInfo is not null && playerInfo.gender != gender;
        if (playerInfo is not null) playerInfo.gender = gender;
        var (chosen, other) = gender == SkillData.Gender.Male ? (male, female) : (female, male);
        Fade(chosen, null, OPAQUE_BUTTON);
        Fade(other, null, TRANSPARENT_BUTTON);
        // Females are built slimmer: the model itself changes, and the look follows the swap.
        if (changed && exchanger is not null) exchanger.ChangeCharacter();
        else playerCust?.SetCustomization();
    }

    public void ChooseElement(SkillData.Element element)
    {
        elementChosen = true;
        if (playerInfo is not null) playerInfo.element = element;
        // The order must follow the numeric values of SkillData.Element, because the element is
        // cast to an index into this array.
        var buttons = new[] { fireElemButton, airElemButton, iceElemButton, natureElemButton };
        SwitchElementColors(buttons, (int)element);
        SetSkin(SkinOf(element));
    }

    /// <summary>
    /// Fire is also the fallback for a value outside the named elements. Ice, for example, gives
    /// skin 5.
    /// </summary>
    public static int SkinOf(SkillData.Element element) => element switch
    {
        SkillData.Element.Air => AIR_SKIN,
        SkillData.Element.Ice => ICE_SKIN,
        SkillData.Element.Nature => NATURE_SKIN,
        _ => FIRE_SKIN,
    };

    /// <summary>The chosen button and its first child opaque, the other three faded.</summary>
    public static void SwitchElementColors(IReadOnlyList<Button?> buttons, int chosen) => CustomizationSkinController.Highlight(buttons, chosen);

    /// <summary>Makes skin <paramref name="number"/> of the first breed the only one owned (player and family) and shows it.</summary>
    public void SetSkin(int number)
    {
        // Ownership is cleared before the index is checked, so an index outside the list leaves no
        // skin of the first breed owned.
        DisableAllSkins();
        if (dataCustomization is null || dataCustomization.animal.Length == 0) return;
        var list = dataCustomization.animal[0].skins;
        if (number < 0 || number >= list.Length) return;
        // Ownership has to be set before ChangeSkin: the skin controller records a skin as
        // current, and hides its buy button, only when it is already bought.
        list[number].bought = true;
        list[number].babyBought = true;
        skins?.ChangeSkin(number);
    }

    public void DisableAllSkins()
    {
        if (dataCustomization is null || dataCustomization.animal.Length == 0) return;
        foreach (var s in dataCustomization.animal[0].skins)
        {
            s.bought = false;
            s.babyBought = false;
        }
    }

    public bool ValidateSex() => sexChosen;

    public bool ValidateElement() => elementChosen;

    /// <summary>
    /// Counts characters after trimming: " A " has one and fails, "Bo" has two and passes, and a
    /// null record or name counts as zero.
    /// </summary>
    public bool ValidateShortName() => (playerInfo?.name?.Trim().Length ?? 0) > 1;

    public void SetPhenotype(int gender) => playerCust?.SetCustomization();

    /// <summary>The combined message of every failed check, or empty when the dragon can start.</summary>
    public string Problems()
    {
        // The first failure uses its full sentence and later ones are appended in their "also"
        // form. With a bad name and no element, the result is the name message, a space, then
        // alsoNeedToChooseElement.
        string message = "";
        if (PlayerName.Problem(playerInfo?.name) is { } nameProblem) message = UiTexts.T(nameProblem);
        if (!ValidateSex()) message = message.Length == 0 ? UiTexts.T("chooseMaleFemale") : message.TrimEnd() + " " + UiTexts.T("alsoNeedToChooseSex");
        if (!ValidateElement()) message = message.Length == 0 ? UiTexts.T("chooseDragonElement") : message.TrimEnd() + " " + UiTexts.T("alsoNeedToChooseElement");
        return message;
    }

    public void StartGame()
    {
        // Once the panel has closed, a further call ends here, so the game can't be started or
        // saved twice.
        if (!IsOpen) return;
        string message = Problems();
        if (message.Length > 0)
        {
            textMessage?.WriteRealtime(message);
            return;
        }
        if (playerInfo is not null) playerInfo.name = playerInfo.name.Trim();
        input?.DeactivateInputField();
        time?.Release(this);
        if (charInfo?.Animator is { } animator) animator.UpdateMode = restoreMode;
        customizationMenu?.SetActive(false);
        textMessage?.Reset();
        // Both first-launch flags must be cleared before Save below, or the stored data would open
        // the creation again at the next start.
        if (dataCustomization is not null) dataCustomization.firstLaunch = false;
        if (GameState.Instance is { } session) session.firstLaunchStillDue = false;
        if (cameraAvatar is not null) cameraAvatar.Enabled = false;
        if (worldCamera is not null) worldCamera.Enabled = true;
        saveData?.Save();
        // Listeners hear this after the panel is closed, the cameras are switched back and the
        // data is saved; the tutorial begins after them.
        Shown?.Invoke(false);
        tutorial?.StartTutorial();
    }

    /// <summary>
    /// Sets the alpha of each button's image and of its first child's graphic, keeping their
    /// colours. Null buttons and missing graphics are skipped, so callers may pass null for an
    /// unused place.
    /// </summary>
    private static void Fade(Button? a, Button? b, float alpha)
    {
        foreach (var button in new[] { a, b })
        {
            if (button is null) continue;
            if (button.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(alpha);
            if (button.Transform.Children.Count > 0 && button.Transform.Children[0].GameObject.GetComponent<Graphic>() is { } sub)
                sub.Color = sub.Color.WithAlpha(alpha);
        }
    }
}
