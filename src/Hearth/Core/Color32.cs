namespace Hearth;

/// <summary>
/// A colour in four bytes, as the GPU takes vertex colours: meshes keep theirs in this form (a quarter of
/// <see cref="Color"/>'s size). Reads as a <see cref="Color"/> wherever one is wanted.
/// </summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);

    /// <summary>The nearest bytes, components clamped to 0..1.</summary>
    public static Color32 From(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Color32[] From(ReadOnlySpan<Color> colors)
    {
        var result = new Color32[colors.Length];
        for (int i = 0; i < colors.Length; i++) result[i] = From(colors[i]);
        return result;
    }

    public static Color32[] From(List<Color> colors) => From(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors));

    public static implicit operator Color(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
