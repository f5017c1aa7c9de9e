namespace Hearth.Input;

/// <summary>
/// The shipped desktop controls. Movement on WASD and the arrows (and the left stick or the pad), actions on the
/// right hand's keys and the face buttons, the camera on the mouse and the right stick.
/// </summary>
public static class DefaultBindings
{
    public const string Horizontal = "Horizontal", Vertical = "Vertical";
    public const string MouseX = "Mouse X", MouseY = "Mouse Y", MouseWheel = "Mouse ScrollWheel";
    public const string LookX = "Look X", LookY = "Look Y";
    public const string Fire1 = "Fire1", Fire2 = "Fire2", Fire3 = "Fire3";
    public const string Jump = "Jump", Fly = "Fly", Down = "Down", Sprint = "Sprint";
    public const string Submit = "Submit", Cancel = "Cancel", Orbit = "Orbit";

    /// <summary>Switches the window between full screen and windowed (the backend reads it).</summary>
    public const string FullScreen = "Full screen";

    internal static void Apply(InputMap map)
    {
        var h = map.DefineAxis(Horizontal, [Key.A, Key.Left], [Key.D, Key.Right]);
        h.PadAxis = GamepadAxis.LeftX;
        h.NegativePadButtons.Add(GamepadButton.DPadLeft);
        h.PositivePadButtons.Add(GamepadButton.DPadRight);

        var v = map.DefineAxis(Vertical, [Key.S, Key.Down], [Key.W, Key.Up]);
        v.PadAxis = GamepadAxis.LeftY;
        // Sticks report "up" as negative.
        v.InvertPadAxis = true;
        v.NegativePadButtons.Add(GamepadButton.DPadDown);
        v.PositivePadButtons.Add(GamepadButton.DPadUp);

        map.DefineAxis(MouseX, [], []).Pointer = PointerAxis.X;
        map.DefineAxis(MouseY, [], []).Pointer = PointerAxis.Y;
        map.DefineAxis(MouseWheel, [], []).Pointer = PointerAxis.Wheel;
        map.FindAxis(MouseWheel)!.PointerScale = 1f;

        var lookX = map.DefineAxis(LookX, [], []);
        lookX.PadAxis = GamepadAxis.RightX;
        var lookY = map.DefineAxis(LookY, [], []);
        lookY.PadAxis = GamepadAxis.RightY;
        lookY.InvertPadAxis = true;

        // Bite, fireball, eat / interact.
        map.DefineButton(Fire1, Key.J, Key.LeftControl).PadButtons.Add(GamepadButton.West);
        map.DefineButton(Fire2, Key.K, Key.Q).PadButtons.Add(GamepadButton.North);
        map.DefineButton(Fire3, Key.L, Key.E).PadButtons.Add(GamepadButton.East);
        map.DefineButton(Jump, Key.Space).PadButtons.Add(GamepadButton.South);
        map.DefineButton(Fly, Key.F).PadButtons.Add(GamepadButton.RightBumper);
        map.DefineButton(Down, Key.C, Key.X).PadButtons.Add(GamepadButton.LeftBumper);
        var sprint = map.DefineButton(Sprint, Key.LeftShift, Key.RightShift);
        sprint.PadButtons.Add(GamepadButton.LeftStick);
        sprint.PadButtons.Add(GamepadButton.RightTrigger);
        map.DefineButton(Submit, Key.Enter, Key.KeypadEnter).PadButtons.Add(GamepadButton.Start);
        map.DefineButton(Cancel, Key.Escape).PadButtons.Add(GamepadButton.Back);
        map.DefineButton(Orbit).MouseButtons.Add(MouseButton.Right);
        map.DefineButton(FullScreen, Key.F11);
    }
}
