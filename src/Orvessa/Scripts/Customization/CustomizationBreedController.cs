using System.Diagnostics;
using Hearth;
using Hearth.Animation;
using Vantorin.Game;

namespace Vantorin.Menu.Customization;

/// <summary>
/// The breed shop: browsing puts each breed's model on the player at once (through the exchanger, so the current
/// skin and shape follow); only an owned breed becomes current.
/// </summary>
public sealed class CustomizationBreedController : CustomizationDressController
{
    public CharacterExchanger? characterExchanger;
    public CharacterComponentInfo? charInfo;
    public CustomizationSkinController? skinCont;

    /// <summary>The breed whose model the player wears; −1 until one is put on. The scene sets the breed it starts with.</summary>
    public int lastIndex = -1;

    /// <summary>How long the last model swap took, in milliseconds (for the benchmark and the log).</summary>
    public double LastSwapMilliseconds { get; private set; }

    private Animal[] Animals => data?.animal ?? [];

    public override bool IsBought(int dressNumber) => dressNumber >= 0 && dressNumber < Animals.Length && Animals[dressNumber].bought;

    public override int GetDressArrayLength() => Animals.Length;

    public override int GetDressPrice() => currentItemIndex >= 0 && currentItemIndex < Animals.Length ? Animals[currentItemIndex].price : 0;

    public override bool CheckIfPlayerHasMoneyForBuying() => moneyData is not null && moneyData.Money >= GetDressPrice();

    public override void SetInitialDress()
    {
        if (data is null) return;
        currentItemIndex = ChangeItem(CustomizationRules.ShownBreed(data));
    }

    public override void InstantiateDress(int dressNumber)
    {
        if (instantiatedDress.IsAlive()) Destroy(instantiatedDress!);
        instantiatedDress = null;
        if (dressNumber == lastIndex) return;
        if (characterExchanger?.templateForAnimal?.Invoke(dressNumber) is not { } template) return;
        var watch = Stopwatch.StartNew();
        characterExchanger.ChangeCharacter(template);
        LastSwapMilliseconds = watch.Elapsed.TotalMilliseconds;
        Log.Info($"Breed {dressNumber} put on the player in {LastSwapMilliseconds:0.0} ms");
        lastIndex = dressNumber;
        if (updateDress && charInfo?.Animator is { } animator) animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
    }

    public override void SetDressAsCurrent(int dressNumber, bool dressBought)
    {
        // A breed without an owned skin would have to wear one the player never bought: it waits for a skin.
        if (!dressBought || data is null || !CustomizationRules.Wearable(data, dressNumber)) return;
        data.animalCurrentIndex = dressNumber;
        var skins = Animals[dressNumber].skins;
        if (data.skinCurrentIndex < 0 || data.skinCurrentIndex >= skins.Length || !skins[data.skinCurrentIndex].bought)
            data.skinCurrentIndex = Array.FindIndex(skins, s => s.bought);
    }

    public override void BuyDress()
    {
        if (data is null || moneyData is null || !CheckIfPlayerHasMoneyForBuying()) return;
        int index = currentItemIndex;
        if (index < 0 || index >= Animals.Length || Animals[index].bought) return;
        moneyData.Money -= Animals[index].price;
        Animals[index].bought = true;
        buyDressButton?.GameObject.SetActive(false);
        if (skinCont is not null && skinCont.IsSkinBought(index, skinCont.CurrentDressIndex)) ChangeItem(currentItemIndex);
        RaiseBought();
        GameState.Instance?.BreedBeenBought();
        saveData?.Save();
    }
}
