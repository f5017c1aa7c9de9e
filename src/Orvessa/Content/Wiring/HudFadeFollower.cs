using Hearth;
using Hearth.UI;

namespace Vantorin.Content.Wiring;

/// <summary>
/// Keeps a backing plate as see-through as the text it carries, so a fading notice takes its plate along, and as
/// wide as the text's lines.
/// </summary>
public sealed class HudFadeFollower : Script
{
    public Text? text;
    public Image? plate;
    public float plateAlpha = 0.45f;
    public System.Numerics.Vector2 padding = new(56, 14);

    protected override void LateUpdate()
    {
        if (text is null || plate is null)
        {
            return;
        }

        plate.Color = plate.Color.WithAlpha(plateAlpha * text.Color.A);
        var size = text.GetLayout().Size;
        if (size.X > 0)
        {
            plate.RectTransform.SizeDelta = size + padding;
        }
    }
}
