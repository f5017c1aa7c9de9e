using System.Globalization;
using Hearth;
using Hearth.Input;
using Hearth.Timing;
using Hearth.UI;
using Vantorin.Game;

namespace Vantorin.Ad;

/// <summary>
/// The local provider's card over everything else: the world picture, a tip, and a countdown on real time. A break
/// can be closed after <see cref="breakLockSeconds"/>; a reward card can be closed at any time but pays only when
/// its countdown has run out. It lives in the run-long scene and holds the current scene's pause while shown.
/// </summary>
public sealed class AdCard : Script, IAdCard
{
    /// <summary>Gameplay tips, shown in turn.</summary>
    public static readonly string[] TipKeys = { "adTip1", "adTip2", "adTip3", "adTip4", "adTip5", "adTip6", "adTip7", "adTip8" };

    public GameObject? window;
    public Text? title;
    public Text? tip;
    public Text? countdown;
    public Text? note;
    public Image? progress;
    public Button? closeButton;

    public float breakLockSeconds = 3f;
    public float rewardSeconds = 8f;

    private Action? ranOut;
    private bool reward;
    private float shownFor;
    private int tipIndex;
    private GameTimeController? heldTime;
    private bool escapePressed;

    public bool IsShowing => window is { ActiveSelf: true };

    public bool CanClose => IsShowing && (reward || shownFor >= breakLockSeconds);

    public void ShowBreak() => Show(isReward: false, null);

    public void ShowReward(Action ranOut) => Show(isReward: true, ranOut);

    /// <summary>Closes the card if it may be closed now; a reward card closed early pays nothing.</summary>
    public void Close()
    {
        if (!CanClose)
        {
            return;
        }

        Hide();
    }

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(Close);
        window?.SetActive(false);
    }

    protected override void Update()
    {
        if (!IsShowing)
        {
            return;
        }

        shownFor += Time.UnscaledDeltaTime;
        float length = reward ? rewardSeconds : breakLockSeconds;
        float left = MathF.Max(0f, length - shownFor);
        if (progress is not null)
        {
            progress.FillAmount = length <= 0f ? 1f : Math.Clamp(shownFor / length, 0f, 1f);
        }

        if (countdown is not null)
        {
            countdown.Value = left > 0f ? MathF.Ceiling(left).ToString(CultureInfo.InvariantCulture) : string.Empty;
        }

        bool closable = CanClose;
        if (closeButton is not null && closeButton.GameObject.ActiveSelf != closable)
        {
            closeButton.GameObject.SetActive(closable);
            if (closable)
            {
                closeButton.Select();
            }
        }

        if (reward && left <= 0f)
        {
            Action? done = ranOut;
            ranOut = null;
            Hide();
            done?.Invoke();
            return;
        }

        escapePressed = Keyboard.WentDown(Key.Escape);
    }

    protected override void LateUpdate()
    {
        // Closed after every Update has seen the card, so the same Escape cannot also open the pause screen.
        if (escapePressed)
        {
            escapePressed = false;
            Close();
        }
    }

    protected override void OnDisable() => ReleaseTime();

    private void Show(bool isReward, Action? onRanOut)
    {
        if (IsShowing || window is null)
        {
            return;
        }

        reward = isReward;
        ranOut = onRanOut;
        shownFor = 0f;
        UiTexts.Show(title, UiTexts.T(isReward ? "adRewardTitle" : "adBreakTitle"));
        UiTexts.Show(tip, UiTexts.T(TipKeys[tipIndex % TipKeys.Length]));
        tipIndex++;
        UiTexts.Show(note, isReward ? UiTexts.T("adRewardEarly") : string.Empty);
        window.SetActive(true);
        closeButton?.GameObject.SetActive(CanClose);
        if (CanClose)
        {
            closeButton?.Select();
        }

        heldTime = FindObjectOfType<GameTimeController>();
        heldTime?.Hold(this);
    }

    private void Hide()
    {
        ranOut = null;
        window?.SetActive(false);
        ReleaseTime();
    }

    private void ReleaseTime()
    {
        if (heldTime is not null && heldTime.IsAlive())
        {
            heldTime.Release(this);
        }

        heldTime = null;
    }
}
