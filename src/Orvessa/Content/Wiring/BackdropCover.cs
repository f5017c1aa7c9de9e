using Hearth;
using Hearth.UI;

namespace Vantorin.Content.Wiring;

/// <summary>
/// Keeps a full-screen picture at its own proportions in any window shape: it fills the window and the part that
/// does not fit is cut off evenly at both sides (or top and bottom) instead of the picture being stretched.
/// </summary>
public sealed class BackdropCover : Script
{
    public RawImage? image;

    protected override void Awake() => image ??= GetComponent<RawImage>();

    protected override void LateUpdate()
    {
        if (image?.Texture is not { } texture) return;
        var size = image.RectTransform.Size;
        var uv = Cover(size.X, size.Y, texture.Width, texture.Height);
        if (uv != image.UvRect) image.UvRect = uv;
    }

    /// <summary>The part of a picture of the given size shown in a rectangle of the given size, centred.</summary>
    public static Rect Cover(float width, float height, float pictureWidth, float pictureHeight)
    {
        if (width <= 0f || height <= 0f || pictureWidth <= 0f || pictureHeight <= 0f) return new Rect(0, 0, 1, 1);
        float ratio = width / height / (pictureWidth / pictureHeight);
        return ratio >= 1f
            ? new Rect(0f, (1f - 1f / ratio) * 0.5f, 1f, 1f / ratio)
            : new Rect((1f - ratio) * 0.5f, 0f, ratio, 1f);
    }
}
