/*
 * Turns control names into one line of text naming the inputs bound to them. Describe walks the
 * names: MOVE goes to Move, which builds rows from the two movement axes, and any other name goes
 * to Legends, which looks it up as a button and then as an axis. Both read the InputMap on each
 * call and keep nothing, so the text follows the current bindings. The name methods turn a single
 * key, mouse button or pad input into its label.
 */
using System.Text;
using Hearth;
using Hearth.Input;

namespace Vantorin.Game;

/// <summary>
/// The keys, mouse buttons and pad buttons bound to virtual controls right now, as a short legend ("Left Shift / Pad
/// LS"). Read when shown, so a rebound key is the one named.
/// </summary>
public static class BindingLegend
{
    /// <summary>Stands for both movement axes in a step's controls.</summary>
    public const string MOVE = "Move";

    public static string Describe(IEnumerable<string> controls)
    {
        var parts = new List<string>();
        foreach (var name in controls)
        {
            if (name == MOVE)
            {
                parts.Add(Move());
                continue;
            }
            // Legends keep the order of the controls given, and one already listed is dropped, so
            // two controls bound to the same key name it once.
            foreach (var legend in Legends(name))
                if (!parts.Contains(legend)) parts.Add(legend);
        }
        return string.Join("  /  ", parts);
    }

    /// <summary>The movement keys as rows of four ("W A S D"), then the stick.</summary>
    public static string Move()
    {
        var map = Engine.Current.GetOrAddSystem<InputMap>();
        var h = map.FindAxis(DefaultBindings.Horizontal);
        var v = map.FindAxis(DefaultBindings.Vertical);
        if (h is null || v is null) return "";
        var parts = new List<string>();
        // A row needs a key for all four directions, so the shortest list sets the number of rows:
        // counts of 2, 2, 2 and 1 give one row, and the spare keys are left out.
        int rows = Math.Min(Math.Min(h.NegativeKeys.Count, h.PositiveKeys.Count), Math.Min(v.NegativeKeys.Count, v.PositiveKeys.Count));
        for (int i = 0; i < rows; i++)
            parts.Add($"{KeyName(v.PositiveKeys[i])} {KeyName(h.NegativeKeys[i])} {KeyName(v.NegativeKeys[i])} {KeyName(h.PositiveKeys[i])}");
        if (h.PadAxis is not null) parts.Add("Pad left stick");
        return string.Join("  /  ", parts);
    }

    /// <summary>
    /// Runs lazily, looking the control up when the result is enumerated. A button wins over an
    /// axis of the same name, and a name that is neither yields nothing.
    /// </summary>
    public static IEnumerable<string> Legends(string control)
    {
        var map = Engine.Current.GetOrAddSystem<InputMap>();
        if (map.FindButton(control) is { } button)
        {
            foreach (var k in button.Keys) yield return KeyName(k);
            foreach (var m in button.MouseButtons) yield return MouseName(m);
            foreach (var p in button.PadButtons) yield return PadName(p);
        }
        else if (map.FindAxis(control) is { } axis)
        {
            var keys = new StringBuilder();
            // The longer list sets the count, so an unpaired key still shows: negative keys A and
            // Left with only D as positive give "A D", then "Left".
            for (int i = 0; i < Math.Max(axis.NegativeKeys.Count, axis.PositiveKeys.Count); i++)
            {
                string neg = i < axis.NegativeKeys.Count ? KeyName(axis.NegativeKeys[i]) : "";
                string pos = i < axis.PositiveKeys.Count ? KeyName(axis.PositiveKeys[i]) : "";
                yield return neg.Length > 0 && pos.Length > 0 ? neg + " " + pos : neg + pos;
            }
            if (axis.PadAxis is { } pad) yield return PadAxisName(pad);
        }
    }

    public static string KeyName(Key key) => key switch
    {
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Escape => "Esc",
        Key.KeypadEnter => "Enter",
        _ => Spaced(key.ToString()),
    };

    public static string MouseName(MouseButton button) => button switch
    {
        MouseButton.Left => "Mouse L",
        MouseButton.Right => "Mouse R",
        MouseButton.Middle => "Mouse M",
        _ => "Mouse " + button,
    };

    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.South => "Pad A",
        GamepadButton.East => "Pad B",
        GamepadButton.West => "Pad X",
        GamepadButton.North => "Pad Y",
        GamepadButton.LeftBumper => "Pad LB",
        GamepadButton.RightBumper => "Pad RB",
        GamepadButton.LeftTrigger => "Pad LT",
        GamepadButton.RightTrigger => "Pad RT",
        GamepadButton.LeftStick => "Pad LS",
        GamepadButton.RightStick => "Pad RS",
        GamepadButton.Start => "Pad Start",
        GamepadButton.Back => "Pad Back",
        _ => "Pad " + Spaced(button.ToString()),
    };

    private static string PadAxisName(GamepadAxis axis) => axis is GamepadAxis.LeftX or GamepadAxis.LeftY ? "Pad left stick" : "Pad right stick";

    private static string Spaced(string name)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            // A space goes in only where a capital follows a character that isn't one, so runs of
            // capitals stay together: "DPadUp" becomes "DPad Up".
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }
}
