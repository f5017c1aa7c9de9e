using System.Collections;
using Hearth;
using Hearth.Timing;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Skills;
using Vantorin.Sound;

namespace Vantorin.Game;

/// <summary>
/// Congratulates the player on a new level: pauses, saves, shows the stars, the dragon's name with its level, the
/// line for levels that open something new and the experience the next level needs, and marks the character menu.
/// It can be closed one second after it opened. Keep it on an object that stays active: <see cref="lvlUpMenu"/> is
/// the window.
/// </summary>
public class LevelUpMenu : Script
{
    private static readonly Dictionary<int, string> SpecialLines = new()
    {
        [2] = "playerGotLevel2",
        [3] = "playerGotLevel3",
        [4] = "playerGotLevel4",
        [5] = "playerGotLevel5",
        [7] = "playerGotLevel7",
        [9] = "playerGotLevel9",
        [16] = "playerGotLeve16",
    };

    public Text? headerText;
    public Text? levelUpMessage;
    public Text? nextLevelTextValue;
    public GameObject? winmenu;
    public GameObject? lvlUpMenu;
    public GameTimeController? gameTime;
    public Button? close;
    public RectTransform? closeRectTr;
    public Color standartTextColor = new(0.23f, 0.16f, 0.12f);
    public Color specialTextColor = new(0.81f, 0.42f, 0.12f);
    public Image? star1;
    public Image? star2;
    public Image? star3;
    public GameObject? levelUpMark;
    public GameObject? levelUpMarkTab;

    private bool canClose;
    private SkillData.CharacterSkills? character;

    public bool IsShown => lvlUpMenu is { ActiveSelf: true };

    public bool CanClose => canClose;

    /// <summary>The key of the line shown for reaching <paramref name="level"/>, or null.</summary>
    public static string? SpecialLineKey(int level) => SpecialLines.TryGetValue(level, out var key) ? key : null;

    public void OnLevelUpOpenMenu(int obj)
    {
        if (character is null)
        {
            return;
        }

        levelUpMark?.SetActive(true);
        levelUpMarkTab?.SetActive(true);
        GameData.Instance?.saveData?.Save();
        if (winmenu is not { ActiveInHierarchy: true })
        {
            SoundController.Instance?.Play("win", 1f, 1f);
            StartSequence(InterstitialLater());
        }

        canClose = false;
        lvlUpMenu?.SetActive(true);
        gameTime?.Hold(this);
        ScreenAnimation.PlayStars(star1, star2, star3, closeRectTr ?? close?.RectTransform);
        UiTexts.Show(headerText, UiTexts.T("congratulations"));

        int level = character.level;
        string message = "";
        var color = standartTextColor;
        if (SpecialLineKey(level) is { } key)
        {
            message = UiTexts.T(key) + " ";
            color = specialTextColor;
        }

        message += character.name + " " + UiTexts.T("getLvl") + " " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (levelUpMessage is not null)
        {
            UiTexts.Show(levelUpMessage, message);
            levelUpMessage.Color = color;
        }

        UiTexts.Show(nextLevelTextValue, character.NeedXpForLevelUp.ToString(System.Globalization.CultureInfo.InvariantCulture));
        close?.Select();
        StartSequence(AllowCloseLater());
    }

    public void CloseMenu()
    {
        if (!canClose)
        {
            return;
        }

        lvlUpMenu?.SetActive(false);
        gameTime?.Release(this);
    }

    protected override void Start()
    {
        character = GameData.Instance?.skillData?.GetPlayerStats();
        if (levelUpMessage is not null && UiTexts.CurrentFont is { } font)
        {
            levelUpMessage.Font = font;
        }

        if (character is not null)
        {
            character.LevelChanged += OnLevelUpOpenMenu;
        }

        if (close?.GetComponentInChildren<Text>() is { } caption)
        {
            UiTexts.Show(caption, UiTexts.T("continue"));
        }

        close?.OnClick.SetListener(CloseMenu);
    }

    protected override void OnDestroy()
    {
        // The record lives for the whole run; a menu of an unloaded scene must not hear its next level.
        if (character is not null)
        {
            character.LevelChanged -= OnLevelUpOpenMenu;
        }
    }

    protected override void OnDisable() => gameTime?.Release(this);

    private IEnumerator AllowCloseLater()
    {
        yield return new WaitRealSeconds(1f);
        canClose = true;
    }

    private IEnumerator InterstitialLater()
    {
        yield return new WaitRealSeconds(3f);
        GameState.Instance?.ShowInterstitialMobileAd();
    }
}
