namespace Hearth.Rendering;

public abstract class Texture
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public string Name { get; set; } = "";

    /// <summary>Bumped when the pixels change, so a backend uploads again.</summary>
    public int Version { get; protected set; }
}

/// <summary>RGBA8 pixels in rows from the top.</summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height}");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public byte[] Pixels { get; }
    public bool Filter { get; set; } = true;
    public bool Repeat { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A texture a camera draws into; the backend owns the pixels.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Set by the backend each time a camera has drawn into it.</summary>
    public int RenderCount { get; internal set; }

    /// <summary>
    /// Drawn into now and then and shown in between (a picture): the backend keeps the depth buffer only while a
    /// camera draws into it.
    /// </summary>
    public bool DepthOnlyWhileDrawing { get; init; }

    /// <summary>
    /// Hands the driver the draws every this many (0: at the end). A software rasterizer sorts a whole batch's
    /// triangles into tiles before it fills any, so a picture of the whole world in one batch takes tens of
    /// megabytes for a moment; in pieces it takes a few.
    /// </summary>
    public int SubmitEvery { get; init; }

    public void MarkRendered()
    {
        RenderCount++;
        Version++;
    }

    // Reading the pixels back and releasing them go through the engine that drew them: RenderWorld.ReadPixels, .Release.
}

/// <summary>A rectangle of a texture drawn as an image.</summary>
public sealed class Sprite(Texture texture, Rect? rect = null)
{
    public Texture Texture { get; } = texture;
    public Rect Rect { get; } = rect ?? new Rect(0, 0, texture.Width, texture.Height);
    public string Name { get; set; } = texture.Name;

    /// <summary>Border widths (left, bottom, right, top) in pixels for nine-slice drawing.</summary>
    public (float Left, float Bottom, float Right, float Top) Border { get; init; }
}
