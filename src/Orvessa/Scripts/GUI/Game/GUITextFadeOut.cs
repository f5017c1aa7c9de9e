using System.Collections;
using Hearth;
using Hearth.Timing;
using Hearth.UI;

namespace Vantorin.Game;

/// <summary>
/// A one-line notice that shows at full opacity and fades out by itself. A new notice replaces the old one at full
/// opacity. Keep this component on an object that stays active; <see cref="objectToFade"/> is what shows and hides.
/// </summary>
public class GUITextFadeOut : Script
{
    private const int FADE_TICKS = 100;

    public Text? textUI;
    public GameObject? objectToFade;

    private Sequence? fade;

    /// <summary>True while the notice is on screen.</summary>
    public bool IsShowing => objectToFade is { ActiveSelf: true };

    /// <summary>Fades over about 4 s of game time.</summary>
    public void Write(string text) => Write(text, 0.04f);

    /// <summary>Fades by 0.01 of alpha every <paramref name="fadeTimeStep"/> seconds of game time.</summary>
    public void Write(string text, float fadeTimeStep) => Begin(text, Fade(0f, fadeTimeStep, realtime: false));

    /// <summary>For screens that pause the game: holds 4 s, then fades by 0.01 every 0.5 s, all on real time.</summary>
    public void WriteRealtime(string text) => Begin(text, Fade(4f, 0.5f, realtime: true));

    /// <summary>Hides the notice at once.</summary>
    public void Reset()
    {
        StopSequence(fade);
        fade = null;
        objectToFade?.SetActive(false);
    }

    protected override void Start()
    {
        if (textUI is not null && UiTexts.CurrentFont is { } font)
        {
            textUI.Font = font;
        }
    }

    private void Begin(string text, IEnumerator routine)
    {
        objectToFade?.SetActive(true);
        if (textUI is not null)
        {
            textUI.Value = text;
            if (UiTexts.CurrentFont is { } font)
            {
                textUI.Font = font;
            }
        }

        StopSequence(fade);
        fade = StartSequence(routine);
    }

    private IEnumerator Fade(float hold, float step, bool realtime)
    {
        SetAlpha(1f);
        if (hold > 0)
        {
            yield return new WaitRealSeconds(hold);
        }

        for (int tick = 1; tick <= FADE_TICKS; tick++)
        {
            yield return realtime ? new WaitRealSeconds(step) : new WaitSeconds(step);
            SetAlpha(1f - tick / (float)FADE_TICKS);
        }

        fade = null;
        objectToFade?.SetActive(false);
    }

    private void SetAlpha(float alpha)
    {
        if (textUI is not null)
        {
            textUI.Color = textUI.Color.WithAlpha(alpha);
        }
    }
}
