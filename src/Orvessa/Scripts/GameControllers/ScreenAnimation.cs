/*
 * Plays a fixed entrance in which three stars fade in and shrink to size one after another, then a
 * button grows from nothing. PlayStars kills running tweens, sets the start pose and queues
 * delayed tweens, so a replay starts clean.
 */
using System.Numerics;
using Hearth;
using Hearth.Tweening;
using Hearth.UI;

namespace Vantorin.Game;

/// <summary>The stars-and-button entrance shared by the win and level-up screens, on unscaled time.</summary>
internal static class ScreenAnimation
{
    /// <summary>
    /// Seconds, matched by index to the stars; with 0.8 s tweens the first star lands at 2.0, just
    /// as the second starts.
    /// </summary>
    private static readonly float[] StarDelays = { 1.2f, 2.0f, 2.8f };

    public static void PlayStars(Image? star1, Image? star2, Image? star3, RectTransform? button)
    {
        Image?[] stars = { star1, star2, star3 };
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] is not { } star)
            {
                continue;
            }

            var rt = star.RectTransform;
            Tweens.KillTweensOf(star);
            Tweens.KillTweensOf(rt);
            star.Color = Color.White.WithAlpha(0f);
            rt.LocalScale = new Vector3(3f);
            Tweens.To(star, () => star.Color, c => star.Color = c, Color.White, 0.8f).SetDelay(StarDelays[i]).SetUnscaled();
            Tweens.ScaleTo(rt, 1f, 0.8f).SetDelay(StarDelays[i]).SetUnscaled();
        }

        if (button is not null)
        {
            Tweens.KillTweensOf(button);
            button.LocalScale = Vector3.Zero;
            Tweens.ScaleTo(button, 1f, 1f).SetDelay(3.1f).SetUnscaled();
        }
    }
}
