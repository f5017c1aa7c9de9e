/*
 * Offers one improvement at a time on a buy panel and carries out the purchase. An
 * ImprovementObject calls ShowImprovement when the player walks in and HideImprovement when the
 * player leaves; an unbought improvement goes on to BuyLogic, which binds the button to Buy, while
 * a bought one only writes a message. The offered field ties the panel to its site. Separately,
 * Start runs two timed sequences for the tutorial until its finished flag is set.
 */
using System.Collections;
using System.Globalization;
using Hearth;
using Hearth.Timing;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Data.Home;
using Vantorin.Game;

namespace Vantorin.Home;

/// <summary>
/// The home's shop: a site's improvement is offered on the buy panel, bought with coins, shown in place and added to
/// the player's stats. The first visits show a short explanation that cannot be dismissed in its first moments.
/// </summary>
public sealed class ImprovementController : Script
{
    public Button? buyButton;
    public Text? improvementNameText;
    public Text? improvementStatsText;
    public Text? improvementPriceText;
    public GUITextFadeOut? message;
    public GameObject? homeTutorMessage;
    public Text? homeTutorText;
    public Button? closeTutorButton;
    /// <summary>
    /// True from Start until 1.5 s later; the message appears after 1 s, so closing it is ignored
    /// for about its first half second.
    /// </summary>
    public bool blockTutor;

    /// <summary>The panel around the buy button; shown with it.</summary>
    public GameObject? panel;

    /// <summary>
    /// The improvement now on the panel, or null when there is none; HideImprovement compares
    /// against it.
    /// </summary>
    private HomeData.Improvement? offered;

    public bool IsOffering => buyButton is { GameObject.ActiveInHierarchy: true };

    /// <summary>
    /// The enum member's own name is the text key, so renaming a member also changes the key looked
    /// up.
    /// </summary>
    public static string TypeName(HomeData.ImprovementType type) => UiTexts.T(type.ToString());

    public void ShowImprovement(HomeData.Improvement improvement, ImprovementObject improvementObj)
    {
        if (!improvement.bought)
        {
            BuyLogic(improvement, improvementObj);
            return;
        }

        message?.Write(UiTexts.T(improvement.name) + " (" + TypeName(improvement.type) + " +" + Num(improvement.improveValue) + ")");
    }

    public void BuyLogic(HomeData.Improvement improvement, ImprovementObject improvementObj)
    {
        offered = improvement;
        SetPanel(true);
        UiTexts.Show(improvementNameText, UiTexts.T("Buy") + " " + UiTexts.T(improvement.name));
        UiTexts.Show(improvementStatsText, TypeName(improvement.type) + " +" + Num(improvement.improveValue));
        if (improvementPriceText is not null)
        {
            improvementPriceText.Value = Num(improvement.price);
        }

        buyButton?.OnClick.SetListener(() => Buy(improvement, improvementObj));
        buyButton?.Select();
    }

    public void HideImprovement(HomeData.Improvement improvement)
    {
        // If the player enters site B before leaving site A, B is on offer when A's leave arrives,
        // and that leave must not close B's panel.
        if (offered is not null && offered != improvement)
        {
            return;
        }

        offered = null;
        SetPanel(false);
    }

    protected override void Start()
    {
        SetPanel(false);
        homeTutorMessage?.SetActive(false);
        var home = GameData.Instance?.homeData;
        if (home is null || home.homeTutorialFinished)
        {
            return;
        }

        blockTutor = true;
        StartSequence(Unblock());
        StartSequence(ShowTutor(home));
    }

    private void Buy(HomeData.Improvement improvement, ImprovementObject improvementObj)
    {
        var registry = GameData.Instance;
        // A second click on an improvement already bought ends here, before any coins are taken.
        if (registry is null || improvement.bought)
        {
            return;
        }

        // Having exactly the price is enough: 50 coins buy a price of 50 and leave 0.
        if (registry.moneyData.Money < improvement.price)
        {
            message?.Write(UiTexts.T("NoMoneyToBuyImprovement") + " " + UiTexts.T(improvement.name));
            return;
        }

        registry.moneyData.Money -= improvement.price;
        // Marked before the stats are recalculated and the save is written, so both happen with
        // the purchase in place.
        improvement.bought = true;
        improvementObj.Bought();
        GameState.Instance?.player?.GetComponent<Vantorin.Menu.Upgrades.PlayerUpgrades>()?.CalculatePlayerStats();
        offered = null;
        SetPanel(false);
        GameState.Instance?.ImprovementBought();
        registry.saveData?.Save();
    }

    /// <summary>
    /// Without a panel the first line switches the button itself; with one, the button still needs
    /// its own switch, because IsOffering is true only when the button and its parents are active.
    /// </summary>
    private void SetPanel(bool shown)
    {
        (panel ?? buyButton?.GameObject)?.SetActive(shown);
        buyButton?.GameObject.SetActive(shown);
    }

    private IEnumerator Unblock()
    {
        yield return new WaitSeconds(1.5f);
        blockTutor = false;
    }

    private IEnumerator ShowTutor(HomeData home)
    {
        yield return new WaitSeconds(1f);
        homeTutorMessage?.SetActive(true);
        UiTexts.Show(homeTutorText, UiTexts.T("tutHomeTutor"));
        closeTutorButton?.OnClick.SetListener(() =>
        {
            if (blockTutor)
            {
                return;
            }

            // Set only by an accepted close, so a player who leaves earlier gets the message again
            // at the next Start.
            home.homeTutorialFinished = true;
            homeTutorMessage?.SetActive(false);
            GameData.Instance?.saveData?.Save();
        });
        closeTutorButton?.Select();
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
