using System.Collections;
using System.Globalization;
using Hearth;
using Hearth.Platform;
using Hearth.Timing;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Sound;

namespace Vantorin.Prize;

/// <summary>
/// A free prize of coins once an hour of wall-clock time. The gauges fill over the hour, the countdown shows what
/// remains, and the collect button wakes when the hour is over. The wait runs in real time, so it counts down on a
/// paused menu too. A clock set back, or a stored time that lies in the future or cannot be read, gives no prize
/// and starts the hour again from now.
/// </summary>
public sealed class FreePrizeManager : Script
{
    public const string PREFERENCE_KEY = "freePrize";
    public const int REWARD_TIME_SECONDS = 3600;

    public int minPrize = 20;
    public int maxPrize = 60;
    public Image? imageBackground;
    public Image? freePrizeIcon;
    public Text? timeRewardText;

    /// <summary>The line before the countdown: "next prize in" while waiting, "ready" when it can be collected.</summary>
    public Text? waitText;
    public GameObject? rewardObject;
    public Button? getRewardButton;
    public Text? prizeText;
    public Button? closePrizeMenuButton;
    public Text? textCoins;
    public string coinSound = "coinTick";

    /// <summary>Shows or hides the reward panel; the interface may route it through its panel stack.</summary>
    public Action<bool>? ShowPanel { get; set; }

    public event Action<int>? Collected;

    public bool IsAvailable => ElapsedSeconds() >= REWARD_TIME_SECONDS;

    public bool IsPanelShown => rewardObject is { ActiveInHierarchy: true };

    public int LastPrize { get; private set; }

    /// <summary>When the last prize was collected; a new player's is an hour ago, so the first one is ready at once.</summary>
    public static DateTime LastReward
    {
        get
        {
            if (!Preferences.HasKey(PREFERENCE_KEY))
            {
                return Clock.Now.AddSeconds(-REWARD_TIME_SECONDS);
            }

            if (TryParse(Preferences.GetString(PREFERENCE_KEY), out var stored))
            {
                return stored;
            }

            // Unreadable: the wait starts again rather than paying or failing.
            var now = Clock.Now;
            LastReward = now;
            return now;
        }
        set => Preferences.SetString(PREFERENCE_KEY, value.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>The stored text in the current culture, else the invariant one, else the round-trip form.</summary>
    public static bool TryParse(string text, out DateTime value) =>
        DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value)
        || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value)
        || DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value);

    /// <summary>Seconds since the last prize; a negative span (the clock went back) restarts the hour and reads 0.</summary>
    public static double ElapsedSeconds()
    {
        var last = LastReward;
        var now = Clock.Now;
        double elapsed = (now - last).TotalSeconds;
        if (elapsed < 0)
        {
            LastReward = now;
            return 0;
        }

        return elapsed;
    }

    /// <summary>The countdown for <paramref name="elapsed"/> seconds: minutes, ":" and two-digit seconds, empty at 0:00.</summary>
    public static string CountdownText(double elapsed)
    {
        double clamped = Math.Min(elapsed, REWARD_TIME_SECONDS);
        float left = (float)Math.Floor(REWARD_TIME_SECONDS - clamped);
        var remaining = new GameTime(left);
        return remaining.Minutes == 0 && remaining.Seconds == 0 ? "" : GameTime.TextOf(left);
    }

    public void ShowPrize()
    {
        // Pays only when the hour is over, and the button sleeps at once, so a quick second press pays nothing.
        if (!IsAvailable)
        {
            return;
        }

        if (getRewardButton is not null)
        {
            getRewardButton.Interactable = false;
        }

        LastReward = Clock.Now;
        int prize = Rng.Range(minPrize, Math.Max(minPrize + 1, maxPrize));
        LastPrize = prize;
        var money = GameData.Instance?.moneyData;
        int before = money?.Money ?? 0;
        if (money is not null)
        {
            money.Money += prize;
        }

        SetPanel(true);
        UiTexts.Show(prizeText, "+" + prize.ToString(CultureInfo.InvariantCulture));
        StartSequence(CountCoins(before, before + prize));
        GameData.Instance?.saveData?.Save();
        Tick();
        Collected?.Invoke(prize);
    }

    public void ChangeSecondsPassed() => ShowPrize();

    public void ClosePanel() => SetPanel(false);

    public void SetGUI(float part, string textTime)
    {
        if (imageBackground is not null)
        {
            imageBackground.FillAmount = part;
        }

        if (freePrizeIcon is not null)
        {
            freePrizeIcon.FillAmount = part;
        }

        if (timeRewardText is not null)
        {
            timeRewardText.Value = textTime;
        }
    }

    /// <summary>One timer step: gauges, countdown and the collect button from the wall clock.</summary>
    public void Tick()
    {
        var last = LastReward;
        var now = Clock.Now;
        double elapsed = (now - last).TotalSeconds;
        if (elapsed < 0)
        {
            LastReward = now;
        }
        else
        {
            SetGUI((float)(Math.Min(elapsed, REWARD_TIME_SECONDS) / REWARD_TIME_SECONDS), CountdownText(elapsed));
        }

        bool ready = Math.Max(0, elapsed) >= REWARD_TIME_SECONDS;
        if (getRewardButton is not null)
        {
            getRewardButton.Interactable = ready;
        }

        UiTexts.Show(waitText, UiTexts.T(ready ? "prizeReady" : "nextPrizeIn"));
    }

    protected override void Awake()
    {
        // The countdown's texts, made now so the timer's steps allocate nothing.
        GameTime.Prepare(REWARD_TIME_SECONDS);
        getRewardButton?.OnClick.AddListener(ShowPrize);
        closePrizeMenuButton?.OnClick.AddListener(ClosePanel);
        rewardObject?.SetActive(false);
    }

    protected override void OnEnable() => StartSequence(Timer());

    private void SetPanel(bool shown)
    {
        if (ShowPanel is { } show)
        {
            show(shown);
        }
        else
        {
            rewardObject?.SetActive(shown);
        }
    }

    private IEnumerator Timer()
    {
        var second = new WaitRealSeconds(1f);
        while (true)
        {
            Tick();
            yield return second;
        }
    }

    private IEnumerator CountCoins(int from, int to)
    {
        yield return null;
        for (int value = from; value <= to && IsPanelShown; value++)
        {
            if (textCoins is not null)
            {
                textCoins.Value = value.ToString(CultureInfo.InvariantCulture);
            }

            SoundController.Instance?.Play(coinSound, 0.6f, 1f);
            yield return null;
            yield return null;
        }
    }
}

/// <summary>A stand-alone window counting coins up from a start value, a tick per coin, every two frames.</summary>
public class PrizeWindow : Script
{
    public Text? currentCoinsText;
    public Text? rewardCoins;
    public Button? closeButton;
    public string coinSound = "coinTick";

    public void Init(int reward, int coinsBefore)
    {
        Show(currentCoinsText, coinsBefore);
        UiTexts.Show(rewardCoins, "+" + reward.ToString(CultureInfo.InvariantCulture));
        closeButton?.OnClick.SetListener(() => Destroy(GameObject));
        StartSequence(Count(currentCoinsText, coinsBefore, coinsBefore + reward));
    }

    protected IEnumerator Count(Text? text, int from, int to)
    {
        for (int value = from; value <= to && GameObject.ActiveInHierarchy; value++)
        {
            Show(text, value);
            SoundController.Instance?.Play(coinSound, 0.6f, 1f);
            yield return null;
            yield return null;
        }
    }

    protected static void Show(Text? text, int value)
    {
        if (text is not null)
        {
            text.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>A prize window that counts the coins and then the experience.</summary>
public sealed class PrizeWindowWithExp : PrizeWindow
{
    public Text? currentExpText;
    public Text? rewardExp;

    public void Init(int rewardCoins, int coinsBefore, int rewardXp, int xpBefore)
    {
        Show(currentCoinsText, coinsBefore);
        Show(currentExpText, xpBefore);
        UiTexts.Show(this.rewardCoins, "+" + rewardCoins.ToString(CultureInfo.InvariantCulture));
        UiTexts.Show(rewardExp, "+" + rewardXp.ToString(CultureInfo.InvariantCulture));
        closeButton?.OnClick.SetListener(() => Destroy(GameObject));
        StartSequence(CountBoth(coinsBefore, rewardCoins, xpBefore, rewardXp));
    }

    private IEnumerator CountBoth(int coinsBefore, int coins, int xpBefore, int xp)
    {
        yield return Count(currentCoinsText, coinsBefore, coinsBefore + coins);
        yield return Count(currentExpText, xpBefore, xpBefore + xp);
    }
}
