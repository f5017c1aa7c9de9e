using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.UI;

namespace Vantorin.Game;

/// <summary>The experience popup: its own colour and an icon that fades with the text; it always faces the game camera.</summary>
public class PopupXp : Popup
{
    public Image? iconSprite;
    public Color xpColor = new(0.55f, 0.85f, 1f);

    public void ShowXp(PopupController controller, Vector3 position, string text, float time, float freezeTime)
    {
        this.controller = controller;
        showToCamera = controller.GameCamera;
        Begin(position, text, xpColor, time, freezeTime);
        SetAlpha(1f);
    }

    protected override Camera? FaceCamera => controller?.GameCamera;

    protected override void SetAlpha(float alpha)
    {
        base.SetAlpha(alpha);
        if (iconSprite is not null)
        {
            iconSprite.Color = Color.White.WithAlpha(alpha);
        }
    }
}
