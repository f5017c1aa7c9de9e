using System.Numerics;
using Hearth.Rendering;

namespace Hearth.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite or a plain colour in a rectangle. Simple stretches (or fits, with <see cref="PreserveAspect"/>);
/// sliced keeps the sprite's borders; filled shows <see cref="FillAmount"/> of it from <see cref="FillOrigin"/>
/// (horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial: 0 bottom, 1 right, 2 top, 3 left).
/// Plain-colour images may have rounded corners, an outline and a vertical gradient.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (tab buttons swap sprites this way).</summary>
    public Sprite? OverrideSprite { get; set; }
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool PreserveAspect { get; set; }

    /// <summary>Sliced images: draw the middle piece too.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Corner radius in canvas units (capped at half the short side).</summary>
    public float CornerRadius { get; set; }

    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>When set, the colour at the bottom edge (multiplied by the tint); the top uses <see cref="Graphic.Color"/>.</summary>
    public Color? GradientBottom { get; set; }

    /// <summary>Native size of the sprite, for layout.</summary>
    public Vector2 NativeSize => ActiveSprite is { } s ? s.Rect.Size : Vector2.Zero;

    /// <summary>The rectangle actually drawn: the whole rectangle, or the sprite's aspect fitted around the pivot.</summary>
    public Rect DrawRect()
    {
        var r = RectTransform.Rect;
        var sprite = ActiveSprite;
        if (!PreserveAspect || sprite is null || Type == ImageType.Sliced || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0) return r;
        float aspect = sprite.Rect.Width / sprite.Rect.Height;
        float w = r.Width, h = r.Height;
        if (w / MathF.Max(h, 1e-6f) > aspect) w = h * aspect;
        else h = w / aspect;
        var pivot = RectTransform.Pivot;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y + (r.Height - h) * pivot.Y, w, h);
    }

    /// <summary>Builds this image's triangles in rectangle space.</summary>
    public void PopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        var r = DrawRect();
        var sprite = ActiveSprite;
        var uv = SpriteUv(sprite);
        var top = DrawColor;
        var bottom = GradientBottom is Color g ? g * Tint : top;
        var paint = new UiMesh.Paint(r, uv, top, bottom);
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null:
                mesh.AddSliced(r, uv, sprite.Border, new Vector2(sprite.Texture.Width, sprite.Texture.Height), FillCenter, top);
                return;
            case ImageType.Filled:
                AddFilled(mesh, r, paint);
                break;
            default:
                mesh.AddRoundedRect(r, CornerRadius, paint);
                break;
        }
        if (OutlineWidth > 0 && Type != ImageType.Filled)
        {
            var oc = OutlineColor * Tint;
            mesh.AddRoundedRing(r, CornerRadius, OutlineWidth, new UiMesh.Paint(r, uv, oc, oc));
        }
    }

    private void AddFilled(UiMesh mesh, Rect r, in UiMesh.Paint paint)
    {
        float a = FillAmount;
        if (a <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * a;
                var part = FillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                mesh.AddRoundedRect(part, CornerRadius, paint);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * a;
                var part = FillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                mesh.AddRoundedRect(part, CornerRadius, paint);
                break;
            }
            default:
                mesh.AddRadial(r, a, FillOrigin, FillClockwise, paint);
                break;
        }
    }

    internal static Rect SpriteUv(Sprite? sprite)
    {
        if (sprite is null) return new Rect(0, 0, 1, 1);
        float tw = MathF.Max(1, sprite.Texture.Width), th = MathF.Max(1, sprite.Texture.Height);
        var s = sprite.Rect;
        return new Rect(s.X / tw, s.Y / th, s.Width / tw, s.Height / th);
    }

    float ILayoutElement.GetSize(int axis, LayoutSize kind) => kind switch
    {
        LayoutSize.Preferred => axis == 0 ? NativeSize.X : NativeSize.Y,
        LayoutSize.Min => 0f,
        _ => -1f,
    };

    int ILayoutElement.LayoutPriority => 0;
}

/// <summary>A whole texture (a portrait, the map picture, a camera's target) with a texture-coordinate window.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 with the origin at the image's top left.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public float CornerRadius { get; set; }

    /// <summary>Bumped by <see cref="SetNeedsRedraw"/> so a backend re-uploads changed pixels.</summary>
    public int RedrawVersion { get; private set; }

    public void SetNeedsRedraw() => RedrawVersion++;

    public void PopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        var r = RectTransform.Rect;
        var c = DrawColor;
        mesh.AddRoundedRect(r, CornerRadius, new UiMesh.Paint(r, UvRect, c, c));
    }
}

/// <summary>Draws a copy of the graphic on this object offset and coloured, under it; a plain image's copy is soft.</summary>
public class Shadow : Behaviour
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>Offset in canvas units (y up: negative drops the shadow down).</summary>
    public Vector2 EffectDistance { get; set; } = new(0, -4);

    /// <summary>Blur width for plain images, in canvas units.</summary>
    public float Softness { get; set; } = 10f;
}

/// <summary>Draws copies of the text (or image) around it in all eight directions: a readable edge on busy backgrounds.</summary>
public sealed class Outline : Shadow
{
    public Outline()
    {
        EffectColor = new Color(0, 0, 0, 0.8f);
        EffectDistance = new Vector2(2, 2);
        Softness = 0;
    }
}

/// <summary>Clips everything below this object to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Behaviour { }
