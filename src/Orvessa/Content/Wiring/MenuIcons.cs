/*
 * Draws small pictures as functions of position instead of loading them. The sprite properties
 * hand HudIcons.Get a name, a number and a lambda that turns a point (x, y) into a colour, with
 * the shapes laid out around the origin within about -1 to 1 and y growing upward. The lambdas
 * combine yes/no shape tests: OR joins parts, AND NOT cuts holes, and where parts overlap in
 * different colours the test made first wins. Marker, Upgrade and Achievement sit on top and map a
 * marker kind or a name to one of these pictures or to one from HudIcons or the UI theme. No two
 * pictures drawn here share a name.
 */
using System.Numerics;
using Hearth;
using Hearth.Rendering;
using Vantorin.Game;
using Vantorin.Map;

namespace Vantorin.Content.Wiring;

/// <summary>The character menu's pictures, drawn in code: tab icons, map markers, the prize gift and the upgrade icons.</summary>
public static class MenuIcons
{
    private static readonly Color White = Color.White;

    private static Color Clear => Color.Clear;

    /// <summary>
    /// Takes a centre and half extents, so hw 0.2 gives a box 0.4 wide; the edges count as inside.
    /// </summary>
    private static bool Box(float x, float y, float cx, float cy, float hw, float hh) => MathF.Abs(x - cx) <= hw && MathF.Abs(y - cy) <= hh;

    /// <summary>
    /// Keeps points whose distance from the centre lies between r0 and r1, both included, so r0
    /// must be the smaller radius or nothing matches.
    /// </summary>
    private static bool Ring(float x, float y, float cx, float cy, float r0, float r1)
    {
        float r = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return r >= r0 && r <= r1;
    }

    /// <summary>
    /// Compares squared distances, which gives the same answer as Ring's square root without
    /// computing one.
    /// </summary>
    private static bool Disc(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    /// <summary>The menu button: a dragon's eye in a shield.</summary>
    public static Sprite Menu => HudIcons.Get("menu", 64, (x, y) =>
    {
        bool shield = HudIcons.InPolygon(new Vector2[] { new(-0.62f, 0.66f), new(0.62f, 0.66f), new(0.58f, -0.1f), new(0, -0.72f), new(-0.58f, -0.1f) }, x, y);
        float ex = x / 0.36f, ey = (y - 0.05f) / 0.2f;
        // The ellipse is cut out of the shield, but the strip with |x| up to 0.06 is left out of
        // the cut and so stays white as the slit pupil.
        bool eye = ex * ex + ey * ey <= 1f && MathF.Abs(x) > 0.06f;
        return shield && !eye ? White : Clear;
    });

    public static Sprite MapTab => HudIcons.Get("tab-map", 64, (x, y) =>
    {
        // Three folded panels, the middle one raised.
        bool panel = Box(x, y, -0.44f, -0.04f, 0.2f, 0.56f) || Box(x, y, 0, 0.04f, 0.2f, 0.56f) || Box(x, y, 0.44f, -0.04f, 0.2f, 0.56f);
        // The panels already leave gaps 0.04 wide (0.2 to 0.24 on the right); this widens each to
        // 0.06, so moving a panel means moving its fold too.
        bool fold = MathF.Abs(x + 0.22f) < 0.03f || MathF.Abs(x - 0.22f) < 0.03f;
        bool pin = Disc(x, y, 0.02f, 0.16f, 0.14f);
        return panel && !fold && !pin ? White : Clear;
    });

    /// <summary>
    /// Heart expects coordinates relative to its own centre, so x + 0.26 and y - 0.08 place the
    /// larger heart at (-0.26, 0.08).
    /// </summary>
    public static Sprite FamilyTab => HudIcons.Get("tab-family", 64, (x, y) =>
        Heart(x + 0.26f, y - 0.08f, 0.5f) || Heart(x - 0.3f, y + 0.2f, 0.36f) ? White : Clear);

    public static Sprite CustomizationTab => HudIcons.Get("tab-look", 64, (x, y) =>
    {
        // A scale of the dragon's hide: a drop with a ridge.
        float dx = x / 0.6f, dy = (y + 0.1f) / 0.62f;
        // The triangle adds the pointed tip. At its base, y = 0.2, the ellipse is about 0.525 wide
        // on either side, just beyond the triangle's 0.5, so no corners stick out.
        bool drop = dx * dx + dy * dy <= 1f || HudIcons.InPolygon(new Vector2[] { new(0, 0.8f), new(-0.5f, 0.2f), new(0.5f, 0.2f) }, x, y);
        bool ridge = MathF.Abs(x) < 0.06f && y < 0.5f && y > -0.5f;
        return drop && !ridge ? White : Clear;
    });

    public static Sprite UpgradeTab => HudIcons.Get("tab-upgrade", 64, (x, y) =>
    {
        // The centre line drops 0.8 for each unit away from the middle: with top 0.7 it passes y =
        // 0.3 at x = 0.5. The 0.12 is measured vertically, not across the stroke.
        bool Chevron(float top) => MathF.Abs(y - (top - MathF.Abs(x) * 0.8f)) < 0.12f && MathF.Abs(x) < 0.62f;
        return Chevron(0.7f) || Chevron(0.2f) || Box(x, y, 0, -0.55f, 0.5f, 0.1f) ? White : Clear;
    });

    public static Sprite Trophy => HudIcons.Get("tab-trophy", 64, (x, y) =>
    {
        // The sides taper: half width is 0.46 at the rim (y = 0.66) and about 0.375 at y = -0.05,
        // where the bowl's disc rounds off the bottom.
        bool cup = y > -0.05f && y < 0.66f && MathF.Abs(x) < 0.46f - (0.66f - y) * 0.12f;
        bool bowl = Disc(x, y, 0, 0.05f, 0.42f) && y < 0.1f;
        bool handles = Ring(x, y, -0.46f, 0.36f, 0.14f, 0.24f) && x < -0.4f || Ring(x, y, 0.46f, 0.36f, 0.14f, 0.24f) && x > 0.4f;
        bool stem = Box(x, y, 0, -0.32f, 0.08f, 0.2f);
        bool foot = Box(x, y, 0, -0.6f, 0.36f, 0.09f);
        return cup || bowl || handles || stem || foot ? White : Clear;
    });

    public static Sprite Gift => HudIcons.Get("gift", 96, (x, y) =>
    {
        var red = Color.FromHex("#e2543f");
        var gold = Color.FromHex("#ffc23d");
        bool lid = Box(x, y, 0, 0.22f, 0.74f, 0.14f);
        bool body = Box(x, y, 0, -0.34f, 0.62f, 0.42f);
        bool ribbon = MathF.Abs(x) < 0.1f && (lid || body);
        bool bow = Ring(x, y, -0.22f, 0.5f, 0.06f, 0.16f) || Ring(x, y, 0.22f, 0.5f, 0.06f, 0.16f);
        // Gold is decided before red, so the ribbon runs over both lid and body and the bow covers
        // the lid's top edge where they overlap.
        if (ribbon || bow)
        {
            return gold;
        }

        return lid ? red * 1.1f : body ? red : Clear;
    });

    public static Sprite Check => HudIcons.Get("check", 64, (x, y) =>
    {
        // Both strokes pass through the elbow at (-0.25, -0.2). The divisors are the lengths of
        // the line normals, √2 for slope -1 and √(1 + 1.2²) ≈ 1.56 for slope 1.2, so a and b are
        // true distances and both strokes are equally thick.
        float a = MathF.Abs((y + 0.2f) + (x + 0.25f)) / 1.4142f;
        float b = MathF.Abs((y + 0.2f) - 1.2f * (x + 0.25f)) / 1.56f;
        bool left = a < 0.11f && x < -0.22f && x > -0.62f;
        // Starts at -0.3 while the left stroke runs to -0.22; the overlap keeps the elbow closed.
        bool right = b < 0.11f && x >= -0.3f && x < 0.62f;
        return left || right ? White : Clear;
    });

    public static Sprite Plus => HudIcons.Get("plus", 64, (x, y) => Box(x, y, 0, 0, 0.56f, 0.11f) || Box(x, y, 0, 0, 0.11f, 0.56f) ? White : Clear);

    public static Sprite Minus => HudIcons.Get("minus", 64, (x, y) => Box(x, y, 0, 0, 0.56f, 0.11f) ? White : Clear);

    /// <summary>The player's marker: an arrowhead pointing up, with a dark rim.</summary>
    public static Sprite PlayerArrow => HudIcons.Get("marker-player", 64, (x, y) =>
    {
        var outer = new Vector2[] { new(0, 0.92f), new(0.7f, -0.78f), new(0, -0.4f), new(-0.7f, -0.78f) };
        var inner = new Vector2[] { new(0, 0.68f), new(0.48f, -0.52f), new(0, -0.22f), new(-0.48f, -0.52f) };
        // The inner arrow lies within the outer one, so it must be tested first; the other way
        // round the dark colour would cover the whole marker.
        return HudIcons.InPolygon(inner, x, y) ? White : HudIcons.InPolygon(outer, x, y) ? Color.FromHex("#3a2a1e") : Clear;
    });

    public static Sprite House => HudIcons.Get("marker-home", 64, (x, y) =>
    {
        bool roof = HudIcons.InPolygon(new Vector2[] { new(0, 0.78f), new(0.8f, 0.04f), new(-0.8f, 0.04f) }, x, y);
        // The walls reach y = 0.06, slightly above the roof's base at 0.04, so no seam shows; the
        // door shares their bottom edge at -0.78 and is open below.
        bool walls = Box(x, y, 0, -0.36f, 0.56f, 0.42f);
        bool door = Box(x, y, 0, -0.5f, 0.14f, 0.28f);
        return (roof || walls) && !door ? White : Clear;
    });

    public static Sprite Exclamation => HudIcons.Get("marker-quest", 64, (x, y) =>
    {
        bool disc = Disc(x, y, 0, 0, 0.9f);
        // The bar ends at y = -0.24 and the dot begins at -0.37, which leaves a white gap between
        // them.
        bool mark = Box(x, y, 0, 0.18f, 0.12f, 0.42f) || Disc(x, y, 0, -0.5f, 0.13f);
        return disc && !mark ? White : Clear;
    });

    public static Sprite Paw => HudIcons.Get("marker-family", 64, (x, y) =>
        Disc(x, y, 0, -0.28f, 0.36f) || Disc(x, y, -0.5f, 0.16f, 0.17f) || Disc(x, y, -0.18f, 0.5f, 0.17f)
        || Disc(x, y, 0.18f, 0.5f, 0.17f) || Disc(x, y, 0.5f, 0.16f, 0.17f) ? White : Clear);

    /// <summary>Picture and colour of each map marker kind.</summary>
    public static (Sprite? Sprite, Color Color) Marker(MapMarkerKind kind) => kind switch
    {
        MapMarkerKind.Player => (PlayerArrow, HudPalette.Marker(kind)),
        MapMarkerKind.Home => (House, HudPalette.Marker(kind)),
        MapMarkerKind.QuestGiver => (Exclamation, HudPalette.Marker(kind)),
        MapMarkerKind.Family => (Paw, HudPalette.Marker(kind)),
        _ => (Exclamation, HudPalette.Marker(kind)),
    };

    /// <summary>Upgrade icons by the catalogue's picture names.</summary>
    public static Sprite? Upgrade(string name) => name switch
    {
        "upgradeLife" => HudIcons.Heart,
        "upgradePower" => HudIcons.Bolt,
        "upgradeRunner" => Runner,
        "upgradeHunter" => Hunter,
        "upgradeEconomy" => HudIcons.Coin,
        _ => null,
    };

    /// <summary>Achievement pictures: one per kind of goal, chosen by the picture name's stem.</summary>
    public static Sprite? Achievement(string name)
    {
        // The first matching stem wins, ignoring case, so the order of these tests matters: a name
        // holding both "found" and "food" gets the gem, not the drumstick. Names that match no
        // stem get the star, and a null name throws.
        if (name.Contains("kill", StringComparison.OrdinalIgnoreCase)) return Claw;
        if (name.Contains("baby", StringComparison.OrdinalIgnoreCase) || name.Contains("grown", StringComparison.OrdinalIgnoreCase)) return Egg;
        if (name.Contains("found", StringComparison.OrdinalIgnoreCase)) return HudIcons.Gem;
        if (name.Contains("home", StringComparison.OrdinalIgnoreCase)) return HouseColored;
        if (name.Contains("death", StringComparison.OrdinalIgnoreCase)) return HudIcons.BrokenHeart;
        if (name.Contains("skin", StringComparison.OrdinalIgnoreCase)) return Scale;
        if (name.Contains("food", StringComparison.OrdinalIgnoreCase)) return Hunter;
        if (name.Contains("gold", StringComparison.OrdinalIgnoreCase)) return HudIcons.Coin;
        if (name.Contains("level", StringComparison.OrdinalIgnoreCase)) return HudIcons.Gem;
        return UiStar;
    }

    private static Sprite UiStar => Hearth.UI.UiTheme.Star;

    /// <summary>
    /// The two ends of Scale's gradient, Amber towards the top and AmberDeep towards the bottom.
    /// </summary>
    private static readonly Color Amber = Color.FromHex("#ffc23d");
    private static readonly Color AmberDeep = Color.FromHex("#e07a12");

    private static Sprite Runner => HudIcons.Get("upgrade-runner", 96, (x, y) =>
    {
        // Three speed streaks behind a wing.
        bool wing = HudIcons.InPolygon(new Vector2[] { new(-0.2f, 0.7f), new(0.85f, 0.1f), new(-0.1f, -0.1f), new(0.3f, -0.7f), new(-0.45f, -0.2f) }, x, y);
        bool streak = x < -0.3f && (Box(x, y, -0.62f, 0.36f, 0.26f, 0.06f) || Box(x, y, -0.7f, 0.06f, 0.22f, 0.06f) || Box(x, y, -0.62f, -0.24f, 0.26f, 0.06f));
        // The blend factor 0.5 - y / 2 is 0 at y = 1 and 1 at y = -1, so the first colour is at
        // the top; the other gradients here use the same formula. The wing is tested first and
        // hides the streak end it overlaps.
        return wing ? Color.Lerp(Color.FromHex("#7fd3f5"), Color.FromHex("#2f86c4"), 0.5f - y * 0.5f) : streak ? Color.FromHex("#2f86c4") : Clear;
    });

    private static Sprite Hunter => HudIcons.Get("upgrade-hunter", 96, (x, y) =>
    {
        // A drumstick.
        bool meat = Disc(x, y, 0.2f, 0.22f, 0.5f);
        bool bone = MathF.Abs((x + y) / 1.4142f) < 0.09f && x < -0.05f && x > -0.6f;
        bool knob = Disc(x, y, -0.62f, -0.5f, 0.13f) || Disc(x, y, -0.48f, -0.68f, 0.13f);
        if (meat)
        {
            // The disc spans y from -0.28 to 0.72, so the blend only runs from about 0.64 to 0.14
            // and neither end colour appears pure.
            return Color.Lerp(Color.FromHex("#e07a3a"), Color.FromHex("#a6401f"), 0.5f - y * 0.5f);
        }

        return bone || knob ? Color.FromHex("#fff3dc") : Clear;
    });

    private static Sprite Claw => HudIcons.Get("ach-claw", 96, (x, y) =>
    {
        // The centre line leans right by 0.35 per unit of height, and the half width shrinks from
        // 0.09 in the middle to 0.042 at |y| = 0.8, giving tapered ends.
        bool Slash(float off) => MathF.Abs(x - off - y * 0.35f) < 0.09f - MathF.Abs(y) * 0.06f && MathF.Abs(y) < 0.8f;
        return Slash(-0.38f) || Slash(0) || Slash(0.38f) ? Color.Lerp(Color.FromHex("#e2543f"), Color.FromHex("#a6301f"), 0.5f - y * 0.5f) : Clear;
    });

    private static Sprite Egg => HudIcons.Get("ach-egg", 96, (x, y) =>
    {
        // The half width depends on height, about 0.48 at the top and 0.64 at the bottom, which
        // turns an ellipse into an egg. It stays positive for y below 5.6, so the division holds.
        float ex = x / (0.56f - y * 0.1f), ey = y / 0.82f;
        if (ex * ex + ey * ey > 1f)
        {
            return Clear;
        }

        bool spot = Disc(x, y, -0.2f, 0.3f, 0.1f) || Disc(x, y, 0.22f, -0.1f, 0.13f) || Disc(x, y, -0.1f, -0.45f, 0.08f);
        return spot ? Color.FromHex("#72a948") : Color.Lerp(Color.FromHex("#fff3dc"), Color.FromHex("#e4d0b3"), 0.5f - y * 0.5f);
    });

    private static Sprite HouseColored => HudIcons.Get("ach-home", 96, (x, y) =>
    {
        bool roof = HudIcons.InPolygon(new Vector2[] { new(0, 0.82f), new(0.86f, 0.06f), new(-0.86f, 0.06f) }, x, y);
        bool walls = Box(x, y, 0, -0.36f, 0.6f, 0.44f);
        bool door = Box(x, y, 0, -0.52f, 0.15f, 0.28f);
        // The roof goes first because the walls overlap its base between y = 0.06 and 0.08. The
        // door is looked at only inside the walls, so it must stay within them to be seen whole.
        if (roof)
        {
            return Color.FromHex("#d0533e");
        }

        return walls ? (door ? Color.FromHex("#7a4a2a") : Color.FromHex("#f1e2cb")) : Clear;
    });

    private static Sprite Scale => HudIcons.Get("ach-scale", 96, (x, y) =>
    {
        float dx = x / 0.62f, dy = (y + 0.1f) / 0.66f;
        bool drop = dx * dx + dy * dy <= 1f || HudIcons.InPolygon(new Vector2[] { new(0, 0.86f), new(-0.52f, 0.2f), new(0.52f, 0.2f) }, x, y);
        return drop ? Color.Lerp(Amber, AmberDeep, 0.5f - y * 0.5f) : Clear;
    });

    /// <summary>
    /// Tests the implicit curve (x² + y² - 1)³ - x²y³ ≤ 0 after scaling by s, which must not be
    /// zero. For example, with s = 1 the point (1, 1) gives 1 - 1 = 0 and is inside, while (1, -1)
    /// gives 1 + 1 = 2 and is outside, so the lobes are at the top and the tip is at (0, -1).
    /// </summary>
    private static bool Heart(float x, float y, float s)
    {
        x /= s;
        y /= s;
        float a = x * x + y * y - 1f;
        return a * a * a - x * x * y * y * y <= 0f;
    }
}
