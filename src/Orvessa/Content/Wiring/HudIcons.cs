/*
 * Draws the interface's pictures by formula. A picture property hands Get a name, a pixel size and
 * a function giving the colour at a point; Get returns the sprite kept under that name, or has
 * Draw paint one and keeps it. The functions test a point against shapes (InPolygon, Ellipse,
 * Capsule or a formula of their own) in a square from -1 to 1 with y upwards. They must not read
 * another picture property: Get holds its lock while Draw runs them on worker threads, and a
 * second Get there would wait for that lock without end.
 */
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;

namespace Vantorin.Content.Wiring;

/// <summary>The interface's pictures, drawn in code: heart, bolt, coin, gem, pause, close, mouse, arrow, clock, dragon.</summary>
public static class HudIcons
{
    /// <summary>
    /// Finished sprites by picture name. Get reads and writes it under a lock on the dictionary
    /// itself, so new code that touches it must take the same lock.
    /// </summary>
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    private static readonly Color Gold = Color.FromHex("#f6c445");
    private static readonly Color GoldDeep = Color.FromHex("#c9851c");
    private static readonly Color Ember = Color.FromHex("#e2543f");
    private static readonly Color EmberDeep = Color.FromHex("#a6301f");
    private static readonly Color Amber = Color.FromHex("#ffc23d");
    private static readonly Color AmberDeep = Color.FromHex("#e07a12");
    private static readonly Color Sky = Color.FromHex("#7fd3f5");
    private static readonly Color SkyDeep = Color.FromHex("#2f86c4");
    private static readonly Color Dull = Color.FromHex("#b3453a");
    private static readonly Color DullDeep = Color.FromHex("#6e2620");
    private static readonly Color MouseButtonColor = Color.FromHex("#ea9236");

    // Shapes made once: a picture asks its colour function sixteen times a pixel.
    private static readonly Vector2[] BoltShape = { new(0.18f, 0.95f), new(-0.55f, -0.08f), new(-0.05f, -0.08f), new(-0.22f, -0.95f), new(0.58f, 0.12f), new(0.06f, 0.12f) };
    /// <summary>
    /// Corners go round the outline in order, in the -1 to 1 square; InPolygon joins the last one
    /// back to the first.
    /// </summary>
    private static readonly Vector2[] ArrowShape = { new(0, 0.62f), new(-0.6f, -0.42f), new(0.6f, -0.42f) };
    private static readonly Vector2[] DragonJaw = { new(0.64f, 0.27f), new(0.84f, 0.2f), new(0.82f, 0.16f), new(0.62f, 0.16f) };
    private static readonly Vector2[] DragonHorn = { new(0.58f, 0.26f), new(0.45f, 0.4f), new(0.62f, 0.28f) };
    private static readonly Vector2[] DragonTailTip = { new(-0.86f, -0.04f), new(-0.99f, 0.06f), new(-0.88f, 0.1f), new(-0.9f, 0.0f) };
    private static readonly Vector2[] DragonWing =
    {
        new(0.14f, -0.02f), new(0.26f, 0.42f), new(0.08f, 0.92f), new(-0.04f, 0.58f), new(-0.16f, 0.7f), new(-0.22f, 0.42f),
        new(-0.36f, 0.5f), new(-0.38f, 0.2f), new(-0.52f, 0.22f), new(-0.3f, -0.04f),
    };

    public static Sprite Heart => Get("heart", 96, (x, y) =>
    {
        // The outline is the curve (x² + y² - 1)³ = x²y³, where points inside give zero or less.
        // The scale and the 0.2 shift fit it to the square: on the centre line hy runs from -1 to
        // 1, which puts the tip at y = -0.96 and the notch at y = 0.64.
        float hx = x * 1.2f, hy = y * 1.25f + 0.2f;
        float a = hx * hx + hy * hy - 1f;
        bool inside = a * a * a - hx * hx * hy * hy * hy <= 0f;
        return inside ? Shade(Ember, EmberDeep, y, x, 0.35f) : Color.Clear;
    });

    /// <summary>The heart split by a jagged crack, for the game-over screen.</summary>
    public static Sprite BrokenHeart => Get("broken-heart", 128, (x, y) =>
    {
        // Sign times absolute value gives the sine back, so the middle of the crack swings
        // sideways as 0.112 · sin(9y). Points within 0.05 of it are left clear.
        float crack = 0.08f * MathF.Sign(MathF.Sin(y * 9f)) * MathF.Abs(MathF.Sin(y * 9f)) * 1.4f;
        float gap = x - crack;
        if (MathF.Abs(gap) < 0.05f)
        {
            return Color.Clear;
        }

        // Each half tests against its own shifted heart: the left one moves 0.06 left and 0.03
        // down, the right one 0.06 right and 0.02 up. Adding to the point moves the shape the
        // opposite way, hence the signs.
        float side = gap < 0 ? -0.06f : 0.06f;
        float hx = (x - side) * 1.2f, hy = (y + (gap < 0 ? 0.03f : -0.02f)) * 1.25f + 0.2f;
        float a = hx * hx + hy * hy - 1f;
        bool inside = a * a * a - hx * hx * hy * hy * hy <= 0f;
        return inside ? Shade(Dull, DullDeep, y, x, 0.25f) : Color.Clear;
    });

    public static Sprite Bolt => Get("bolt", 96, (x, y) =>
    {
        return InPolygon(BoltShape, x, y) ? Shade(Amber, AmberDeep, y, x, 0.3f) : Color.Clear;
    });

    public static Sprite Coin => Get("coin", 96, (x, y) =>
    {
        // Tested from the outside in, so each radius check only has to name its inner edge: rim
        // down to 0.8, bright ring down to 0.7, then the face with the eye.
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.95f)
        {
            return Color.Clear;
        }

        if (r > 0.8f)
        {
            return GoldDeep;
        }

        if (r > 0.7f)
        {
            return Shade(Gold, GoldDeep, y, x, 0.5f);
        }

        // A small dragon's eye pressed into the middle.
        float ex = x / 0.42f, ey = y / 0.22f;
        if (ex * ex + ey * ey <= 1f && MathF.Abs(x) < 0.42f)
        {
            return MathF.Abs(x) < 0.07f ? GoldDeep : Color.Lerp(Gold, GoldDeep, 0.45f);
        }

        return Shade(Gold, Color.Lerp(Gold, GoldDeep, 0.6f), y, x, 0.25f);
    });

    /// <summary>A joint of meat on the bone: the stored food.</summary>
    public static Sprite Meat => Get("meat", 96, (x, y) =>
    {
        // The bone sticks out to the lower right, knobbed at its end.
        float bx = x - 0.55f, by = y + 0.55f;
        bool knob = (bx - 0.12f) * (bx - 0.12f) + (by + 0.05f) * (by + 0.05f) < 0.02f || (bx + 0.05f) * (bx + 0.05f) + (by - 0.12f) * (by - 0.12f) < 0.02f;
        // Axes turned by 45 degrees: along grows towards the lower right, across is the distance
        // from that diagonal. The bone is tested before the meat, so it is drawn over it where
        // they overlap.
        float along = (x - y) * 0.7071f, across = (x + y) * 0.7071f;
        bool shaft = along > 0.2f && along < 0.8f && MathF.Abs(across) < 0.09f;
        if (knob || shaft)
        {
            return Color.FromHex("#f3ead8");
        }

        float mx = (x + 0.12f) / 0.62f, my = (y - 0.12f) / 0.5f;
        // This is the squared distance, so the dark crust that starts at 0.75 begins at about 0.87
        // of the way to the edge.
        float r = mx * mx + my * my;
        if (r > 1f)
        {
            return Color.Clear;
        }

        return r > 0.75f ? Color.FromHex("#7a2e1a") : Shade(Color.FromHex("#d0603a"), Color.FromHex("#9a3a22"), y, x, 0.35f);
    });

    public static Sprite Gem => Get("gem", 96, (x, y) =>
    {
        // A diamond: d is 0 in the middle and 1 on the outline, which meets the axes at x = ±0.7
        // and y = ±0.95. The facets come from the signs of x and y alone.
        float d = MathF.Abs(x) / 0.7f + MathF.Abs(y) / 0.95f;
        if (d > 1f)
        {
            return Color.Clear;
        }

        var c = x < 0 ? Sky : SkyDeep;
        if (y > 0)
        {
            c = Color.Lerp(c, Color.White, 0.25f);
        }

        return d > 0.86f ? Color.Lerp(c, SkyDeep, 0.6f) : c;
    });

    public static Sprite Pause => Get("pause", 64, (x, y) =>
        (MathF.Abs(x + 0.32f) < 0.16f || MathF.Abs(x - 0.32f) < 0.16f) && MathF.Abs(y) < 0.62f ? Color.White : Color.Clear);

    public static Sprite Close => Get("close", 64, (x, y) =>
    {
        // Distances from the two diagonals; 1.4142 is the square root of two, which turns the
        // differences into true lengths, so 0.12 is half a stroke's thickness.
        float a = MathF.Abs(x - y) / 1.4142f, b = MathF.Abs(x + y) / 1.4142f;
        return (a < 0.12f || b < 0.12f) && MathF.Abs(x) < 0.62f && MathF.Abs(y) < 0.62f ? Color.White : Color.Clear;
    });

    /// <summary>An arrow key's triangle pointing up; turn the image for the other directions.</summary>
    public static Sprite Arrow => Get("arrow", 64, (x, y) =>
        InPolygon(ArrowShape, x, y) ? Color.White : Color.Clear);

    public static Sprite MouseLeft => Mouse("mouse-left", MouseButton.Left);

    public static Sprite MouseRight => Mouse("mouse-right", MouseButton.Right);

    /// <summary>A mouse with its wheel button lit.</summary>
    public static Sprite MouseMiddle => Mouse("mouse-middle", MouseButton.Middle);

    public static Sprite Clock => Get("clock", 64, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.92f)
        {
            return Color.Clear;
        }

        if (r > 0.74f)
        {
            return Color.White;
        }

        // Both hands start at -0.05, a little past the centre, so they overlap there and leave no
        // notch. They show three o'clock.
        bool hand = (MathF.Abs(x) < 0.08f && y > -0.05f && y < 0.55f) || (MathF.Abs(y) < 0.08f && x > -0.05f && x < 0.42f);
        return hand ? Color.White : Color.Clear;
    });

    /// <summary>A dragon in flight seen from the side, wings raised, for the title and the loading screen.</summary>
    public static Sprite Dragon => Get("dragon", 256, (x, y) =>
    {
        // The parts are joined into one silhouette, and the eye is cut out as a hole that shows
        // what lies behind. White lets the image that shows it choose the colour.
        bool body = Ellipse(x, y, -0.02f, -0.1f, 0.3f, 0.12f);
        bool neck = Capsule(x, y, 0.18f, -0.06f, 0.42f, 0.1f, 0.075f) || Capsule(x, y, 0.42f, 0.1f, 0.55f, 0.2f, 0.06f);
        bool head = Ellipse(x, y, 0.62f, 0.22f, 0.1f, 0.065f)
            || InPolygon(DragonJaw, x, y)
            || InPolygon(DragonHorn, x, y);
        bool tail = Capsule(x, y, -0.3f, -0.12f, -0.55f, -0.22f, 0.07f) || Capsule(x, y, -0.55f, -0.22f, -0.78f, -0.14f, 0.045f)
            || Capsule(x, y, -0.78f, -0.14f, -0.9f, 0.0f, 0.025f)
            || InPolygon(DragonTailTip, x, y);
        bool wing = InPolygon(DragonWing, x, y);
        bool legs = Capsule(x, y, 0.12f, -0.18f, 0.2f, -0.34f, 0.04f) || Capsule(x, y, -0.16f, -0.18f, -0.1f, -0.36f, 0.045f);
        bool eye = Ellipse(x, y, 0.66f, 0.23f, 0.018f, 0.018f);
        return (body || neck || head || tail || wing || legs) && !eye ? Color.White : Color.Clear;
    });

    private static bool Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return dx * dx + dy * dy <= 1f;
    }

    /// <summary>
    /// True within r of the line from a to b, which gives a bar with round ends. The two ends must
    /// differ, since their squared distance is the divisor. Clamping t to 0..1 keeps the nearest
    /// point on the line between them.
    /// </summary>
    private static bool Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        var p = new Vector2(x - ax, y - ay);
        var d = new Vector2(bx - ax, by - ay);
        float t = Math.Clamp(Vector2.Dot(p, d) / d.LengthSquared(), 0f, 1f);
        return (p - d * t).Length() <= r;
    }

    private static Sprite Mouse(string name, MouseButton lit) => Get(name, 64, (x, y) =>
    {
        float mx = x / 0.55f, my = y / 0.85f;
        // The fourth power on y flattens the top and bottom, so the outline is squarer than an
        // ellipse.
        float d = mx * mx + my * my * my * my;
        if (d > 1f)
        {
            return Color.Clear;
        }

        if (lit == MouseButton.Middle)
        {
            // The wheel: a lit slot down the seam between the two buttons.
            if (MathF.Abs(x) < 0.11f && y > 0.2f && y < 0.65f)
            {
                return Color.FromHex("#ea9236");
            }

            // Clear strips at 0.11 to 0.16 on both sides set the wheel off from the buttons, and
            // the band from y = 0 to 0.1 parts the buttons from the body.
            if (MathF.Abs(y - 0.05f) < 0.05f || (y > 0.05f && MathF.Abs(x) < 0.16f && MathF.Abs(x) > 0.11f))
            {
                return Color.Clear;
            }

            return Color.White;
        }

        // A value other than Left or Middle lights the right button. The seam is tested before the
        // button colour is used, so the gap stays clear where the two meet.
        bool button = y > 0.05f && (lit == MouseButton.Left ? x < -0.05f : x > 0.05f);
        bool seam = MathF.Abs(y - 0.05f) < 0.05f || (y > 0.05f && MathF.Abs(x) < 0.05f);
        if (seam)
        {
            return Color.Clear;
        }

        return button ? MouseButtonColor : Color.White;
    });

    /// <summary>
    /// Blends from bottom at y = -1 to top at y = 1, then adds a white glow. Mind the order: y
    /// comes before x.
    /// </summary>
    private static Color Shade(Color top, Color bottom, float y, float x, float highlight)
    {
        var c = Color.Lerp(bottom, top, Math.Clamp(y * 0.5f + 0.5f, 0f, 1f));
        // The glow is centred at (-0.35, 0.4), where it has the full highlight weight, and fades
        // to nothing at a distance of about 0.41, the square root of 1/6.
        float hx = x + 0.35f, hy = y - 0.4f;
        float glow = MathF.Max(0f, 1f - (hx * hx + hy * hy) * 6f) * highlight;
        return Color.Lerp(c, Color.White, glow);
    }

    /// <summary>
    /// Counts the edges crossed on the way from the point to the right; an odd count means inside,
    /// so hollowed shapes such as the wing work too. For ArrowShape at (0, 0) the right side
    /// crosses at x = 0.358 and flips the answer, the left side at -0.358 does not, and the base is
    /// skipped: inside. An empty list gives false.
    /// </summary>
    internal static bool InPolygon(Vector2[] poly, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // The edge must have one end above y and one not. That skips level edges and keeps the
            // division below from having a zero divisor.
            if ((poly[i].Y > y) != (poly[j].Y > y)
                && x < (poly[j].X - poly[i].X) * (y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// The name alone decides which sprite comes back: a second call with the same name ignores its
    /// size and function. Painting happens inside the lock, so a thread asking meanwhile waits and
    /// receives the same sprite.
    /// </summary>
    internal static Sprite Get(string name, int size, Func<float, float, Color> paint)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var sprite))
            {
                return sprite;
            }

            // The "icon-" prefix is relied on elsewhere: HudWidgets.IconKeycap recognises mouse
            // pictures by it.
            sprite = new Sprite(Draw(name, size, paint)) { Name = "icon-" + name };
            cache[name] = sprite;
            return sprite;
        }
    }

    /// <summary>Paints a square picture from a colour function over (-1..1)², y up, 4×4 samples a pixel.</summary>
    public static Texture2D Draw(string name, int size, Func<float, float, Color> paint)
    {
        const int samples = 4;
        var texture = new Texture2D(size, size) { Name = name, Repeat = false };
        // Rows are painted in parallel; each pixel is written once.
        Parallel.For(0, size, py =>
        {
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        // Samples sit at the centres of a 4×4 grid within the pixel. At size 64
                        // the first x is 0.125 / 64 · 2 - 1, about -0.996. Rows count downwards,
                        // so y is subtracted from 1.
                        float x = (px + (sx + 0.5f) / samples) / size * 2f - 1f;
                        float y = 1f - (py + (sy + 0.5f) / samples) / size * 2f;
                        var c = paint(x, y);
                        // Colours are weighted by their opacity so that clear samples do not
                        // darken the edges. With 4 opaque white samples out of 16, the sums are 4
                        // and the pixel becomes pure white at opacity 0.25.
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }

                var color = a > 0 ? new Color(r / a, g / a, b / a, a / (samples * samples)) : Color.Clear;
                texture.SetPixel(px, py, color);
            }
        });

        texture.Apply();
        return texture;
    }
}
