using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.UI;
using Vantorin.Game;
using static Vantorin.Content.Wiring.HudWidgets;

namespace Vantorin.Content.Wiring;

/// <summary>
/// The photo mode's wiring in the world scene: its button in the HUD's top bar (the key is the input map's "Photo"),
/// and its own small panel with the field-of-view and sun sliders, the shutter and the way back.
/// </summary>
public static class PhotoAssembly
{
    public const float ButtonSize = 72f;

    private static Sprite? icon;

    /// <summary>A picture frame with a mountain and a sun.</summary>
    public static Sprite Icon => icon ??= new Sprite(HudIcons.Draw("photo", 64, (x, y) =>
    {
        bool frame = MathF.Abs(x) < 0.7f && MathF.Abs(y) < 0.55f && !(MathF.Abs(x) < 0.56f && MathF.Abs(y) < 0.41f);
        bool mountain = y < 0.41f && y > -0.41f && MathF.Abs(x) < 0.56f && y < -0.41f + (0.5f - MathF.Abs(x + 0.1f)) * 1.3f;
        bool sunDisc = (x - 0.3f) * (x - 0.3f) + (y - 0.18f) * (y - 0.18f) < 0.012f;
        return frame || mountain || sunDisc ? Color.White : Color.Clear;
    })) { Name = "icon-photo" };

    public static PhotoMode Create(HudParts hud)
    {
        var open = IconButton(hud.TopBar, "PhotoButton", Icon, ButtonSize);
        // Beside the camera button, which holds the slot's right end.
        Place(open.RectTransform, V(1, 0.5f), V(-ButtonSize - 14f, 0), V(1, 0.5f));
        open.Navigation = NavigationMode.None;

        var canvas = Canvas("PhotoMode", hud.Root.Transform, 60);
        var bar = UiFactory.Panel("Bar", canvas.Transform, V(1500, 150), HudCard, 28, shadow: false);
        Place(bar.RectTransform, V(0.5f, 0), V(0, 24), V(0.5f, 0));
        var fov = SliderRow(bar.Transform, "photoFov", V(30, -20), PhotoMode.MIN_FOV, PhotoMode.MAX_FOV);
        var sun = SliderRow(bar.Transform, "photoSun", V(30, -82), 0f, 1f);
        var shoot = Button(bar.Transform, "photoShoot", V(280, 84));
        Place(shoot.RectTransform, V(1, 0.5f), V(-260, 0), V(1, 0.5f));
        var close = Button(bar.Transform, "close", V(200, 84), ButtonStyle.Quiet);
        Place(close.RectTransform, V(1, 0.5f), V(-30, 0), V(1, 0.5f));
        var path = Value(canvas.Transform, "Path", V(1500, 56), 28, TextAnchor.MiddleCenter, Cream, wrap: true);
        Place(path.RectTransform, V(0.5f, 0), V(0, 190), V(0.5f, 0));
        path.GameObject.AddComponent<Shadow>().EffectColor = new Color(0.1f, 0.05f, 0.02f, 0.85f);

        var photo = hud.Root.AddComponent<PhotoMode>();
        photo.time = hud.Time;
        photo.panel = canvas.GameObject;
        photo.openButton = open;
        photo.shootButton = shoot;
        photo.closeButton = close;
        photo.fovSlider = fov;
        photo.sunSlider = sun;
        photo.pathText = path;
        photo.hidden = new[] { hud.Canvas.GameObject };
        return photo;
    }

    private static Slider SliderRow(Transform bar, string key, Vector2 at, float min, float max)
    {
        var label = Label(bar, key, V(220, 50), 28, TextAnchor.MiddleLeft, Cream);
        Place(label.RectTransform, V(0, 1), at, V(0, 1));
        var slider = UiFactory.Slider("Slider " + key, bar, V(520, 40), min, max, (min + max) / 2f);
        Place(slider.RectTransform, V(0, 1), at + V(240, -5), V(0, 1));
        return slider;
    }
}
