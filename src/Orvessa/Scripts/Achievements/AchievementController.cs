using System.Globalization;
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Tweening;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Data.Achievement;
using Vantorin.Game;
using Vantorin.Menu;

namespace Vantorin.Achievements;

/// <summary>
/// The achievements tab: lists every achievement with its progress, or its reward to claim, or its check mark, and
/// announces each one the moment it is reached. Keep it on an object that stays active: <see cref="achievementGameobject"/>
/// is the tab, so announcements arrive while it is closed.
/// </summary>
public sealed class AchievementController : Script, ICharacterMenuTab
{
    public GUITextFadeOut? message;

    /// <summary>The HUD's notice line, used while the menu is closed (its own line is hidden with it).</summary>
    public GUITextFadeOut? hudMessage;

    /// <summary>Whether the menu holding the tab is on screen; set by the interface.</summary>
    public Func<bool>? menuShown;
    public RectTransform? rectAchievement;
    public Prefab? achievementElementPrefab;
    public GameObject? achievementGameobject;
    public RectTransform? container;
    public GameObject? newAchievementAlarm;
    public GameObject? newAchievementAlarm2;
    public AchievementData? data;

    private readonly List<GameObject> achievementElements = new();
    private readonly List<Achievement> listened = new();

    public IReadOnlyList<GameObject> Entries => achievementElements;

    public bool IsOpen => achievementGameobject is { ActiveInHierarchy: true };

    public void Open()
    {
        achievementGameobject?.SetActive(true);
        Refresh();
        if (rectAchievement is not null)
        {
            Tweens.KillTweensOf(rectAchievement);
            rectAchievement.LocalScale = Vector3.Zero;
            Tweens.ScaleTo(rectAchievement, 1f, 0.5f).SetUnscaled();
        }

        newAchievementAlarm?.SetActive(false);
        newAchievementAlarm2?.SetActive(false);
    }

    public void Close() => achievementGameobject?.SetActive(false);

    public void Refresh()
    {
        if (IsOpen)
        {
            Build();
        }
    }

    /// <summary>
    /// One entry per achievement, in order. Entries are kept and set up again rather than made anew, so opening the
    /// tab costs little; the scene builds them once while the tab is still hidden.
    /// </summary>
    private void Build()
    {
        var achievements = data?.achievements ?? [];
        if (achievementElementPrefab is null || container is null)
        {
            achievements = [];
        }

        while (achievementElements.Count > achievements.Length)
        {
            var extra = achievementElements[^1];
            achievementElements.RemoveAt(achievementElements.Count - 1);
            extra.SetActive(false);
            Destroy(extra);
        }

        while (achievementElements.Count < achievements.Length)
        {
            achievementElements.Add(Instantiate(achievementElementPrefab!, container));
        }

        for (int i = 0; i < achievements.Length; i++)
        {
            achievementElements[i].GetComponent<AchievementInfo>()?.Setup(this, achievements[i]);
        }
    }

    /// <summary>Pays the reward once, saves, and pulses the button before the list is rebuilt.</summary>
    public bool Claim(Achievement achievement, RectTransform? button)
    {
        if (achievement.acquired || achievement.achievementVal < achievement.needAchievementVal)
        {
            return false;
        }

        achievement.acquired = true;
        if (GameData.Instance is { } registry)
        {
            registry.moneyData.Money += achievement.reward;
            registry.saveData?.Save();
        }

        if (button is null)
        {
            Refresh();
            return true;
        }

        Tweens.KillTweensOf(button);
        var pulse = Tweens.Sequence();
        for (int i = 0; i < 2; i++)
        {
            pulse.Append(Tweens.ScaleTo(button, 1.12f, 0.8f).SetEase(Ease.InOutExpo))
                .Append(Tweens.ScaleTo(button, 1f, 0.8f).SetEase(Ease.InOutExpo));
        }

        pulse.Append(Tweens.ScaleTo(button, 1f, 1f));
        pulse.OnComplete(Refresh);
        pulse.SetUnscaled();
        return true;
    }

    public void OpenButtonTwining(Achievement achievement)
    {
        newAchievementAlarm?.SetActive(true);
        newAchievementAlarm2?.SetActive(true);
        string text = UiTexts.T("NewAchievementOpened");
        if (menuShown?.Invoke() == false && hudMessage is not null)
        {
            // In play the line fades with the world's clock, as the HUD's other notices do.
            hudMessage.Write(text);
        }
        else
        {
            message?.WriteRealtime(text);
        }
        if (newAchievementAlarm2 is null)
        {
            return;
        }

        var rt = newAchievementAlarm2.Transform;
        Tweens.KillTweensOf(rt);
        var pulse = Tweens.Sequence();
        for (int i = 0; i < 6; i++)
        {
            pulse.Append(Tweens.ScaleTo(rt, 1.3f, 0.8f).SetEase(Ease.InOutExpo))
                .Append(Tweens.ScaleTo(rt, 1f, 0.8f).SetEase(Ease.InOutExpo));
        }

        pulse.Append(Tweens.ScaleTo(rt, 1f, 1f));
        pulse.SetUnscaled();
        Refresh();
    }

    protected override void Start() => Build();

    /// <summary>Makes the rows now (a scene built over several frames); the first activation then only sets them up again.</summary>
    public void BuildRows()
    {
        data ??= GameData.Instance?.achievementData;
        Build();
    }

    protected override void OnEnable()
    {
        data ??= GameData.Instance?.achievementData;
        newAchievementAlarm?.SetActive(false);
        newAchievementAlarm2?.SetActive(false);
        if (data is null)
        {
            return;
        }

        foreach (var achievement in data.achievements)
        {
            achievement.Achieved += OpenButtonTwining;
            listened.Add(achievement);
        }
    }

    protected override void OnDisable()
    {
        foreach (var achievement in listened)
        {
            achievement.Achieved -= OpenButtonTwining;
        }

        listened.Clear();
    }
}

/// <summary>One entry of the achievements tab.</summary>
public sealed class AchievementInfo : Script
{
    public Image? avatar;
    public Text? achiveName;
    public Text? description;
    public Text? currentValuesText;
    public Image? progressFill;
    public GameObject? progressBar;
    public GameObject? checkMark;
    public Button? achieveButton;
    public Image? buttonImage;
    public Color buttonColorWhenNotAcquiredAchieve = UiTheme.Leaf;
    public GameObject? rewardGO;
    public Text? rewardText;
    public AchievementController? controller;

    public Achievement? Achievement { get; private set; }

    /// <summary>Picture of an achievement by its sprite name; set by the interface.</summary>
    public static Func<string, Sprite?>? SpriteFor { get; set; }

    public bool Claimable => Achievement is { acquired: false } a && a.achievementVal >= a.needAchievementVal;

    public void Setup(AchievementController owner, Achievement achieve)
    {
        controller = owner;
        Achievement = achieve;
        if (avatar is not null && SpriteFor?.Invoke(achieve.sprite) is { } sprite)
        {
            avatar.Sprite = sprite;
            avatar.PreserveAspect = true;
        }

        UiTexts.Show(achiveName, UiTexts.T(achieve.achievementName));
        UiTexts.Show(description, UiTexts.T(achieve.description));
        rewardGO?.SetActive(false);
        achieveButton?.OnClick.RemoveAllListeners();
        if (achieveButton is not null)
        {
            achieveButton.Interactable = false;
        }

        if (achieve.achievementVal < achieve.needAchievementVal && !achieve.acquired)
        {
            currentValuesText?.GameObject.SetActive(true);
            progressBar?.SetActive(true);
            if (currentValuesText is not null)
            {
                currentValuesText.Value = achieve.achievementVal.ToString(CultureInfo.InvariantCulture) + "/" +
                    achieve.needAchievementVal.ToString(CultureInfo.InvariantCulture);
            }

            if (progressFill is not null)
            {
                progressFill.FillAmount = achieve.needAchievementVal <= 0 ? 1f : Math.Clamp(achieve.achievementVal / (float)achieve.needAchievementVal, 0f, 1f);
            }

            checkMark?.SetActive(false);
            return;
        }

        currentValuesText?.GameObject.SetActive(false);
        progressBar?.SetActive(false);
        checkMark?.SetActive(true);
        if (achieve.acquired)
        {
            return;
        }

        if (buttonImage is not null)
        {
            buttonImage.Color = buttonColorWhenNotAcquiredAchieve;
            buttonImage.GradientBottom = buttonColorWhenNotAcquiredAchieve * 0.8f;
        }

        rewardGO?.SetActive(true);
        if (rewardText is not null)
        {
            rewardText.Value = "+" + achieve.reward.ToString(CultureInfo.InvariantCulture);
        }

        if (achieveButton is not null)
        {
            achieveButton.Interactable = true;
            achieveButton.OnClick.AddListener(Claim);
        }
    }

    public void Claim()
    {
        if (Achievement is null || controller is null)
        {
            return;
        }

        achieveButton?.OnClick.RemoveAllListeners();
        if (achieveButton is not null)
        {
            achieveButton.Interactable = false;
        }

        controller.Claim(Achievement, achieveButton?.RectTransform ?? rewardGO?.Transform as RectTransform);
    }

    /// <summary>The claim pulse on any rectangle.</summary>
    public void Twining(RectTransform scaleObj) => Tweens.ScaleTo(scaleObj, 1.12f, 0.8f).SetEase(Ease.InOutExpo).SetUnscaled();
}
