using System.Text;
using Hearth.Input;

namespace Vantorin.Game;

/// <summary>What one keycap of the controls list shows.</summary>
public enum ControlCapKind { Key, Mouse, Arrow, Or }

/// <summary>One keycap: a key's legend, a mouse button, an arrow key (its rotation from "up") or the "or" between alternatives.</summary>
public readonly record struct ControlCap(ControlCapKind Kind, string Legend = "", MouseButton Mouse = MouseButton.Left, float Rotation = 0f);

/// <summary>One action of the controls list: its text key, its keyboard and mouse caps, and its gamepad controls.</summary>
public sealed record ControlRow(string LabelKey, IReadOnlyList<ControlCap> Caps, IReadOnlyList<string> Pad);

/// <summary>
/// The list of controls shown on the pause card and in the README, read from the input map as it stands (so a
/// rebinding shows at once and the two lists cannot drift apart).
/// </summary>
public static class ControlsList
{
    // Each action names the buttons that do it; "/" in the list parts alternatives of different meaning.
    private static readonly (string Label, string[] Buttons)[] Actions =
    [
        ("ctrlSprint", [PlayerControls.Sprint]),
        ("ctrlJump", [PlayerControls.Jump]),
        ("ctrlTakeOff", [PlayerControls.Fly]),
        ("ctrlFly", [PlayerControls.Jump, "/", PlayerControls.Down]),
        ("ctrlBite", [PlayerControls.Bite]),
        ("ctrlFireball", [PlayerControls.Fireball]),
        ("ctrlEat", [PlayerControls.Eat]),
        ("ctrlPickUp", [PlayerControls.PickUp]),
        ("ctrlCamera", [PlayerControls.Camera]),
        ("ctrlMenu", [PlayerControls.CharacterMenu]),
        ("ctrlPhoto", [PlayerControls.Photo]),
        ("customization", [PlayerControls.Customize]),
        ("bodyShape", [PlayerControls.BodyShape]),
        ("ctrlLook", [DefaultBindings.Orbit]),
        ("ctrlFullScreen", [DefaultBindings.FullScreen]),
        ("ctrlPause", [PlayerControls.Pause]),
    ];

    /// <summary>The rows for the map's current bindings, moving first.</summary>
    public static IReadOnlyList<ControlRow> Rows(InputMap map)
    {
        var rows = new List<ControlRow> { MoveRow(map) };
        foreach (var (label, names) in Actions)
        {
            var caps = new List<ControlCap>();
            var pad = new List<string>();
            foreach (var name in names)
            {
                if (name == "/")
                {
                    caps.Add(new ControlCap(ControlCapKind.Or, "/"));
                    continue;
                }
                if (map.FindButton(name) is not { } button) continue;
                var legends = new List<string>();
                foreach (var mouse in button.MouseButtons) AddAlternative(caps, new ControlCap(ControlCapKind.Mouse, Mouse: mouse));
                foreach (var key in button.Keys)
                {
                    string legend = KeyLegend(key);
                    if (legends.Contains(legend)) continue;
                    legends.Add(legend);
                    AddAlternative(caps, new ControlCap(ControlCapKind.Key, legend));
                }
                foreach (var b in button.PadButtons) pad.Add(PadName(b));
                if (name == DefaultBindings.Orbit && map.FindAxis(DefaultBindings.LookX)?.PadAxis is { } look) pad.Add(PadName(look));
            }
            rows.Add(new ControlRow(label, caps, pad.Distinct().ToArray()));
        }
        return rows;
    }

    private static void AddAlternative(List<ControlCap> caps, ControlCap cap)
    {
        if (caps.Count > 0 && caps[^1].Kind != ControlCapKind.Or) caps.Add(new ControlCap(ControlCapKind.Or));
        caps.Add(cap);
    }

    // Forward, left, back, right: the first key of each, then the second (the arrows) as arrow caps.
    private static ControlRow MoveRow(InputMap map)
    {
        var v = map.FindAxis(DefaultBindings.Vertical);
        var h = map.FindAxis(DefaultBindings.Horizontal);
        var sides = new[] { v?.PositiveKeys, h?.NegativeKeys, v?.NegativeKeys, h?.PositiveKeys };
        var caps = new List<ControlCap>();
        int depth = sides.Max(s => s?.Count ?? 0);
        for (int i = 0; i < depth; i++)
        {
            if (caps.Count > 0) caps.Add(new ControlCap(ControlCapKind.Or));
            foreach (var side in sides)
            {
                if (side is null || i >= side.Count) continue;
                var key = side[i];
                caps.Add(ArrowRotation(key) is { } r ? new ControlCap(ControlCapKind.Arrow, KeyLegend(key), Rotation: r) : new ControlCap(ControlCapKind.Key, KeyLegend(key)));
            }
        }
        var pad = new List<string>();
        if (v?.PadAxis is { } stick) pad.Add(PadName(stick));
        if (v?.PositivePadButtons.Count > 0) pad.Add("d-pad");
        return new ControlRow("ctrlMove", caps, pad);
    }

    private static float? ArrowRotation(Key key) => key switch
    {
        Key.Up => 0f,
        Key.Left => 90f,
        Key.Down => 180f,
        Key.Right => -90f,
        _ => null,
    };

    /// <summary>The short legend printed on a key's cap.</summary>
    public static string KeyLegend(Key key) => key switch
    {
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Escape => "Esc",
        Key.Space => "Space",
        Key.Enter or Key.KeypadEnter => "Enter",
        >= Key.Zero and <= Key.Nine => ((int)key - (int)Key.Zero).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    private static string MouseName(MouseButton mouse) => mouse switch
    {
        MouseButton.Left => "left mouse button",
        MouseButton.Right => "right mouse button",
        _ => "middle mouse button (drag)",
    };

    private static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.South => "South (A)",
        GamepadButton.East => "East (B)",
        GamepadButton.West => "West (X)",
        GamepadButton.North => "North (Y)",
        GamepadButton.LeftBumper => "left bumper",
        GamepadButton.RightBumper => "right bumper",
        GamepadButton.LeftTrigger => "left trigger",
        GamepadButton.RightTrigger => "right trigger",
        GamepadButton.LeftStick => "left stick press",
        GamepadButton.RightStick => "right stick press",
        _ => button.ToString(),
    };

    private static string PadName(GamepadAxis axis) => axis is GamepadAxis.LeftX or GamepadAxis.LeftY ? "left stick" : axis is GamepadAxis.RightX or GamepadAxis.RightY ? "right stick" : axis.ToString();

    /// <summary>The list as a Markdown table (the README's), with <paramref name="text"/> giving each row's words.</summary>
    public static string Markdown(InputMap map, Func<string, string> text)
    {
        var sb = new StringBuilder();
        sb.Append("| Action | Keyboard and mouse | Gamepad |\n|---|---|---|\n");
        foreach (var row in Rows(map))
        {
            var keys = new StringBuilder();
            foreach (var cap in row.Caps)
            {
                string part = cap.Kind switch
                {
                    ControlCapKind.Or => cap.Legend == "/" ? " / " : " or ",
                    ControlCapKind.Mouse => MouseName(cap.Mouse),
                    ControlCapKind.Arrow => cap.Rotation switch { 0f => "↑", 90f => "←", 180f => "↓", _ => "→" },
                    _ => cap.Legend,
                };
                if (cap.Kind != ControlCapKind.Or && keys.Length > 0 && !keys.ToString().EndsWith(' ')) keys.Append(' ');
                keys.Append(part);
            }
            sb.Append("| ").Append(text(row.LabelKey)).Append(" | ").Append(keys.ToString().Replace("  ", " ")).Append(" | ")
              .Append(string.Join(", ", row.Pad)).Append(" |\n");
        }
        return sb.ToString();
    }
}
