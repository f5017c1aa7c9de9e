/*
 * Runs the browse-and-buy cycle that concrete shops complete through the abstract members.
 * Browsing goes through ChangeItem, which wraps the index, has the subclass show the item,
 * refreshes price and ownership in SetBuyButtons and then raises ItemChanged. The shared state is
 * currentItemIndex, which a subclass may read for price and affordability because those methods
 * take no index. A change in money repeats only the SetBuyButtons step, so the item is not
 * instantiated again.
 */
using Hearth;
using Hearth.UI;
using Vantorin.Data;

namespace Vantorin.Menu.Customization;

/// <summary>
/// An item shop browsed with previous and next buttons: the buy button shows for what is not owned and can be
/// pressed only with coins enough, following the coin count live.
/// </summary>
public abstract class CustomizationDressController : Script
{
    public Button? rightButtonChangeDress;
    public Button? leftButtonChangeDress;
    public Button? buyDressButton;
    public Text? dressPriceText;
    public CustomizationData? data;
    public MoneyData? moneyData;
    public SaveData? saveData;

    protected int currentItemIndex;
    protected GameObject? instantiatedDress;
    /// <summary>
    /// True from Refresh(true) until Refresh(false) has finished; RedrawItems does nothing outside
    /// that span.
    /// </summary>
    protected bool updateDress;
    /// <summary>
    /// The instance subscribed to in Awake, so OnDestroy detaches from it even if moneyData is
    /// replaced later.
    /// </summary>
    private MoneyData? listeningMoney;

    public event Action<int>? ItemChanged;
    public event Action? Bought;

    /// <summary>The item on show, brought into range as browsing does.</summary>
    public int CurrentDressIndex
    {
        // The setter stores the value as given and only reading wraps it: with 5 items, a stored 5
        // reads as 0 and a stored −1 as 4.
        get => CustomizationRules.Wrap(currentItemIndex, GetDressArrayLength());
        set => currentItemIndex = value;
    }

    public bool UpdateDress => updateDress;

    protected override void Awake()
    {
        var registry = GameData.Instance;
        // References already set are kept; the registry only fills the gaps, and this must happen
        // before SetInitialDress reads the data.
        data ??= registry?.customiztionData;
        moneyData ??= registry?.moneyData;
        saveData ??= registry?.saveData;
        rightButtonChangeDress?.OnClick.AddListener(Next);
        leftButtonChangeDress?.OnClick.AddListener(Previous);
        OnCreated();
        SetInitialDress();
        listeningMoney = moneyData;
        if (listeningMoney is not null) listeningMoney.MoneyChanged += CheckIfBuyButtonsStateChanged;
        updateDress = false;
    }

    protected override void OnDestroy()
    {
        if (listeningMoney is not null) listeningMoney.MoneyChanged -= CheckIfBuyButtonsStateChanged;
        listeningMoney = null;
    }

    /// <summary>A hook for what a shop sets up before showing its first item.</summary>
    protected virtual void OnCreated() { }

    public void Next() => currentItemIndex = ChangeItem(currentItemIndex + 1);

    public void Previous() => currentItemIndex = ChangeItem(currentItemIndex - 1);

    /// <summary>Shows item <paramref name="dressNumber"/> (wrapping at both ends) and returns the index shown.</summary>
    public int ChangeItem(int dressNumber)
    {
        int n = CustomizationRules.Wrap(dressNumber, GetDressArrayLength());
        // During this call currentItemIndex still holds the previous item, since SetBuyButtons
        // updates it; subclasses must use the argument. ItemChanged comes last and so reports the
        // new index.
        InstantiateDress(n);
        SetBuyButtons(n);
        ItemChanged?.Invoke(currentItemIndex);
        return n;
    }

    public void SetBuyButtons(int n)
    {
        bool owned = IsBought(n);
        buyDressButton?.GameObject.SetActive(!owned);
        // Must come before the price and money checks below, which would otherwise judge the
        // previously shown item.
        currentItemIndex = n;
        if (dressPriceText is not null) dressPriceText.Value = GetDressPrice().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (buyDressButton is not null) buyDressButton.Interactable = CheckIfPlayerHasMoneyForBuying();
        // Called for items not owned as well, so each implementation must check the flag before it
        // stores the choice.
        SetDressAsCurrent(n, owned);
        if (!owned) buyDressButton?.OnClick.SetListener(BuyAndSave);
    }

    public void CheckIfBuyButtonsStateChanged() => SetBuyButtons(currentItemIndex);

    public void RedrawItems()
    {
        if (updateDress) ChangeItem(currentItemIndex);
    }

    public void Refresh(bool v)
    {
        if (v)
        {
            updateDress = true;
            ChangeItem(currentItemIndex);
        }
        else
        {
            // Leaving returns to the subclass's initial choice, so a breed that was only browsed
            // gives way to the stored one.
            SetInitialDress();
            updateDress = false;
        }
    }

    protected void RaiseBought() => Bought?.Invoke();

    private void BuyAndSave()
    {
        // The purchase runs first so that the save includes it; the save also follows when
        // BuyDress declines.
        BuyDress();
        saveData?.Save();
    }

    public abstract bool IsBought(int dressNumber);
    public abstract void InstantiateDress(int dressNumber);
    public abstract void SetInitialDress();
    public abstract void BuyDress();
    public abstract bool CheckIfPlayerHasMoneyForBuying();
    public abstract int GetDressPrice();
    public abstract void SetDressAsCurrent(int dressNumber, bool dressBought);
    public abstract int GetDressArrayLength();
}
