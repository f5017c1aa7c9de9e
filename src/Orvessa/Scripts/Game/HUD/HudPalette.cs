using Hearth;
using Vantorin.Map;
using Vantorin.Settings;

namespace Vantorin.Game;

/// <summary>
/// The colours of the HUD's bars and the creatures' health bars. The safe palette (for players who tell red and
/// green apart poorly) keeps every bar apart by lightness and hue: blue health, yellow energy, pale sky experience;
/// the map's markers take hues that stay apart too.
/// </summary>
public static class HudPalette
{
    public static Color Health => ComfortPreferences.SafePalette ? Color.FromHex("#0072b2") : Color.FromHex("#d0533e");
    public static Color Energy => ComfortPreferences.SafePalette ? Color.FromHex("#f0e442") : Color.FromHex("#f2b632");
    public static Color Experience => ComfortPreferences.SafePalette ? Color.FromHex("#cfe8f7") : Color.FromHex("#8fe0ff");
    public static Color ExperienceDeep => ComfortPreferences.SafePalette ? Color.FromHex("#56b4e9") : Color.FromHex("#2f86c4");

    /// <summary>A creature's health over its head: vermilion, or the safe palette's orange, which stays clear of green.</summary>
    public static Color CreatureHealth => ComfortPreferences.SafePalette ? CreatureHealthSafe : new Color(0.86f, 0.16f, 0.12f);

    public static readonly Color CreatureHealthSafe = Color.FromHex("#e69f00");

    /// <summary>The colour of a map marker; the shapes differ too, the colours only help.</summary>
    public static Color Marker(MapMarkerKind kind) => (kind, ComfortPreferences.SafePalette) switch
    {
        (MapMarkerKind.Player, false) => Color.FromHex("#ffd34d"),
        (MapMarkerKind.Player, true) => Color.FromHex("#f0e442"),
        (MapMarkerKind.Home, _) => Color.FromHex("#fff6e6"),
        (MapMarkerKind.QuestGiver, false) => Color.FromHex("#ffb02e"),
        (MapMarkerKind.QuestGiver, true) => Color.FromHex("#d55e00"),
        (MapMarkerKind.Family, false) => Color.FromHex("#ff8fb0"),
        (MapMarkerKind.Family, true) => Color.FromHex("#cc79a7"),
        (_, false) => Color.FromHex("#7fd3f5"),
        (_, true) => Color.FromHex("#56b4e9"),
    };
}
