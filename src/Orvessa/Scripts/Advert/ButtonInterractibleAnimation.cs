using Hearth;
using Hearth.Tweening;
using Hearth.UI;

namespace Vantorin.Ad;

/// <summary>Gives a button a small bounce the moment it becomes pressable, so a ready reward is noticed.</summary>
public sealed class ButtonInterractibleAnimation : Script
{
    public Button? button;

    private bool lastFrameInterractible;
    private Action? shrink;

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        // Enabled while already pressable: bounce on the next frame.
        lastFrameInterractible = false;
    }

    protected override void Update()
    {
        bool now = button?.Interactable ?? false;
        if (now && !lastFrameInterractible)
        {
            Tweens.ScaleTo(Transform, 1.2f, 0.3f).SetUnscaled().OnComplete(shrink ??= () => Tweens.ScaleTo(Transform, 1f, 0.3f).SetUnscaled());
        }

        lastFrameInterractible = now;
    }
}
