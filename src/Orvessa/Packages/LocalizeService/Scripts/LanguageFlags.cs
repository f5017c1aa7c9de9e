/*
 * Draws eight flags from formulas instead of image files. FillMissing is the entry: its first call
 * makes the lazy array run Paint once per flag, and later calls reuse the same sprites. Paint asks
 * a Pattern, a function from position to colour, for samples of each pixel and averages them.
 * Patterns with round or slanted shapes first rescale x by 1.5, so that distances are equal both
 * ways.
 */
using Hearth;
using Hearth.Rendering;

namespace Vantorin.Localization;

/// <summary>The flag pictures of the language selector, painted at start (3:2, smoothed edges).</summary>
public static class LanguageFlags
{
    /// <summary>
    /// Keep the two sizes at 3:2, as the patterns assume that ratio; another one would stretch
    /// discs and stars.
    /// </summary>
    public const int WIDTH = 96;
    public const int HEIGHT = 64;

    private static readonly Color Red = Color.FromHex("#D52B1E");
    private static readonly Color White = Color.White;
    private static readonly Color Navy = Color.FromHex("#012169");

    // Painted once per run; the pictures never change.
    private static readonly Lazy<Sprite[]> Painted = new(() => new[]
    {
        Paint("flagEnglish", English),
        Paint("flagRussian", Stripes(false, White, Color.FromHex("#0039A6"), Color.FromHex("#D52B1E"))),
        Paint("flagPortuguese", Brazilian),
        Paint("flagSpanish", (_, y) => y < 0.25f || y >= 0.75f ? Color.FromHex("#AA151B") : Color.FromHex("#F1BF00")),
        Paint("flagGerman", Stripes(false, Color.Black, Color.FromHex("#DD0000"), Color.FromHex("#FFCE00"))),
        Paint("flagFrench", Stripes(true, Color.FromHex("#0055A4"), White, Color.FromHex("#EF4135"))),
        Paint("flagChinese", Chinese),
        Paint("flagHindi", Indian),
    });

    /// <summary>Gives the service a painted flag for every language that has none set.</summary>
    public static void FillMissing(LocalizationService service)
    {
        // The indices follow the order of the Painted array, so change both together. A flag that
        // is already set is kept.
        var flags = Painted.Value;
        service.englishFlag ??= flags[0];
        service.russianFlag ??= flags[1];
        service.portugueseAndBrazilianFlag ??= flags[2];
        service.spanishFlag ??= flags[3];
        service.germanFlag ??= flags[4];
        service.frenchFlag ??= flags[5];
        service.chineseFlag ??= flags[6];
        service.hindiFlag ??= flags[7];
    }

    /// <summary>Colour at (x, y), both 0..1 from the top-left corner, with x across the 3:2 width.</summary>
    private delegate Color Pattern(float x, float y);

    private static Sprite Paint(string name, Pattern pattern)
    {
        var texture = new Texture2D(WIDTH, HEIGHT) { Name = name, Repeat = false };
        const int samples = 3;
        for (var py = 0; py < HEIGHT; py++)
        {
            for (var px = 0; px < WIDTH; px++)
            {
                float r = 0, g = 0, b = 0;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        // Samples sit at 1/6, 1/2 and 5/6 of the pixel each way. If three of the
                        // nine fall on white and six on black, the pixel becomes one-third grey.
                        var c = pattern((px + (sx + 0.5f) / samples) / WIDTH, (py + (sy + 0.5f) / samples) / HEIGHT);
                        r += c.R;
                        g += c.G;
                        b += c.B;
                    }
                }

                const float n = samples * samples;
                texture.SetPixel(px, py, new Color(r / n, g / n, b / n));
            }
        }

        texture.Apply();
        return new Sprite(texture);
    }

    /// <summary>
    /// Vertical means bands side by side, chosen by x; otherwise they are stacked and chosen by y.
    /// </summary>
    private static Pattern Stripes(bool vertical, Color first, Color second, Color third) => (x, y) =>
    {
        var t = vertical ? x : y;
        return t < 1f / 3f ? first : t < 2f / 3f ? second : third;
    };

    private static Color English(float x, float y)
    {
        // Work in flag units: 1.5 wide, 1 high.
        var u = x * 1.5f;
        // The distance to the nearer diagonal, measured straight up or down, not at right angles
        // to it; the limits below are in that measure.
        var diagonal = MathF.Min(MathF.Abs(y - u / 1.5f), MathF.Abs(y - (1f - u / 1.5f)));
        // The tests run from the top layer down: red cross, its white border, red diagonals, their
        // white border, then navy. Testing the diagonals sooner would draw them over the cross.
        if (MathF.Abs(u - 0.75f) < 0.1f || MathF.Abs(y - 0.5f) < 0.1f)
        {
            return Red;
        }

        if (MathF.Abs(u - 0.75f) < 0.17f || MathF.Abs(y - 0.5f) < 0.17f)
        {
            return White;
        }

        if (diagonal < 0.035f)
        {
            return Red;
        }

        return diagonal < 0.1f ? White : Navy;
    }

    private static Color Brazilian(float x, float y)
    {
        var u = (x - 0.5f) * 1.5f;
        var v = y - 0.5f;
        if (u * u + v * v < 0.21f * 0.21f)
        {
            return Color.FromHex("#002776");
        }

        // Inside a rhombus of half-width 0.62 and half-height 0.41, the two shares add up to at
        // most 1: u = 0.31 and v = 0.205 lie just on the edge.
        return MathF.Abs(u) / 0.62f + MathF.Abs(v) / 0.41f <= 1f ? Color.FromHex("#FEDF00") : Color.FromHex("#009B3A");
    }

    private static Color Chinese(float x, float y)
    {
        var u = x * 1.5f;
        var gold = Color.FromHex("#FFDE00");
        if (InStar(u, y, 0.25f, 0.25f, 0.15f, 0f))
        {
            return gold;
        }

        (float X, float Y)[] small = { (0.5f, 0.1f), (0.6f, 0.2f), (0.6f, 0.35f), (0.5f, 0.45f) };
        foreach (var (sx, sy) in small)
        {
            // The small stars each point at the big one.
            var turn = MathF.Atan2(0.25f - sy, 0.25f - sx) + MathF.PI / 2f;
            // Atan2 measures from the x axis but InStar turns from straight up, hence the added
            // quarter turn.
            if (InStar(u, y, sx, sy, 0.05f, turn))
            {
                return gold;
            }
        }

        return Color.FromHex("#EE1C25");
    }

    private static Color Indian(float x, float y)
    {
        var u = (x - 0.5f) * 1.5f;
        var v = y - 0.5f;
        var r = MathF.Sqrt(u * u + v * v);
        var navy = Color.FromHex("#06038D");
        if (r < 0.14f && (r > 0.12f || r < 0.025f))
        {
            return navy;
        }

        if (r < 0.12f)
        {
            // 24 spokes.
            var a = MathF.Atan2(v, u) / (2f * MathF.PI) * 24f;
            // Here a counts in spokes, so its distance from a whole number is an angle.
            // Multiplying by r turns that into a width, which keeps spokes equally thick instead
            // of widening outward.
            if (MathF.Abs(a - MathF.Round(a)) * r < 0.006f)
            {
                return navy;
            }
        }

        return y < 1f / 3f ? Color.FromHex("#FF9933") : y < 2f / 3f ? White : Color.FromHex("#138808");
    }

    /// <summary>Inside a five-pointed star of outer radius <paramref name="radius"/>, one point turned by <paramref name="turn"/> from straight up.</summary>
    private static bool InStar(float x, float y, float cx, float cy, float radius, float turn)
    {
        if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > radius * radius)
        {
            return false;
        }

        // Ten corners, points and inner corners in turn; a crossing count tells inside from outside.
        var inside = false;
        // j trails i by one and starts at 9, so the edge that closes the outline is tested too.
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var (xi, yi) = Corner(i);
            var (xj, yj) = Corner(j);
            // The first test lets through only edges that span this y, so yj - yi cannot be zero
            // in the division. Each crossing to the right of the point flips the result; an odd
            // number means inside.
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi)
            {
                inside = !inside;
            }
        }

        return inside;

        (float, float) Corner(int k)
        {
            var r = k % 2 == 0 ? radius : radius * 0.382f;
            var a = turn + k * MathF.PI / 5f;
            // Y grows downward, so the cosine is subtracted: corner 0 with no turn lies straight
            // above the centre.
            return (cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }
    }
}
