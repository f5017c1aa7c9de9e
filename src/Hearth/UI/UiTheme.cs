/*
 * Supplies the interface's shared look as static values: colours, sizes, button tints and three
 * sprites that an image's colour can tint. Each sprite is drawn in code at its first read and then
 * shared by its users. The shape routines under Generated visit every pixel, turn the share of it
 * that the shape covers into alpha, and finish with Apply. Landscape paints opaque colours instead
 * and is not cached, so each call makes a new texture.
 */
using Hearth.Rendering;

namespace Hearth.UI;

/// <summary>The house style: warm parchment panels, amber actions, dark ink text, soft shadows.</summary>
public static class UiTheme
{
    public static readonly Color Ink = Color.FromHex("#3a2a1e");
    public static readonly Color InkSoft = Color.FromHex("#7a6350");
    public static readonly Color Paper = Color.FromHex("#fbf4e8");
    public static readonly Color PaperDeep = Color.FromHex("#f1e2cb");
    public static readonly Color PaperEdge = Color.FromHex("#dcc4a2");
    public static readonly Color Light = Color.FromHex("#fff9f0");
    public static readonly Color Amber = Color.FromHex("#ea9236");
    public static readonly Color AmberDeep = Color.FromHex("#cf6c1e");
    public static readonly Color Teal = Color.FromHex("#3f918a");
    public static readonly Color TealDeep = Color.FromHex("#2d6f69");
    public static readonly Color Ember = Color.FromHex("#d0533e");
    public static readonly Color EmberDeep = Color.FromHex("#a93a2a");
    public static readonly Color Leaf = Color.FromHex("#72a948");
    public static readonly Color Sky = Color.FromHex("#4f9fd0");
    public static readonly Color Track = Color.FromHex("#e4d0b3");
    public static readonly Color Shade = new(0.23f, 0.14f, 0.08f, 0.28f);

    /// <summary>The ring around the keyboard and gamepad selection.</summary>
    public static readonly Color Focus = Color.FromHex("#fff6df");
    public static readonly Color FocusEdge = Color.FromHex("#b8561c");

    public const float Radius = 18f;
    public const float ButtonRadius = 14f;
    public const float BodySize = 26f;
    public const float TitleSize = 34f;

    /// <summary>Tints for buttons on warm colours: hover lifts, press sinks, disabled greys out.</summary>
    public static readonly ColorBlock ButtonColors = new(
        Color.White, new Color(1.07f, 1.05f, 1.02f), new Color(0.86f, 0.82f, 0.78f), new Color(1.1f, 1.07f, 1.02f),
        new Color(0.78f, 0.76f, 0.74f, 0.55f), 0.08f);

    /// <summary>
    /// Filled at the first read of the matching property and kept after that, so a change to one of
    /// these sprites shows wherever it is used.
    /// </summary>
    private static Sprite? disc, star, frame;

    /// <summary>A white disc with a soft edge, for knobs, round badges and radial gauges.</summary>
    public static Sprite Disc => disc ??= new Sprite(Generated.Disc(96)) { Name = "ui-disc" };

    /// <summary>A white five-pointed star.</summary>
    public static Sprite Star => star ??= new Sprite(Generated.Star(96)) { Name = "ui-star" };

    /// <summary>A rounded frame with 20-pixel borders for nine-slice drawing.</summary>
    public static Sprite Frame => frame ??= new Sprite(Generated.Frame(64, 20)) { Name = "ui-frame", Border = (20, 20, 20, 20) };

    /// <summary>Pictures drawn in code, so the toolkit has its own shapes without any files.</summary>
    public static class Generated
    {
        public static Texture2D Disc(int size)
        {
            var t = new Texture2D(size, size) { Name = "disc", Repeat = false };
            // One pixel short of half the size, so the soft edge ends inside the texture: 96
            // pixels give a radius of 47, and the outermost pixel centres, 47.5 away, come out
            // clear.
            float r = size * 0.5f - 1f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = x + 0.5f - size * 0.5f, dy = y + 0.5f - size * 0.5f;
                    // The edge fades over one pixel: with a radius of 47, alpha is 1 at distance
                    // 46.5, 0.5 at 47 and 0 at 47.5.
                    float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                    t.SetPixel(x, y, new Color(1, 1, 1, a));
                }
            t.Apply();
            return t;
        }

        public static Texture2D Star(int size)
        {
            var t = new Texture2D(size, size) { Name = "star", Repeat = false };
            // Nine samples per pixel give ten alpha levels, from 0 to 9/9, which smooths the
            // slanted edges.
            const int samples = 3;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    int inside = 0;
                    for (int sy = 0; sy < samples; sy++)
                        for (int sx = 0; sx < samples; sx++)
                        {
                            float px = (x + (sx + 0.5f) / samples) / size * 2f - 1f;
                            float py = 1f - (y + (sy + 0.5f) / samples) / size * 2f;
                            // The offset lowers the star so it sits near the middle: its top point
                            // reaches 0.86 and its two lower points about -0.80, instead of 0.92
                            // and -0.74.
                            if (InStar(px, py + 0.06f)) inside++;
                        }
                    t.SetPixel(x, y, new Color(1, 1, 1, inside / (float)(samples * samples)));
                }
            t.Apply();
            return t;
        }

        private static bool InStar(float x, float y)
        {
            // Polar test against a star outline with rounded inner joints.
            float r = MathF.Sqrt(x * x + y * y);
            // With x as the first argument the angle is measured from straight up, which puts one
            // point of the star at the top.
            float a = MathF.Atan2(x, y);
            float sector = MathF.PI * 2f / 5f;
            // Folds the angle into one of five sectors: 1 at a point's tip, 0 midway between two
            // points. The second remainder is needed because % keeps the sign: -10 degrees becomes
            // 62, then |62 - 36| / 36, about 0.72.
            float local = MathF.Abs(((a % sector) + sector) % sector - sector * 0.5f) / (sector * 0.5f);
            float edge = 0.42f + (0.92f - 0.42f) * MathF.Pow(local, 1.6f);
            return r <= edge;
        }

        public static Texture2D Frame(int size, int border)
        {
            var t = new Texture2D(size, size) { Name = "frame", Repeat = false };
            // Less than the border, so the rounded corner lies in the part that nine-slice drawing
            // does not stretch: border 20 gives radius 16, plus the one-pixel margin, 17 in all.
            float radius = border * 0.8f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float d = RoundedDistance(x + 0.5f, y + 0.5f, size, radius);
                    float outer = Math.Clamp(-d + 0.5f, 0f, 1f);
                    // Blends from the white middle to the tan rim between 6.5 and 5.5 pixels
                    // inside the outline, so the rim is about six pixels wide.
                    float ring = Math.Clamp(d + 6.5f, 0f, 1f);
                    var c = Color.Lerp(Color.White, new Color(0.85f, 0.78f, 0.68f), ring);
                    t.SetPixel(x, y, c.WithAlpha(outer));
                }
            t.Apply();
            return t;
        }

        /// <summary>
        /// Signed distance in pixels to a rounded square set one pixel inside the texture: negative
        /// inside, 0 on the outline, positive outside. For size 64 the centre gives -15 - 16 = -31
        /// at radius 16.
        /// </summary>
        private static float RoundedDistance(float x, float y, int size, float radius)
        {
            float hx = size * 0.5f - 1f, hy = size * 0.5f - 1f;
            float qx = MathF.Abs(x - size * 0.5f) - (hx - radius);
            float qy = MathF.Abs(y - size * 0.5f) - (hy - radius);
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        }

        /// <summary>Rolling hills under a sky, for showing raw images and texture windows.</summary>
        public static Texture2D Landscape(int width, int height)
        {
            var t = new Texture2D(width, height) { Name = "landscape" };
            var skyTop = Color.FromHex("#8cc5e8");
            var skyLow = Color.FromHex("#f6d9a8");
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    float u = x / (float)width, v = y / (float)height;
                    var c = Color.Lerp(skyTop, skyLow, v);
                    // Row 0 is the top of the picture, so a larger v is lower down. The far ridge
                    // stays between 0.46 and 0.64 and the near one between 0.62 and 0.82; the near
                    // hills are painted second and win where both apply.
                    float far = 0.55f + 0.06f * MathF.Sin(u * 9f) + 0.03f * MathF.Sin(u * 23f + 1f);
                    float near = 0.72f + 0.08f * MathF.Sin(u * 5f + 2f) + 0.02f * MathF.Sin(u * 31f);
                    if (v > far) c = Color.Lerp(Color.FromHex("#7fa66a"), Color.FromHex("#5d8a55"), (v - far) * 3f);
                    if (v > near) c = Color.Lerp(Color.FromHex("#5c8f3e"), Color.FromHex("#3f6b2c"), (v - near) * 3f);
                    // The sun has a radius of about 0.063 and reaches down to v 0.28, above both
                    // ridges. Since u and v are scaled separately, it is round only on a square
                    // texture.
                    float sx = u - 0.78f, sy = v - 0.22f;
                    if (sx * sx + sy * sy < 0.004f) c = Color.FromHex("#fff1c2");
                    t.SetPixel(x, y, c);
                }
            t.Apply();
            return t;
        }
    }
}
