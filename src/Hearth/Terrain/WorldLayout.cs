using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hearth.Terrain;

/// <summary>
/// The authored description of a world's land: size, seed, one water height, the sea around the edge, and
/// placed hills, lakes and flats (village sites). Loaded from a JSON file; every field has a usable default.
/// </summary>
public sealed class WorldLayout
{
    public int Seed { get; set; } = 1;

    /// <summary>Edge of the square world in metres; the world spans [-Size/2, Size/2] on X and Z.</summary>
    public float Size { get; set; } = 1024f;

    /// <summary>Distance between height samples in metres.</summary>
    public float CellSize { get; set; } = 2f;

    /// <summary>The one surface height shared by the sea and every lake.</summary>
    public float WaterHeight { get; set; }

    /// <summary>Height of open land away from every feature, before noise.</summary>
    public float BaseHeight { get; set; } = 6f;

    /// <summary>Width of the sea along the world's edge (the shore lies this far in); 0 for no sea.</summary>
    public float SeaBorder { get; set; } = 110f;

    public float SeaDepth { get; set; } = 18f;

    /// <summary>How far the coastline wanders in and out, in metres.</summary>
    public float CoastNoise { get; set; } = 35f;

    public float NoiseAmplitude { get; set; } = 3f;

    /// <summary>Wavelength of the broadest noise octave in metres.</summary>
    public float NoiseScale { get; set; } = 160f;

    public int NoiseOctaves { get; set; } = 4;

    /// <summary>Land up to this height above the water is shore (sand).</summary>
    public float ShoreHeight { get; set; } = 1.2f;

    /// <summary>Slopes steeper than this (degrees) are rock.</summary>
    public float RockSlope { get; set; } = 34f;

    /// <summary>Land higher than this above the water is highland.</summary>
    public float HighlandHeight { get; set; } = 32f;

    /// <summary>Share of the grass land (0..1) that the forest noise marks as forest.</summary>
    public float ForestCover { get; set; } = 0.3f;

    /// <summary>Heights are kept within these limits (the walkable world lies between 60 and -140).</summary>
    public float MinHeight { get; set; } = -120f;
    public float MaxHeight { get; set; } = 55f;

    /// <summary>Extra hills scattered by the seed, besides the placed ones.</summary>
    public int RandomHills { get; set; } = 10;
    public float RandomHillHeight { get; set; } = 22f;
    public float RandomHillRadius { get; set; } = 70f;

    public List<LayoutHill> Hills { get; set; } = new();
    public List<LayoutLake> Lakes { get; set; } = new();
    public List<LayoutFlat> Flats { get; set; } = new();

    public float MinX => -Size * 0.5f;
    public float MinZ => -Size * 0.5f;

    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>Reads a layout; a malformed file or an impossible value throws <see cref="FormatException"/> naming the field.</summary>
    public static WorldLayout FromJson(string json, string source = "layout")
    {
        WorldLayout? layout;
        try
        {
            layout = JsonSerializer.Deserialize<WorldLayout>(json, options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: {e.Message}", e);
        }
        if (layout is null) throw new FormatException($"{source}: empty layout");
        layout.Validate(source);
        return layout;
    }

    public string ToJson() => JsonSerializer.Serialize(this, options);

    public void Validate(string source = "layout")
    {
        void Fail(string field, string why) => throw new FormatException($"{source}: '{field}' {why}");
        if (!(Size > 0)) Fail(nameof(Size), "must be positive");
        if (!(CellSize > 0)) Fail(nameof(CellSize), "must be positive");
        if (Size / CellSize > 4096) Fail(nameof(CellSize), $"gives {Size / CellSize:0} cells a side; at most 4096");
        if (SeaBorder < 0 || SeaBorder * 2 >= Size) Fail(nameof(SeaBorder), "must be between 0 and half the size");
        if (NoiseOctaves is < 0 or > 10) Fail(nameof(NoiseOctaves), "must be 0 to 10");
        if (!(NoiseScale > 0)) Fail(nameof(NoiseScale), "must be positive");
        if (MinHeight >= MaxHeight) Fail(nameof(MinHeight), "must be below MaxHeight");
        if (WaterHeight <= MinHeight || WaterHeight >= MaxHeight) Fail(nameof(WaterHeight), "must lie between MinHeight and MaxHeight");
        for (int i = 0; i < Hills.Count; i++)
            if (!(Hills[i].Radius > 0)) Fail($"{nameof(Hills)}[{i}].{nameof(LayoutHill.Radius)}", "must be positive");
        for (int i = 0; i < Lakes.Count; i++)
        {
            if (!(Lakes[i].Radius > 0)) Fail($"{nameof(Lakes)}[{i}].{nameof(LayoutLake.Radius)}", "must be positive");
            if (!(Lakes[i].Depth > 0)) Fail($"{nameof(Lakes)}[{i}].{nameof(LayoutLake.Depth)}", "must be positive");
        }
        for (int i = 0; i < Flats.Count; i++)
        {
            if (!(Flats[i].Radius > 0)) Fail($"{nameof(Flats)}[{i}].{nameof(LayoutFlat.Radius)}", "must be positive");
            if (Flats[i].Height is float fh && fh <= WaterHeight) Fail($"{nameof(Flats)}[{i}].{nameof(LayoutFlat.Height)}", "must be above the water");
        }
    }
}

/// <summary>A rounded hill of <see cref="Height"/> metres above the land, <see cref="Radius"/> wide.</summary>
public sealed class LayoutHill
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Radius { get; set; } = 60f;
    public float Height { get; set; } = 20f;
}

/// <summary>A lake whose shoreline is a circle of <see cref="Radius"/>, <see cref="Depth"/> metres deep in the middle.</summary>
public sealed class LayoutLake
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Radius { get; set; } = 40f;
    public float Depth { get; set; } = 6f;
}

/// <summary>A level site (a village or town) blended into the land around it.</summary>
public sealed class LayoutFlat
{
    public string Name { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }
    public float Radius { get; set; } = 40f;

    /// <summary>Width of the slope joining the flat to the land around.</summary>
    public float Blend { get; set; } = 25f;

    /// <summary>Absolute height; by default the land height at the centre, kept above the shore.</summary>
    public float? Height { get; set; }
}
