using System.Collections;
using Hearth;
using Hearth.Timing;
using Hearth.UI;
using Vantorin.Game;

namespace Vantorin.Ad;

/// <summary>
/// The short countdown before a break: "...", "..", "." on real time with the world held, then the break itself.
/// It holds a pause of its own instead of remembering the time scale, so a window that closes meanwhile cannot
/// leave the world running or stopped by mistake.
/// </summary>
public sealed class AdBreakScreen : Script, IAdBreak
{
    public const float STEP_SECONDS = 0.9f;

    public GameTimeController? timeController;
    public GameObject? window;
    public Text? showAdWarningText;
    public Text? countdownText;

    private bool running;

    public bool IsShown => window is { ActiveSelf: true };

    public void Show(Action showAd)
    {
        if (running)
        {
            return;
        }

        if (!IsActiveAndEnabled)
        {
            showAd();
            return;
        }

        running = true;
        window?.SetActive(true);
        timeController?.Hold(this);
        StartSequence(Countdown(showAd));
    }

    protected override void Start()
    {
        window?.SetActive(false);
        UiTexts.Show(showAdWarningText, UiTexts.T("showAdWarningText"));
        if (countdownText is not null)
        {
            countdownText.Font = UiTexts.CurrentFont ?? countdownText.Font;
        }
    }

    protected override void OnDisable()
    {
        running = false;
        timeController?.Release(this);
    }

    private IEnumerator Countdown(Action showAd)
    {
        foreach (string dots in new[] { "...", "..", "." })
        {
            if (countdownText is not null)
            {
                countdownText.Value = dots;
            }

            yield return new WaitRealSeconds(STEP_SECONDS);
        }

        window?.SetActive(false);
        timeController?.Release(this);
        running = false;
        showAd();
    }
}
