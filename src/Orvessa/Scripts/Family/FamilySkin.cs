/*
 * Sets up one tile of the family's skin menu and handles buying or choosing that skin for one
 * character. Setup decides which of four faces the tile shows, and each early return leaves the
 * remaining controls as set so far. Choosing and buying both write the skin and breed numbers into
 * the character's record, then have FamilyChangeSkinMenu reopen and apply the change, and save.
 */
using System.Globalization;
using Hearth;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Menu.Customization;
using Vantorin.Skills;

namespace Vantorin.Family;

/// <summary>One skin in the family's skin menu: worn, to choose, to buy for the family, or locked behind its breed.</summary>
public sealed class FamilySkin : Script
{
    public Image? tick;
    public Image? avatar;
    public Button? currentSkinBtn;
    public Button? buySkinBtn;
    public Text? priceText;
    public GameObject? firstBuyBreedText;
    public SkillData.CharacterSkills? character;
    public int thisSkinNum;
    public int animalNum;
    public FamilyChangeSkinMenu? familyChangeSkinMenu;
    public Skin? skin;
    public bool animalBought;

    /// <summary>Paints the skin's picture for a sex; set by the scene.</summary>
    public static Action<FamilySkin, int, int, SkillData.Gender>? PaintSwatch { get; set; }

    /// <summary>
    /// The cases are tested in order: breed not owned, skin worn, skin owned, skin for sale. A
    /// locked breed wins over the rest, so its skins show neither price nor tick.
    /// </summary>
    public void Setup(int animalNum, int skinNum, bool animalBought, SkillData.CharacterSkills character, FamilyChangeSkinMenu familyChangeSkinMenu, Skin thisSkin, Skin? currentSkin)
    {
        this.animalNum = animalNum;
        thisSkinNum = skinNum;
        this.animalBought = animalBought;
        this.character = character;
        this.familyChangeSkinMenu = familyChangeSkinMenu;
        skin = thisSkin;
        PaintSwatch?.Invoke(this, animalNum, skinNum, character.gender);
        tick?.GameObject.SetActive(false);
        firstBuyBreedText?.SetActive(false);
        // Cleared before the cases, because only an owned skin that is not worn may be chosen; a
        // tile set up again would otherwise keep its earlier listener.
        currentSkinBtn?.OnClick.RemoveAllListeners();

        if (!animalBought)
        {
            buySkinBtn?.GameObject.SetActive(false);
            firstBuyBreedText?.SetActive(true);
            return;
        }

        // Ownership sits on the skin, not on the character, so one purchase makes it available to
        // other members too.
        if (thisSkin.babyBought)
        {
            buySkinBtn?.GameObject.SetActive(false);
            if (thisSkin == currentSkin)
            {
                tick?.GameObject.SetActive(true);
                return;
            }

            currentSkinBtn?.OnClick.SetListener(Choose);
            return;
        }

        buySkinBtn?.GameObject.SetActive(true);
        if (priceText is not null)
        {
            priceText.Value = GetDressPrice().ToString(CultureInfo.InvariantCulture);
        }

        if (buySkinBtn is not null)
        {
            // The button reflects the balance at Setup; BuyDress checks the balance again when
            // clicked.
            buySkinBtn.Interactable = CheckIfPlayerHasMoneyForBuying();
            buySkinBtn.OnClick.SetListener(() =>
            {
                BuyDress();
                familyChangeSkinMenu.OpenFor(character);
                familyChangeSkinMenu.ChangedSkin(character);
                // Saved last, so that the money spent, the ownership and the character's new look
                // are stored together.
                GameData.Instance?.saveData?.Save();
            });
        }
    }

    /// <summary>
    /// Pays for the skin and puts it on the character in one step. It does nothing if the skin is
    /// already owned, the money is short or data is missing. With 100 money and a price of 80, 20
    /// is left.
    /// </summary>
    public void BuyDress()
    {
        var money = GameData.Instance?.moneyData;
        if (skin is null || character is null || money is null || skin.babyBought || !CheckIfPlayerHasMoneyForBuying())
        {
            return;
        }

        money.Money -= skin.price;
        skin.babyBought = true;
        buySkinBtn?.GameObject.SetActive(false);
        character.avatarNum = thisSkinNum;
        character.breedNum = animalNum;
    }

    /// <summary>
    /// A balance equal to the price is enough. Missing game data counts as a balance of 0, and
    /// without a skin the answer is false.
    /// </summary>
    public bool CheckIfPlayerHasMoneyForBuying() => skin is not null && (GameData.Instance?.moneyData.Money ?? 0) >= skin.price;

    public int GetDressPrice() => skin?.price ?? 0;

    /// <summary>
    /// The record is written before ChangedSkin and OpenFor, since both are given the record and
    /// have to find the new numbers in it.
    /// </summary>
    private void Choose()
    {
        if (character is null || familyChangeSkinMenu is null)
        {
            return;
        }

        tick?.GameObject.SetActive(true);
        character.avatarNum = thisSkinNum;
        character.breedNum = animalNum;
        familyChangeSkinMenu.ChangedSkin(character);
        GameData.Instance?.saveData?.Save();
        familyChangeSkinMenu.OpenFor(character);
    }
}
