/*
 * Builds the upgrade rows, sells levels through them and offers coins for a video. A click goes
 * from UpgradeElement.ApplyUpgrade to TryBuy and on to the static ApplyUpgrade, which charges,
 * raises the level and saves. The resulting MoneyChanged and Upgraded events lead back to
 * FillContainerWithData, which sets the rows up again while the container is visible. Build does
 * the work for all paths and can be repeated, as it reuses existing rows and overwrites their
 * contents.
 */
using System.Globalization;
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Tweening;
using Hearth.UI;
using Vantorin.Ad;
using Vantorin.Data;
using Vantorin.Game;

namespace Vantorin.Menu.Upgrades;

/// <summary>The upgrades tab: one row per upgrade with its level pips, price and buy button, and the video reward.</summary>
public sealed partial class UpgradeController : ICharacterMenuTab
{
    public RectTransform? upgradeRect;
    public Prefab? upgradeRowTemplate;
    public RectTransform? container;
    public GameObject? upgradePanelObject;
    public IRewardVideoButton? reward;
    public Text? rewardText;
    public GameTimeController? time;
    public Color moneyTextColor = UiTheme.Ink;

    /// <summary>The menu's notice line: says why a purchase did not happen.</summary>
    public GUITextFadeOut? message;

    private UpgradeData? data;
    private MoneyData? moneyData;
    private readonly List<GameObject> upgradesElementList = new();
    /// <summary>
    /// Frame of the last successful purchase; -1 matches no real frame, so the first click goes
    /// through.
    /// </summary>
    private int boughtFrame = -1;

    public IReadOnlyList<GameObject> Rows => upgradesElementList;

    /// <summary>Coins the video pays: 40, and 20 more per economy level.</summary>
    public static int RewardAmount(UpgradeData? upgrades) => 20 * Math.Max(0, upgrades?.LevelOf("economyUpgrName") ?? 0) + 40;

    public void Open()
    {
        // The panel is activated first because FillContainerWithData does nothing while the
        // container is inactive.
        upgradePanelObject?.SetActive(true);
        FillContainerWithData();
        if (upgradeRect is not null)
        {
            // A scale animation left from an earlier opening would compete with the new one, so it
            // is stopped before the scale is reset.
            Tweens.KillTweensOf(upgradeRect);
            upgradeRect.LocalScale = Vector3.Zero;
            Tweens.ScaleTo(upgradeRect, 1f, 0.5f).SetUnscaled();
        }
    }

    public void Close() => upgradePanelObject?.SetActive(false);

    public void FillContainerWithData()
    {
        // Money and upgrade events also arrive while the tab is hidden; the work is skipped then
        // and done by the next Open. A missing container ends here too.
        if (container is not { GameObject.ActiveInHierarchy: true })
        {
            return;
        }

        Build();
    }

    /// <summary>One row per upgrade; rows are kept and set up again, and the scene builds them once while hidden.</summary>
    private void Build()
    {
        data ??= GameData.Instance?.upgradeData;
        // With the data, the template or the container missing the count is 0, which removes
        // existing rows and keeps the loops below from touching a null.
        int count = data is not null && upgradeRowTemplate is not null && container is not null ? data.Count : 0;
        while (upgradesElementList.Count > count)
        {
            // Rows are dropped from the end, so row i continues to stand for upgrade i.
            var extra = upgradesElementList[^1];
            upgradesElementList.RemoveAt(upgradesElementList.Count - 1);
            extra.SetActive(false);
            Destroy(extra);
        }

        while (upgradesElementList.Count < count)
        {
            upgradesElementList.Add(Instantiate(upgradeRowTemplate!, container));
        }

        for (int i = 0; i < count; i++)
        {
            if (upgradesElementList[i].GetComponent<UpgradeElement>() is { } element)
            {
                // Routes the row's purchases through TryBuy, with its frame limit and notice.
                element.upgradeControllerRef = this;
                element.SetupUpgrade(data![i]);
            }
        }

        // Pay captures this amount, so the payout equals the label written in the same Build.
        // Economy level 2 gives 20 * 2 + 40 = 80, and buying another level rebuilds a visible tab
        // with 100.
        int amount = RewardAmount(data);
        void Pay()
        {
            if (GameData.Instance?.moneyData is { } money)
            {
                money.Money += amount;
            }
        }

        // The rewarded-video button pays once per finished video and saves; its label shows the amount.
        if (reward is RewardVideoButton video)
        {
            video.SetReward(Pay, amount);
            video.SetVisible(true);
        }
        else if (reward is not null)
        {
            // Assigned, not added, so repeated builds do not pile up payouts. This kind of button
            // gets the save in its action.
            reward.RewardAction = () =>
            {
                Pay();
                Save();
            };
            reward.SetVisible(true);
            // Without a handler to report a loaded video the button stays disabled.
            reward.Interactable = GameStateFinish.IsRewardedVideoLoaded?.Invoke() ?? false;
        }

        UiTexts.Show(rewardText, UiTexts.T("getReward").Replace("???", amount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    /// <summary>A row's buy button: at most one purchase a frame, so a double click never charges twice.</summary>
    public bool TryBuy(UpgradeData.UpgradeInfo info)
    {
        int frame = Hearth.Timing.Time.FrameCount;
        if (frame == boughtFrame)
        {
            return false;
        }

        bool bought = ApplyUpgrade(info);
        if (bought)
        {
            // Recorded on success alone: a refused attempt does not block another one in the same
            // frame.
            boughtFrame = frame;
        }
        else if (info.currentUpgradeLevel < info.maxUpgradeLevel)
        {
            // Below the maximum level, a refusal means the price could not be paid; at the maximum
            // no notice is shown.
            message?.WriteRealtime(UiTexts.T("notEnoughCoins"));
        }

        // The rows are refreshed after a refusal as well, so prices and buttons match the current
        // coins.
        FillContainerWithData();
        return bought;
    }

    /// <summary>Makes the rows now (a scene built over several frames); the first activation then only sets them up again.</summary>
    public void BuildRows() => Build();

    protected override void Start()
    {
        data = GameData.Instance?.upgradeData;
        moneyData = GameData.Instance?.moneyData;
        if (moneyData is not null)
        {
            moneyData.MoneyChanged += FillContainerWithData;
        }

        // Listens from Start until OnDestroy, hidden or not. The event is static, so a missed
        // removal would leave a destroyed screen being called.
        Upgraded += FillContainerWithData;
        // Calls Build directly, since FillContainerWithData would skip the rows if the container
        // were inactive.
        Build();
    }

    protected override void OnDestroy()
    {
        if (moneyData is not null)
        {
            moneyData.MoneyChanged -= FillContainerWithData;
        }

        Upgraded -= FillContainerWithData;
    }
}

/// <summary>One row of the upgrades tab.</summary>
public sealed class UpgradeElement : Script
{
    public Image? avatar;
    public Text? priceText;
    public Text? nameText;
    public Text? descriptionText;
    public Text? stateText;
    public Button? buyButton;
    public RectTransform? indicatorContainer;
    public Prefab? indicatorTemplate;
    public readonly List<GameObject> indicatorElements = new();
    public UpgradeData.UpgradeInfo? element;
    public UpgradeController? upgradeControllerRef;

    /// <summary>Picture of an upgrade by its icon name; set by the interface.</summary>
    public static Func<string, Sprite?>? SpriteFor { get; set; }

    /// <summary>
    /// Shows one upgrade and may be called again on the same row after a purchase or a coin change.
    /// Missing interface parts are skipped. At level 3 of 3 the price is blank, the state reads as
    /// the maximum and the button is off, however many coins there are.
    /// </summary>
    public void SetupUpgrade(UpgradeData.UpgradeInfo info)
    {
        element = info;
        UiTexts.Show(nameText, UiTexts.T(info.name));
        UiTexts.Show(descriptionText, UiTexts.T(info.description));
        bool atMax = info.currentUpgradeLevel >= info.maxUpgradeLevel;
        bool affordable = UpgradeController.CanPlayerBuyUpgrade(info);
        if (priceText is not null)
        {
            priceText.Value = atMax ? "" : info.Price.ToString(CultureInfo.InvariantCulture);
            priceText.Color = affordable ? UiTheme.Ink : UiTheme.Ember;
        }

        // A row at the top level says so instead of offering a purchase that would change nothing.
        UiTexts.Show(stateText, atMax ? UiTexts.T("maxLevel") : affordable ? "" : UiTexts.T("notEnoughCoins"));
        if (stateText is not null)
        {
            stateText.Color = atMax ? UiTheme.Leaf : UiTheme.Ember;
        }

        if (buyButton is not null)
        {
            // Affordable compares coins with the price alone and can be true at the top level,
            // hence the second condition.
            buyButton.Interactable = affordable && !atMax;
            buyButton.OnClick.SetListener(() => ApplyUpgrade(info));
        }

        // When no picture is found, the avatar keeps the one it has.
        if (avatar is not null && SpriteFor?.Invoke(info.elementSprite) is { } sprite)
        {
            avatar.Sprite = sprite;
            avatar.PreserveAspect = true;
        }

        // Without a container or template the target is 0, which also clears earlier pips and
        // protects the Instantiate below.
        int pips = indicatorContainer is null || indicatorTemplate is null ? 0 : info.maxUpgradeLevel;
        while (indicatorElements.Count > pips)
        {
            var extra = indicatorElements[^1];
            indicatorElements.RemoveAt(indicatorElements.Count - 1);
            extra.SetActive(false);
            Destroy(extra);
        }

        while (indicatorElements.Count < pips)
        {
            indicatorElements.Add(Instantiate(indicatorTemplate!, indicatorContainer));
        }

        for (int i = 0; i < pips; i++)
        {
            // With a maximum of 5 and level 2, pips 0 and 1 are lit and 2 to 4 are dark; a pip
            // without an "Enabled" child is left alone.
            indicatorElements[i].Transform.Find("Enabled")?.GameObject.SetActive(i < info.currentUpgradeLevel);
        }
    }

    public void ApplyUpgrade(UpgradeData.UpgradeInfo info)
    {
        if (upgradeControllerRef is not null)
        {
            upgradeControllerRef.TryBuy(info);
        }
        else
        {
            // A row without a controller still gets the level and price checks and the save, but
            // not the frame limit or the notice.
            UpgradeController.ApplyUpgrade(info);
        }
    }
}
