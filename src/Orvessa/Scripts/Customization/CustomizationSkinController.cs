using Hearth;
using Hearth.Animation;
using Hearth.Rendering;
using Hearth.Timing;
using Hearth.Tweening;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Skills;

namespace Vantorin.Menu.Customization;

/// <summary>
/// The skin shop and the customization tab itself: opening it previews on the player's own dragon (breeds through
/// the breed shop, skins here), buying pays with coins, and closing puts the current owned look back and saves.
/// </summary>
public sealed class CustomizationSkinController : Script
{
    public const float OPAQUE_BUTTON = 1.0f;
    public const float TRANSPARENT_BUTTON = 0.3f;
    public const int REWARD_BASE = 40;
    public const int REWARD_PER_ECONOMY_LEVEL = 20;

    public RectTransform? customizationRect;
    public Camera? imageCamera;
    public CharacterComponentInfo? charInfo;
    public GameObject? customizationMenu;
    public Button? rightButtonChangeSkin;
    public Button? leftButtonChangeSkin;
    public Button? buySkinButton;
    public Text? priceText;
    public IRewardVideoButton? reward;
    public PlayerCustomization? playerCustomization;
    public CustomizationBreedController? breedController;
    public Button? fireElemButton;
    public Button? airElemButton;
    public Button? iceElemButton;
    public Button? natureElemButton;
    public CustomizationData? data;
    public MoneyData? moneyData;
    public SaveData? saveData;
    public UpgradeDataSource? upgrades;

    /// <summary>The player's record, whose element the tab sets; taken from the registry when not given.</summary>
    public SkillData.CharacterSkills? playerRecord;

    private int currentIndexSkin;
    private int currentAnimalIndex;
    private MoneyData? listeningMoney;
    private CustomizationBreedController? listeningBreeds;
    private AnimatorUpdateMode restoreMode = AnimatorUpdateMode.Normal;
    // Every coin picked up redraws the shown skin: its button's handler and price text are not made again for it.
    private readonly Action buySkin;
    private int shownPrice = -1;

    public CustomizationSkinController() => buySkin = BuySkin;

    public event Action? Bought;

    /// <summary>Raised when the tab opens or closes (true when open).</summary>
    public event Action<bool>? Shown;

    public int CurrentDressIndex => currentIndexSkin;
    public int CurrentAnimalIndex => currentAnimalIndex;
    public bool IsOpen => customizationMenu is { ActiveSelf: true };

    protected override void Start()
    {
        var registry = GameData.Instance;
        data ??= registry?.customiztionData;
        moneyData ??= registry?.moneyData;
        saveData ??= registry?.saveData;
        playerRecord ??= registry?.skillData?.GetPlayerStats();
        if (data is null) return;
        currentAnimalIndex = CustomizationRules.ShownBreed(data);
        listeningMoney = moneyData;
        if (listeningMoney is not null) listeningMoney.MoneyChanged += RedrawItems;
        rightButtonChangeSkin?.OnClick.AddListener(NextSkin);
        leftButtonChangeSkin?.OnClick.AddListener(PreviousSkin);
        currentIndexSkin = CustomizationRules.ShownSkin(data, currentAnimalIndex, data.skinCurrentIndex);
        ChangeSkin(currentIndexSkin);
        EnableMenu(false);
        listeningBreeds = breedController;
        if (listeningBreeds is not null) listeningBreeds.ItemChanged += OnItemChangedSkinUpdate;
        SetElement(playerRecord);
    }

    protected override void OnDestroy()
    {
        if (listeningMoney is not null) listeningMoney.MoneyChanged -= RedrawItems;
        if (listeningBreeds is not null) listeningBreeds.ItemChanged -= OnItemChangedSkinUpdate;
        listeningMoney = null;
        listeningBreeds = null;
    }

    public void NextSkin() => currentIndexSkin = ChangeSkin(currentIndexSkin + 1);

    public void PreviousSkin() => currentIndexSkin = ChangeSkin(currentIndexSkin - 1);

    public bool IsSkinBought(int breed, int skin) =>
        data is not null && breed >= 0 && breed < data.animal.Length && skin >= 0 && skin < data.animal[breed].skins.Length
        && data.animal[breed].skins[skin].bought;

    private Skin[] Skins => data is not null && currentAnimalIndex >= 0 && currentAnimalIndex < data.animal.Length ? data.animal[currentAnimalIndex].skins : [];

    /// <summary>Shows skin <paramref name="skinNum"/> of the breed on show (wrapping at both ends) and returns the index shown.</summary>
    public int ChangeSkin(int skinNum)
    {
        int n = CustomizationRules.Wrap(skinNum, Skins.Length);
        if (charInfo is not null && Skins.Length > 0) ShowSkin(n);
        return n;
    }

    private void ShowSkin(int n)
    {
        var skin = Skins[n];
        charInfo?.ModelTransform?.GetComponent<ICustomizableModel>()?.ApplySkin(n);
        buySkinButton?.GameObject.SetActive(!skin.bought);
        currentIndexSkin = n;
        if (priceText is not null && shownPrice != skin.price)
        {
            priceText.Value = UiTexts.Number(skin.price);
            shownPrice = skin.price;
        }

        if (buySkinButton is not null) buySkinButton.Interactable = moneyData is not null && moneyData.Money >= skin.price;
        if (!skin.bought)
        {
            buySkinButton?.OnClick.SetListener(buySkin);
        }
        else if (data is not null && data.animal[currentAnimalIndex].bought)
        {
            data.skinCurrentIndex = n;
            data.animalCurrentIndex = currentAnimalIndex;
        }
    }

    public void RedrawItems() => ChangeSkin(currentIndexSkin);

    private void OnItemChangedSkinUpdate(int animalChangedIndex)
    {
        if (animalChangedIndex == currentAnimalIndex)
        {
            ChangeSkin(currentIndexSkin);
            return;
        }
        currentIndexSkin = 0;
        currentAnimalIndex = animalChangedIndex;
        ChangeSkin(0);
    }

    public void BuySkin()
    {
        if (data is null || moneyData is null || Skins.Length == 0) return;
        var skin = Skins[CustomizationRules.Wrap(currentIndexSkin, Skins.Length)];
        if (skin.bought || moneyData.Money < skin.price) return;
        moneyData.Money -= skin.price;
        skin.bought = true;
        buySkinButton?.GameObject.SetActive(false);
        ChangeSkin(currentIndexSkin);
        Bought?.Invoke();
        GameState.Instance?.SkinBeenBought();
        saveData?.Save();
    }

    public void Open() => EnableMenu(true);

    public void Close()
    {
        if (!IsOpen) return;
        EnableMenu(false);
        if (data is not null) currentIndexSkin = CustomizationRules.ShownSkin(data, CustomizationRules.ShownBreed(data), data.skinCurrentIndex);
        if (customizationRect is not null)
        {
            customizationRect.LocalScale = System.Numerics.Vector3.Zero;
            Tweens.ScaleTo(customizationRect, System.Numerics.Vector3.One, 0.5f).SetDelay(0.3f).SetUnscaled();
        }
        ChangeSkin(currentIndexSkin);
        saveData?.Save();
    }

    public void EnableMenu(bool open)
    {
        bool wasOpen = IsOpen;
        customizationMenu?.SetActive(open);
        if (imageCamera is not null) imageCamera.Enabled = open;
        if (open)
        {
            if (breedController is not null)
            {
                breedController.Refresh(true);
            }
            SetAnimatorUnscaled(true);
            SetUpReward();
            // The element may have been chosen elsewhere since (the creation panel): show the current one.
            if (playerRecord is not null) Highlight(ElementButtons, (int)playerRecord.element);
        }
        else
        {
            // Back to the current (owned) breed first, so the look below lands on the model the player keeps.
            breedController?.Refresh(false);
            if (data is not null)
            {
                currentAnimalIndex = CustomizationRules.ShownBreed(data);
            }
            playerCustomization?.SetCustomization();
            if (wasOpen) SetAnimatorUnscaled(false);
        }
        if (wasOpen != open) Shown?.Invoke(open);
    }

    private void SetAnimatorUnscaled(bool unscaled)
    {
        if (charInfo?.Animator is not { } animator) return;
        if (unscaled)
        {
            if (animator.UpdateMode != AnimatorUpdateMode.UnscaledTime) restoreMode = animator.UpdateMode;
            animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        }
        else
        {
            animator.UpdateMode = restoreMode;
        }
    }

    /// <summary>The coins a watched video pays: 40 and 20 more for each economy upgrade level.</summary>
    public int RewardCoins => REWARD_BASE + REWARD_PER_ECONOMY_LEVEL * (upgrades?.EconomyLevel() ?? 0);

    private void SetUpReward()
    {
        if (reward is null) return;
        int coins = RewardCoins;
        void Pay()
        {
            if (moneyData is not null) moneyData.Money += coins;
        }
        // The video button saves once it has paid.
        if (reward is Vantorin.Ad.RewardVideoButton video) video.SetReward(Pay, coins);
        else reward.RewardAction = Pay;
    }

    /// <summary>Binds the four element buttons to the record and highlights the record's element.</summary>
    public void SetElement(SkillData.CharacterSkills? record)
    {
        if (record is null) return;
        var buttons = ElementButtons;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is not { } button) continue;
            var element = (SkillData.Element)i;
            button.OnClick.AddListener(() =>
            {
                record.element = element;
                Highlight(buttons, (int)element);
            });
        }
        if (buttons[(int)record.element] is { } current) current.OnClick.Invoke();
    }

    private Button?[] ElementButtons => [fireElemButton, airElemButton, iceElemButton, natureElemButton];

    /// <summary>The chosen button and its first child's image opaque, the others faded; other colour channels kept.</summary>
    public static void Highlight(IReadOnlyList<Button?> buttons, int chosen)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i] is not { } b) continue;
            float alpha = i == chosen ? OPAQUE_BUTTON : TRANSPARENT_BUTTON;
            if (b.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(alpha);
            if (b.Transform.Children.Count > 0 && b.Transform.Children[0].GameObject.GetComponent<Graphic>() is { } sub)
                sub.Color = sub.Color.WithAlpha(alpha);
        }
    }

    /// <summary>Turning the preview has no running state to stop here; the rotation component owns its sequence.</summary>
    public void StopModelRotation() { }
}

/// <summary>Where the tab reads the economy upgrade level for its video reward.</summary>
public sealed class UpgradeDataSource(Func<int> economyLevel)
{
    public int EconomyLevel() => economyLevel();
}
