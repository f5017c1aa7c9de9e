using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Platform;
using Hearth.Tweening;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Game;

namespace Vantorin.Menu;

/// <summary>
/// The in-game hub: a panel of five tabs (map, family, customization, upgrades, achievements) with the coin and food
/// counters. Opening it holds a pause; closing it releases it. The first press of each tab but the map explains it
/// once. Tabs are <see cref="ICharacterMenuTab"/>s, so any tab's content can be replaced with <see cref="SetTab"/>.
/// Keep it on an object that stays active: <see cref="menuBack"/> is the panel.
/// </summary>
public sealed class CharacterMenu : Script
{
    public enum Tab
    {
        Map = 0,
        Family = 1,
        Customization = 2,
        Upgrade = 3,
        Achievement = 4,
    }

    public const string FAMILY_TUTORIAL_KEY = "FamilyTutorialFinished";
    public const string CUSTOMIZATION_TUTORIAL_KEY = "CustomizationTutorialFinished";
    public const string UPGRADE_TUTORIAL_KEY = "UpgradeTutorialFinished";
    public const string ACHIEVEMENT_TUTORIAL_KEY = "AchievementTutorialFinished";

    public ICharacterMenuTab? mapController;
    public Button? mapButton;
    public ICharacterMenuTab? familyTab;
    public Button? familyButton;
    public GameObject? levelUpTabIcon;
    public ICharacterMenuTab? cusomizationSkinTab;
    public Button? customizationButton;
    public ICharacterMenuTab? upgradeTab;
    public Button? upgradeButton;
    public ICharacterMenuTab? achievementTab;
    public Button? achievementButton;
    public Button? openButton;
    public Button? closeButton;
    public GameTimeController? time;
    public GameObject? menuBack;

    /// <summary>The panel inside <see cref="menuBack"/> that grows in when the menu opens.</summary>
    public RectTransform? menuCard;

    /// <summary>The panel's place in the screen stack; opening the menu opens it (and closes any panel that replaced it).</summary>
    public NavigationElement? menuElement;

    /// <summary>Looks of the selected tab button and the others (the button's image colour and gradient).</summary>
    public Color buttonActiveColor = UiTheme.Amber;
    public Color buttonInactiveColor = UiTheme.PaperDeep;
    public Text? coinsText;
    public Text? foodText;
    private TextFlash? coinsFlash, foodFlash;

    /// <summary>The mark on the open button announcing an unspent level-up; hidden when the family tab is opened.</summary>
    public GameObject? levelUpMark;

    public Tab currentTab = Tab.Map;

    private MoneyData? money;
    private int openedFrame = -1;
    private bool created;

    public event Action? Opened;

    public event Action? Closed;

    public event Action<Tab>? TabOpened;

    public bool IsOpen => menuBack is { ActiveSelf: true };

    public bool FamilyTutorialFinished
    {
        get => Preferences.GetInt(FAMILY_TUTORIAL_KEY) == 1;
        set => Preferences.SetInt(FAMILY_TUTORIAL_KEY, value ? 1 : 0);
    }

    public bool CustomizationTutorialFinished
    {
        get => Preferences.GetInt(CUSTOMIZATION_TUTORIAL_KEY) == 1;
        set => Preferences.SetInt(CUSTOMIZATION_TUTORIAL_KEY, value ? 1 : 0);
    }

    public bool UpgradeTutorialFinished
    {
        get => Preferences.GetInt(UPGRADE_TUTORIAL_KEY) == 1;
        set => Preferences.SetInt(UPGRADE_TUTORIAL_KEY, value ? 1 : 0);
    }

    public bool AchievementTutorialFinished
    {
        get => Preferences.GetInt(ACHIEVEMENT_TUTORIAL_KEY) == 1;
        set => Preferences.SetInt(ACHIEVEMENT_TUTORIAL_KEY, value ? 1 : 0);
    }

    /// <summary>The tab's controller, or null while none is set.</summary>
    public ICharacterMenuTab? TabController(Tab tab) => tab switch
    {
        Tab.Map => mapController,
        Tab.Family => familyTab,
        Tab.Customization => cusomizationSkinTab,
        Tab.Upgrade => upgradeTab,
        Tab.Achievement => achievementTab,
        _ => null,
    };

    public Button? TabButton(Tab tab) => tab switch
    {
        Tab.Map => mapButton,
        Tab.Family => familyButton,
        Tab.Customization => customizationButton,
        Tab.Upgrade => upgradeButton,
        Tab.Achievement => achievementButton,
        _ => null,
    };

    /// <summary>Replaces a tab's content; the old one is closed first. An open menu shows the new one at once.</summary>
    public void SetTab(Tab tab, ICharacterMenuTab? controller)
    {
        var old = TabController(tab);
        if (ReferenceEquals(old, controller))
        {
            return;
        }

        old?.Close();
        switch (tab)
        {
            case Tab.Map: mapController = controller; break;
            case Tab.Family: familyTab = controller; break;
            case Tab.Customization: cusomizationSkinTab = controller; break;
            case Tab.Upgrade: upgradeTab = controller; break;
            case Tab.Achievement: achievementTab = controller; break;
        }

        if (created && IsOpen && currentTab == tab)
        {
            OpenTab(tab);
        }
    }

    public void Open()
    {
        if (IsOpen || menuBack is null)
        {
            return;
        }

        menuBack.SetActive(true);
        openedFrame = Hearth.Timing.Time.FrameCount;
        menuElement?.Open();
        Transform rt = menuCard ?? menuBack.Transform;
        Tweens.KillTweensOf(rt);
        rt.LocalScale = Vector3.Zero;
        Tweens.ScaleTo(rt, 1f, 0.5f).SetUnscaled();
        time?.Hold(this);
        OpenTab(currentTab);
        ChangeCoinsText();
        ChangeFoodText();
        TabButton(currentTab)?.Select();
        Opened?.Invoke();
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        CloseAllTabs();
        menuBack?.SetActive(false);
        time?.Release(this);
        Closed?.Invoke();
    }

    /// <summary>What a tab button does: remembers the tab, opens it and explains it the first time.</summary>
    public void PressTab(Tab tab)
    {
        currentTab = tab;
        OpenTab(tab);
        CheckFinishedTutorialForTab(tab);
        if (tab == Tab.Family)
        {
            levelUpTabIcon?.SetActive(false);
        }
    }

    public void OpenTab(Tab tab)
    {
        CloseAllTabs();
        if (!Enum.IsDefined(tab))
        {
            return;
        }

        TabController(tab)?.Open();
        Paint(TabButton(tab), active: true);
        TabOpened?.Invoke(tab);
    }

    public void CloseAllTabs()
    {
        foreach (Tab tab in Enum.GetValues<Tab>())
        {
            TabController(tab)?.Close();
            Paint(TabButton(tab), active: false);
        }
    }

    public void CheckFinishedTutorialForTab(Tab tab)
    {
        switch (tab)
        {
            case Tab.Family when !FamilyTutorialFinished:
                ShowTutorial("FamilyTutorial");
                FamilyTutorialFinished = true;
                break;
            case Tab.Customization when !CustomizationTutorialFinished:
                ShowTutorial("CustomizationTutorial");
                CustomizationTutorialFinished = true;
                break;
            case Tab.Upgrade when !UpgradeTutorialFinished:
                ShowTutorial("UpgradeTutorial");
                UpgradeTutorialFinished = true;
                break;
            case Tab.Achievement when !AchievementTutorialFinished:
                ShowTutorial("AchievementTutorial");
                AchievementTutorialFinished = true;
                break;
        }
    }

    public void ShowTutorial(string text) => GameState.Instance?.gameMessage?.ShowWithPause(text, "");

    public void ChangeCoinsText()
    {
        if (money is not null)
        {
            Flash(coinsText, money.Money, ref coinsFlash);
        }
    }

    public void ChangeFoodText()
    {
        if (money is not null)
        {
            Flash(foodText, money.Food, ref foodFlash);
        }
    }

    protected override void Awake()
    {
        created = true;
        menuBack?.SetActive(false);
        // Made with the menu, so the first coin or food picked up plays its flash without building one.
        if (coinsText is not null) coinsFlash = new TextFlash(coinsText);
        if (foodText is not null) foodFlash = new TextFlash(foodText);
        openButton?.OnClick.AddListener(Open);
        closeButton?.OnClick.AddListener(Close);
        mapButton?.OnClick.AddListener(() => PressTab(Tab.Map));
        familyButton?.OnClick.AddListener(() => PressTab(Tab.Family));
        customizationButton?.OnClick.AddListener(() => PressTab(Tab.Customization));
        upgradeButton?.OnClick.AddListener(() => PressTab(Tab.Upgrade));
        achievementButton?.OnClick.AddListener(() => PressTab(Tab.Achievement));
        // The family tab is where the skill point waits: opening it also clears the open button's mark.
        familyButton?.OnClick.AddListener(() => levelUpMark?.SetActive(false));
    }

    protected override void OnEnable()
    {
        money = GameData.Instance?.moneyData;
        if (money is not null)
        {
            money.MoneyChanged += ChangeCoinsText;
            money.FoodChanged += ChangeFoodText;
        }
    }

    protected override void OnDisable()
    {
        if (money is not null)
        {
            money.MoneyChanged -= ChangeCoinsText;
            money.FoodChanged -= ChangeFoodText;
        }

        time?.Release(this);
    }

    protected override void Update()
    {
        if (UiEvents.KeyboardCaptured)
        {
            return;
        }

        // Only when no other window holds the game: the keys never open the menu over a message or a screen.
        if (!IsOpen && !GameTimeController.IsPaused && VirtualInput.GetButtonDown(PlayerControls.CharacterMenu))
        {
            Open();
        }
    }

    protected override void LateUpdate()
    {
        // Late, so the pause screen's Escape check of this frame still sees the menu holding the game.
        if (!IsOpen || UiEvents.KeyboardCaptured || GameTimeController.PauseDepth > 1 || Hearth.Timing.Time.FrameCount == openedFrame)
        {
            return;
        }

        var input = Engine.Current.Input;
        bool toggle = Keyboard.WentDown(Key.M) || input.WentDown(GamepadButton.Back) || input.WentDown(GamepadButton.Start);
        if (toggle || Keyboard.WentDown(Key.Escape) || input.WentDown(GamepadButton.East))
        {
            if (BackRequested?.Invoke() != true)
            {
                Close();
            }
        }
    }

    /// <summary>Asked first when Escape or the pad's East button goes back; true when a panel inside took it.</summary>
    public Func<bool>? BackRequested { get; set; }

    private static void Flash(Text? text, int value, ref TextFlash? flash)
    {
        if (text is null)
        {
            return;
        }

        text.Value = UiTexts.Number(value);
        if (flash is null || flash.Text != text)
        {
            Tweens.KillTweensOf(text);
            flash = new TextFlash(text);
        }

        flash.Play();
    }

    /// <summary>
    /// A count's green flash and return, one tween replayed for both legs (a coin picked up makes nothing). A flash
    /// running now is cut short: its half-green colour becomes the one to return to.
    /// </summary>
    private sealed class TextFlash
    {
        private static readonly Color Green = new(0, 1, 0, 1);
        private const float LEG_SECONDS = 0.3f;
        private readonly ValueTween<float> leg;
        private Color from, to, back;
        private bool returning;

        public TextFlash(Text text)
        {
            Text = text;
            leg = Tweens.To(text, static () => 0f, p => text.Color = Color.LerpUnclamped(from, to, p), 1f, LEG_SECONDS);
            leg.SetUnscaled().OnComplete(OnLegDone);
            leg.Kill();
        }

        public Text Text { get; }

        public void Play()
        {
            back = from = Text.Color;
            to = Green;
            returning = false;
            leg.Restart();
        }

        private void OnLegDone()
        {
            if (returning)
            {
                return;
            }

            returning = true;
            from = Text.Color;
            to = back;
            leg.Restart();
        }
    }

    private void Paint(Button? button, bool active)
    {
        if (button?.GetComponent<Image>() is not { } image)
        {
            return;
        }

        var color = active ? buttonActiveColor : buttonInactiveColor;
        image.Color = color;
        image.GradientBottom = color * 0.86f;
        if (button.GetComponentInChildren<Text>() is { } caption)
        {
            caption.Color = active ? UiTheme.Light : UiTheme.Ink;
        }
    }
}
