using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.CameraControl;
using static Vantorin.Content.Wiring.HudWidgets;

namespace Vantorin.Content.Wiring;

/// <summary>The HUD's camera button, which cycles the player's camera presets (the C key does the same).</summary>
public static class CameraButton
{
    private static Sprite? icon;

    /// <summary>A camera: a rounded body with a lens and a viewfinder bump.</summary>
    public static Sprite Icon => icon ??= new Sprite(HudIcons.Draw("camera", 64, (x, y) =>
    {
        bool body = MathF.Abs(x) < 0.66f && y > -0.42f && y < 0.3f;
        bool bump = MathF.Abs(x + 0.2f) < 0.22f && y >= 0.3f && y < 0.46f;
        float r = MathF.Sqrt(x * x + (y + 0.06f) * (y + 0.06f));
        bool lens = r < 0.24f && r > 0.12f;
        return (body || bump) && !lens ? Color.White : Color.Clear;
    })) { Name = "icon-camera" };

    /// <summary>
    /// Puts the button in <paramref name="slot"/> (the HUD's top-bar spot, its right end) and wires it to
    /// <paramref name="gui"/>. Call after both the HUD and the player exist.
    /// </summary>
    public static Button Create(RectTransform slot, CameraGUI gui, float size = 72f)
    {
        var button = IconButton(slot, "CameraButton", Icon, size);
        Place(button.RectTransform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(1, 0.5f));
        // The arrow keys steer the dragon; they must not wander onto the button.
        button.Navigation = NavigationMode.None;
        gui.SetButton(button);
        return button;
    }
}
