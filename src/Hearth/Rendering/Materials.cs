namespace Hearth.Rendering;

public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>How a surface looks: a colour, an optional texture and a few switches of the lit shader.</summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    /// <summary>A copy whose changes do not touch the original.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        Emission = source.Emission;
        Unlit = source.Unlit;
        Blend = source.Blend;
        DoubleSided = source.DoubleSided;
        ReceivesFog = source.ReceivesFog;
        Glossiness = source.Glossiness;
        FlatShading = source.FlatShading;
        AlphaCutoff = source.AlphaCutoff;
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Color Emission { get; set; } = Color.Black;
    public bool Unlit { get; set; }
    public BlendMode Blend { get; set; }
    public bool DoubleSided { get; set; }
    public bool ReceivesFog { get; set; } = true;
    public float Glossiness { get; set; }

    /// <summary>
    /// One normal per pixel from the triangle itself, whatever the mesh's normals say (for meshes with shared,
    /// smooth corners that should still look faceted). Meshes built with a normal per face look flat without it, cheaper.
    /// </summary>
    public bool FlatShading { get; set; }

    /// <summary>Pixels with less alpha are not drawn (leaves, cut-out decals); 0 keeps all.</summary>
    public float AlphaCutoff { get; set; }
}

/// <summary>A font by name; the backend resolves it to glyphs. Null text fonts mean the default font.</summary>
public sealed class Font(string name)
{
    public string Name { get; } = name;
    public override string ToString() => $"Font '{Name}'";
}

/// <summary>Measures text the way the backend will draw it; headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text at a font size.</summary>
    System.Numerics.Vector2 Measure(string text, Font? font, float fontSize);

    /// <summary>The same for part of a string; a measurer that can reads it in place rather than as a new string.</summary>
    System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, Font? font, float fontSize) => Measure(text.ToString(), font, fontSize);
}

/// <summary>A measure for headless runs: every glyph is 0.55 of the size wide.</summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public System.Numerics.Vector2 Measure(string text, Font? font, float fontSize) => Measure(text.AsSpan(), font, fontSize);

    public System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, Font? font, float fontSize) =>
        new(text.Length * fontSize * 0.55f, fontSize * 1.2f);
}

public static class TextMetrics
{
    /// <summary>The backend replaces this with its real font measure.</summary>
    public static ITextMeasurer Measurer { get; set; } = new EstimatingTextMeasurer();
}
