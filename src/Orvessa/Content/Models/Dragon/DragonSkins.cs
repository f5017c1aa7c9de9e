/*
 * Holds the skin catalogue and turns an entry into a painted texture on a shared material.
 * Material looks up its cache by breed and skin number; on a miss it fetches the entry through
 * Get, which checks the skin number, and has Paint compute the texture from a function of u and v.
 * Paint and CellUv share one layout, a body map above a strip of flat colours, so mesh UVs and
 * painted pixels must change together. Breed and skin numbers are positions in the catalogue, so
 * reordering it changes which skin a number selects.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Hearth.Rendering.Procedural;

namespace Vantorin.Content.Models.Dragon;

/// <summary>
/// Selects a case in Paint. That switch has no default, so a value without a case would show just
/// the plain blend from back to belly.
/// </summary>
public enum SkinPattern { Gradient, Scales, Stripes, Spots, Bands, Speckle, Ridgeline, Patches }

/// <summary>One skin: the colours of back, belly and details, and the pattern painted over them.</summary>
public sealed record DragonSkin(string Name, Color Back, Color Belly, Color Accent, Color Horn, Color Membrane, Color Eye, SkinPattern Pattern, int Seed);

/// <summary>
/// Skin textures. The top 56 rows are the body map (u runs along the body and repeats, v runs from the spine at 0 to
/// the belly at <see cref="BodyVMax"/>); the bottom 8 rows are a palette of flat cells for details.
/// </summary>
public static class DragonSkins
{
    /// <summary>
    /// The palette limits in Paint and CellUv, 56 and 60, are written for this size, as is the 64
    /// in the Speckle case.
    /// </summary>
    public const int TextureSize = 64;
    /// <summary>
    /// 0.86 × 64 is about row 55, just short of the palette that starts at row 56 (v = 0.875). The
    /// gap keeps belly UVs off the palette colours.
    /// </summary>
    public const float BodyVMax = 0.86f;
    /// <summary>
    /// Matches the length of each list in the catalogue. Get checks against the list itself, so
    /// this number has to be kept in step by hand.
    /// </summary>
    public const int SkinsPerBreed = 11;

    /// <summary>
    /// The numeric value is the palette column, used by both CellUv and Paint. Eye is 2, so its u
    /// is 2.5 / 8 = 0.3125, and Paint gets back (int)(0.3125 × 8) = 2. Eight cells fill the width;
    /// a ninth would have a u above 1.
    /// </summary>
    public enum Cell { Horn, Claw, Eye, Membrane, Teeth, Belly, Back, Accent }

    /// <summary>
    /// Keyed by breed, then skin. Dragons with the same pair share one material object, so changing
    /// a property on it shows on all of them.
    /// </summary>
    private static readonly ConcurrentDictionary<(int, int), Material> materials = new();

    /// <summary>The UV of a palette cell (the centre of its 8×8 block in row 56..63).</summary>
    public static Vector2 CellUv(Cell cell) => new(((int)cell + 0.5f) / 8f, 60f / TextureSize);

    public static DragonSkin Get(int breed, int skin)
    {
        // A breed outside the catalogue throws IndexOutOfRangeException here, before the skin
        // number is checked.
        var list = ForBreed(breed);
        // The cast to uint covers both ends in one test: -1 becomes 4294967295, which is not below
        // the list length, so it throws like a number that is too high.
        return (uint)skin < (uint)list.Count ? list[skin] : throw new ArgumentOutOfRangeException(nameof(skin), $"Breed {breed} has no skin {skin}");
    }

    /// <summary>
    /// The order of the catalogue must follow the breed indices of DragonBreeds, because Material
    /// passes one number to both.
    /// </summary>
    public static IReadOnlyList<DragonSkin> ForBreed(int breed) => catalogue[breed];

    /// <summary>The skin's material: white, carrying the generated texture. One material per skin, shared.</summary>
    public static Material Material(int breed, int skin) => materials.GetOrAdd((breed, skin), key =>
    {
        // Runs on a cache miss. Concurrent first requests may each paint a texture, but GetOrAdd
        // stores one material and returns it to all callers. If Get throws, nothing is cached.
        var s = Get(key.Item1, key.Item2);
        return new Material($"Skin.{DragonBreeds.Get(key.Item1).Name}.{key.Item2}") { MainTexture = Paint(s), Glossiness = 0.15f };
    });

    public static Texture2D Paint(DragonSkin s) => Patterns.Generate("Skin." + s.Name, TextureSize, TextureSize, (u, v) =>
    {
        // Rows from 56 on return a flat colour at once, so no pattern reaches the palette.
        if (v * TextureSize >= 56)
        {
            // Min keeps u = 1, which would give column 8, in the last cell.
            return (Cell)Math.Min(7, (int)(u * 8)) switch
            {
                Cell.Horn => s.Horn,
                Cell.Claw => ModelKit.Shade(s.Horn, 0.7f),
                Cell.Eye => s.Eye,
                Cell.Membrane => s.Membrane,
                Cell.Teeth => new Color(0.95f, 0.92f, 0.82f),
                Cell.Belly => s.Belly,
                Cell.Back => s.Back,
                _ => s.Accent,
            };
        }
        // Stretches v so that the belly edge is 1: v = 0.43 gives 0.5. The strip between 0.86 and
        // the palette clamps to 1 and takes the belly end.
        float bv = Math.Clamp(v / BodyVMax, 0f, 1f);
        // Back colour on top, belly colour underneath, a short blend on the flanks.
        float t = Smooth(0.45f, 0.8f, bv);
        // Pure back colour up to bv 0.45, pure belly from 0.8, and an even mix at 0.625. Most
        // patterns below then modify this colour.
        var c = Color.Lerp(s.Back, s.Belly, t);
        switch (s.Pattern)
        {
            case SkinPattern.Gradient:
                // Replaces the blend above with a wider one, from a shaded back colour at 0.05 to
                // the belly at 0.95. Neither accent nor seed plays a part.
                c = Color.Lerp(ModelKit.Shade(s.Back, 0.75f), s.Belly, Smooth(0.05f, 0.95f, bv));
                break;
            case SkinPattern.Scales:
                float sc = Patterns.Scales(u, v, 8, 14);
                // The factor runs from 0.78 at sc = 0 to 1.08 at sc = 1, so the pattern varies
                // brightness and leaves the accent unused.
                c = ModelKit.Shade(c, 0.78f + 0.3f * sc);
                break;
            case SkinPattern.Stripes:
                // Six whole sine periods per unit of u keep the sine in phase where the map
                // repeats; the seeded noise shifts the phase to make the stripes waver.
                float st = MathF.Sin((u * 6f + Patterns.Noise(u, v, 4, s.Seed) * 0.6f) * MathF.Tau);
                // Above 0.35 the sine covers about 39% of each period, so stripes are narrower
                // than the gaps. The bv limit keeps them off the belly.
                if (st > 0.35f && bv < 0.7f) c = Color.Lerp(c, s.Accent, 0.85f);
                break;
            case SkinPattern.Spots:
                if (Patterns.Cells(u, v, 6, s.Seed) < 0.28f && bv < 0.75f) c = s.Accent;
                break;
            case SkinPattern.Bands:
                // Of eight equal slices, 0, 2, 4 and 6 are tinted. The even count lets plain slice
                // 7 meet tinted slice 0 at the repeat; an odd count would join two tinted ones.
                if (((int)(u * 8f)) % 2 == 0 && bv < 0.6f) c = Color.Lerp(c, s.Accent, 0.7f);
                break;
            case SkinPattern.Speckle:
                // Hashes whole texel coordinates, so each texel is decided alone. There is no bv
                // limit, so specks also fall on the belly.
                if (Patterns.Hash01((int)(u * 64), (int)(v * 64), s.Seed) > 0.82f) c = ModelKit.Shade(Color.Lerp(c, s.Accent, 0.6f), 1.1f);
                break;
            case SkinPattern.Ridgeline:
                // The lower edge of the spine stripe waves between bv 0.12 and 0.24, four whole
                // times per unit of u, so it meets itself at the repeat.
                if (bv < 0.18f + 0.06f * MathF.Sin(u * MathF.Tau * 4)) c = s.Accent;
                break;
            case SkinPattern.Patches:
                if (Patterns.Noise(u, v, 5, s.Seed) > 0.58f) c = Color.Lerp(c, s.Accent, 0.8f);
                break;
        }
        // Makes body pixels opaque whatever alpha the mixing left. Palette colours have already
        // returned and keep their own alpha.
        return c with { A = 1f };
    });

    /// <summary>
    /// Eases from 0 at a to 1 at b with a flat slope at both ends. For example, Smooth(0.45, 0.8,
    /// 0.5) has t ≈ 0.143 and returns about 0.055. Needs a &lt; b, since equal bounds divide by
    /// zero.
    /// </summary>
    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// The six colours are adjacent strings, so swapping two still compiles; keep the order back,
    /// belly, accent, horn, membrane, eye. The seed affects Stripes, Spots, Speckle and Patches
    /// alone.
    /// </summary>
    private static DragonSkin S(string name, string back, string belly, string accent, string horn, string membrane, string eye, SkinPattern p, int seed) =>
        new(name, Color.FromHex(back), Color.FromHex(belly), Color.FromHex(accent), Color.FromHex(horn), Color.FromHex(membrane), Color.FromHex(eye), p, seed);

    // Breed 0's skins 3, 5, 7 and 10 are the element skins (Nature, Ice, Fire, Air) the creation screen offers.
    private static readonly IReadOnlyList<DragonSkin>[] catalogue =
    {
        new[]
        {
            S("Green", "#3f7a3a", "#c9c48a", "#2b5a2a", "#e8dcc0", "#5f8f4a", "#ffd23a", SkinPattern.Scales, 1),
            S("Brown", "#7a5532", "#d8b98a", "#4e3520", "#efe3c8", "#8a6a48", "#ffb02a", SkinPattern.Stripes, 2),
            S("Grey", "#6c7078", "#b9bcc2", "#454850", "#d8d8d0", "#80848c", "#7fd0ff", SkinPattern.Speckle, 3),
            S("Nature", "#4f9a2e", "#d9e07a", "#2e6b1e", "#8a6a3a", "#7fbf4a", "#f4ff6a", SkinPattern.Patches, 4),
            S("Sand", "#c9a86a", "#f2e2b8", "#9a7a44", "#fff4dc", "#d8bc84", "#3a9a3a", SkinPattern.Spots, 5),
            S("Ice", "#8fc4e8", "#eef8ff", "#5a9ccc", "#ffffff", "#b8e0f8", "#3a6aff", SkinPattern.Gradient, 6),
            S("Black", "#24242a", "#5a5560", "#5a1a6a", "#c8c0b0", "#3a3442", "#ff3a2a", SkinPattern.Ridgeline, 7),
            S("Fire", "#c0301c", "#f7b048", "#ff7a1a", "#2a1a14", "#e0602a", "#ffe03a", SkinPattern.Scales, 8),
            S("Purple", "#6a3a9a", "#d0b0e8", "#3a1a6a", "#f0e0ff", "#8a5ab8", "#ffd0ff", SkinPattern.Bands, 9),
            S("Gold", "#d8a81c", "#fff0a0", "#a8700c", "#fff8e0", "#e8c450", "#c0300c", SkinPattern.Scales, 10),
            S("Air", "#e8f0f8", "#ffffff", "#8ab8e8", "#b8c8d8", "#d0e4f8", "#2a8aff", SkinPattern.Stripes, 11),
        },
        new[]
        {
            S("Rust", "#8a3a1a", "#d8a070", "#5a2010", "#e8d8b0", "#a05030", "#ffcc20", SkinPattern.Spots, 21),
            S("Slate", "#4a5260", "#a0a8b4", "#2a3038", "#e0d8c8", "#5a6270", "#ff8a20", SkinPattern.Scales, 22),
            S("Moss", "#4a6a2a", "#b8c080", "#2a4018", "#d8c8a0", "#6a8a40", "#ffe040", SkinPattern.Patches, 23),
            S("Clay", "#a86040", "#e8c0a0", "#704028", "#f8ecd8", "#b87858", "#40c0ff", SkinPattern.Bands, 24),
            S("Obsidian", "#18161c", "#403848", "#c02818", "#a09890", "#2a2630", "#ff5010", SkinPattern.Ridgeline, 25),
            S("Frost", "#a8c8e0", "#f0f8ff", "#6888b0", "#ffffff", "#c8e0f0", "#1040c0", SkinPattern.Speckle, 26),
            S("Ember", "#a02010", "#f0a030", "#ffd040", "#301810", "#c04020", "#fff060", SkinPattern.Stripes, 27),
            S("Bronze", "#a87830", "#e8cc80", "#704818", "#fff0c8", "#b88c48", "#20a060", SkinPattern.Scales, 28),
            S("Ash", "#8a8480", "#d0ccc8", "#5a5450", "#f0ece8", "#9a9490", "#ff4040", SkinPattern.Gradient, 29),
            S("Jade", "#2a8a6a", "#b0e8d0", "#186048", "#e8f0e0", "#40a080", "#ffe080", SkinPattern.Spots, 30),
            S("Storm", "#3a4a6a", "#a0b0d0", "#e8e040", "#d0d8e8", "#4a5a80", "#e8f040", SkinPattern.Stripes, 31),
        },
        new[]
        {
            S("Viper", "#3a6a20", "#c8d870", "#1a3a10", "#f0e8a0", "#5a8a30", "#ff3020", SkinPattern.Bands, 41),
            S("Tiger", "#d8701c", "#f8e0b0", "#201410", "#f8f0e0", "#e08838", "#40e040", SkinPattern.Stripes, 42),
            S("Ghost", "#d8d8e0", "#ffffff", "#9898a8", "#ffffff", "#e8e8f0", "#80ffff", SkinPattern.Gradient, 43),
            S("Coral", "#e0604a", "#ffd0b8", "#a02838", "#fff0e8", "#f08070", "#2050a0", SkinPattern.Spots, 44),
            S("Night", "#1c2038", "#484e70", "#d0d8ff", "#b0b8d8", "#2a3050", "#f0f040", SkinPattern.Speckle, 45),
            S("Toxic", "#80c020", "#f0ff80", "#402060", "#e0f0a0", "#a0d840", "#d020d0", SkinPattern.Patches, 46),
            S("Copper", "#b06030", "#f0c090", "#60f0c0", "#f8e8d0", "#c07848", "#20c0a0", SkinPattern.Scales, 47),
            S("Blood", "#7a0c10", "#c84040", "#200406", "#e0d0c0", "#901820", "#ffe000", SkinPattern.Ridgeline, 48),
            S("Dune", "#c0a070", "#f0e0c0", "#806040", "#fff8e8", "#d0b488", "#a04020", SkinPattern.Stripes, 49),
            S("Glacier", "#78a8d0", "#e8f4ff", "#ffffff", "#ffffff", "#a0c8e8", "#0030a0", SkinPattern.Bands, 50),
            S("Wasp", "#e8c020", "#302810", "#181410", "#302820", "#f0d040", "#ff2020", SkinPattern.Bands, 51),
        },
        new[]
        {
            S("Reef", "#1a7a8a", "#b8f0e0", "#f0a030", "#e8f0e0", "#40a0b0", "#ffe040", SkinPattern.Spots, 61),
            S("Deep", "#142a5a", "#5a88b8", "#40e0ff", "#c8d8f0", "#204080", "#40ffff", SkinPattern.Speckle, 62),
            S("Kelp", "#3a5a20", "#a8b860", "#6a8a20", "#d8d0a0", "#5a7a30", "#ff8020", SkinPattern.Stripes, 63),
            S("Pearl", "#e8e0e8", "#ffffff", "#c8a8d0", "#ffffff", "#f0e8f0", "#a040c0", SkinPattern.Gradient, 64),
            S("Tide", "#2a6ab0", "#d0e8ff", "#ffffff", "#f0f8ff", "#4a88c8", "#ffd020", SkinPattern.Bands, 65),
            S("Eel", "#2a3020", "#6a7a50", "#a0c040", "#c0c0a0", "#3a4430", "#f0f020", SkinPattern.Ridgeline, 66),
            S("Lagoon", "#20a090", "#e0fff0", "#1a5a80", "#f0fff8", "#50c0b0", "#ff6060", SkinPattern.Scales, 67),
            S("Abyss", "#0c0c20", "#30305a", "#a040ff", "#8080a0", "#181838", "#ff40ff", SkinPattern.Spots, 68),
            S("Shell", "#d89870", "#fff0e0", "#a05838", "#fff8f0", "#e8b090", "#3080c0", SkinPattern.Stripes, 69),
            S("Storm", "#50607a", "#c0c8d8", "#f0f0ff", "#e0e8f0", "#6a7a90", "#f0ff40", SkinPattern.Patches, 70),
            S("Sunfish", "#f0c030", "#fff8d0", "#f06020", "#fff8e8", "#f8d870", "#2040a0", SkinPattern.Scales, 71),
        },
        new[]
        {
            S("Regal", "#5a1a8a", "#e8c860", "#d8a820", "#fff0c0", "#7a3aaa", "#ffe040", SkinPattern.Ridgeline, 81),
            S("Crimson", "#a01020", "#f0c080", "#e8c040", "#fff0d0", "#c02838", "#ffd020", SkinPattern.Scales, 82),
            S("Sapphire", "#1a3aa0", "#c0d0ff", "#e0e0ff", "#ffffff", "#3050c0", "#ffffff", SkinPattern.Gradient, 83),
            S("Emerald", "#108048", "#c0f0a0", "#e8d040", "#fff8d0", "#20a060", "#ffe040", SkinPattern.Scales, 84),
            S("Ivory", "#e8e0c8", "#ffffff", "#c8a860", "#d8b870", "#f0e8d8", "#4080ff", SkinPattern.Speckle, 85),
            S("Onyx", "#18141c", "#48404c", "#e0b030", "#f0d070", "#2a242e", "#ffd020", SkinPattern.Bands, 86),
            S("Rose", "#d86088", "#ffe0e8", "#a02858", "#fff0f4", "#e888a8", "#80ff80", SkinPattern.Spots, 87),
            S("Dawn", "#f08040", "#fff0b0", "#c04080", "#fff8e0", "#f8a060", "#4020a0", SkinPattern.Gradient, 88),
            S("Silver", "#a8b0b8", "#f0f4f8", "#607080", "#ffffff", "#c0c8d0", "#2060ff", SkinPattern.Scales, 89),
            S("Sunset", "#c83818", "#f8d060", "#602080", "#fff0c0", "#e06030", "#ffff80", SkinPattern.Stripes, 90),
            S("Twilight", "#3a2a6a", "#a890d0", "#f0a0e0", "#e0d8f8", "#5a4890", "#ff80e0", SkinPattern.Patches, 91),
        },
    };
}
