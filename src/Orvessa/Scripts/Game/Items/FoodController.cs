using Hearth;
using Hearth.Input;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Sound;

namespace Vantorin.Game;

/// <summary>
/// Offers the food the player stands by and consumes the first offer: the pick-up button stores it in the food
/// counter, the eat button eats it at once for health and experience. Keys: E eats, F picks up.
/// </summary>
public class FoodController : Script
{
    public const float EAT_HEALTH = 10f;
    public const int EAT_XP = 2;
    public const string EAT_SOUND = "eat";
    public const Key EAT_KEY = Key.E;
    public const Key PICK_UP_KEY = Key.R;

    public Button? pickUpFoodBtn;
    public Button? eatFoodBtn;
    public IFoodEater? player;
    public IFoodChance? playerUpgrades;
    private List<IEatable> eatables = new();
    private MoneyData? moneyData;
    private bool bound;

    /// <summary>Raised with whether anything is offered, every time the offer list changes.</summary>
    public event Action<bool>? OffersChanged;

    public static FoodController? Instance => GameState.Instance?.foodController;

    public bool HasOffer => eatables.Count > 0;

    public IReadOnlyList<IEatable> Offers => eatables;

    public void FoodFound(IEatable eatable)
    {
        if (!eatables.Contains(eatable))
        {
            eatables.Add(eatable);
        }

        SetButtons();
    }

    public void FoodLost(IEatable eatable)
    {
        if (eatables.Remove(eatable))
        {
            SetButtons();
        }
    }

    public void SetButtons()
    {
        bool show = eatables.Count > 0;
        pickUpFoodBtn?.GameObject.SetActive(show);
        eatFoodBtn?.GameObject.SetActive(show);
        OffersChanged?.Invoke(show);
    }

    /// <summary>Stores the first offer in the food counter: 1, plus up to 2 more by the hunter chance.</summary>
    public void PickUp()
    {
        if (!TakeFirst())
        {
            return;
        }

        float chance = playerUpgrades?.CurrentHunterChanceToGetMoreFood ?? 0f;
        int food = 1;
        if (chance > Rng.Value)
        {
            food++;
        }

        if (chance > Rng.Value + 1f)
        {
            food++;
        }

        moneyData ??= GameData.Instance?.moneyData;
        if (moneyData is not null)
        {
            moneyData.AddFood(food);
        }

        SetButtons();
    }

    /// <summary>Eats the first offer: +10 health up to the maximum and +2 experience.</summary>
    public void Eat()
    {
        if (!TakeFirst())
        {
            return;
        }

        if (player is not null)
        {
            player.Health = MathF.Min(player.Health + EAT_HEALTH, player.MaxHealth);
        }

        GameData.Instance?.skillData.GetPlayerStats()?.AddXp(EAT_XP);
        SetButtons();
        SoundController.Instance?.Play(EAT_SOUND, Rng.Range(0.5f, 0.7f), Rng.Range(0.8f, 1.2f));
    }

    protected override void Awake()
    {
        // Room for a crowd of offers, and the comparer its checks make on first use, so the first food met allocates nothing.
        eatables = new List<IEatable>(16);
        _ = EqualityComparer<IEatable>.Default;
    }

    protected override void Start()
    {
        if (GameState.Instance is { } session && !session.foodController.IsAlive())
        {
            session.foodController = this;
        }

        moneyData = GameData.Instance?.moneyData;
        if (!bound)
        {
            pickUpFoodBtn?.OnClick.AddListener(PickUp);
            eatFoodBtn?.OnClick.AddListener(Eat);
            bound = true;
        }

        SetButtons();
    }

    protected override void Update()
    {
        // A window holding the game (the character menu closes on the pad's East, which also eats) eats nothing.
        if (eatables.Count == 0 || UiEvents.KeyboardCaptured || GameTimeController.IsPaused)
        {
            return;
        }

        if (PlayerControls.WentDown(PlayerControls.Eat, EAT_KEY))
        {
            Eat();
        }
        else if (PlayerControls.WentDown(PlayerControls.PickUp, PICK_UP_KEY))
        {
            PickUp();
        }
    }

    /// <summary>
    /// Consumes the first offer and withdraws it. False when there is none, or when spawned food refuses to be
    /// eaten (the player is in the air): then nothing is paid.
    /// </summary>
    private bool TakeFirst()
    {
        if (eatables.Count == 0)
        {
            return false;
        }

        var food = eatables[0];
        eatables.RemoveAt(0);
        bool eaten;
        if (food is Eatable spawned)
        {
            eaten = spawned.TryEat();
        }
        else
        {
            food.Eaten();
            eaten = true;
        }

        if (!eaten)
        {
            SetButtons();
        }

        return eaten;
    }
}
