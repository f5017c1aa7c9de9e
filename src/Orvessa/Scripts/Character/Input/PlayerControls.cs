using Hearth.Input;

namespace Vantorin.Game;

/// <summary>
/// The desktop controls of the dragon, bound in this one place on top of the engine's shipped bindings. Keys the
/// player rebinds are kept by the input layer (they replace the keys given here).
/// </summary>
public static class PlayerControls
{
    public const string Bite = DefaultBindings.Fire1;
    public const string Fireball = DefaultBindings.Fire2;
    public const string Jump = DefaultBindings.Jump;
    public const string Fly = DefaultBindings.Fly;
    public const string Down = DefaultBindings.Down;
    public const string Sprint = DefaultBindings.Sprint;
    public const string Camera = "Camera";
    public const string Eat = "Eat";
    public const string PickUp = "Pick up";
    public const string Pause = "Pause";
    public const string Photo = "Photo";
    public const string CharacterMenu = "CharacterMenu";
    public const string Customize = "Customize";
    public const string BodyShape = "BodyShape";

    /// <summary>
    /// Move WASD / arrows, sprint Left Shift, jump Space (again in the air: take off; flying: climb), take off or
    /// land F, dive and land Left Ctrl, bite J or the left mouse button, fireball K or the right mouse button, camera
    /// view C; the free-look view follows the mouse; eat E, pick up food R, pause Escape or P, character menu M or
    /// Tab; the dragon's look B (pad: right stick press), its body shape N.
    /// </summary>
    public static void Apply()
    {
        var map = VirtualInput.Map;
        AddMouse(map.DefineButton(Bite, Key.J), MouseButton.Left);
        AddMouse(map.DefineButton(Fireball, Key.K), MouseButton.Right);
        map.DefineButton(Jump, Key.Space);
        map.DefineButton(Fly, Key.F);
        map.DefineButton(Down, Key.LeftControl);
        map.DefineButton(Sprint, Key.LeftShift, Key.RightShift);
        map.DefineButton(Camera, Key.C);
        map.DefineButton(Photo, Key.F9);
        var customize = map.DefineButton(Customize, Key.B);
        if (!customize.PadButtons.Contains(GamepadButton.RightStick)) customize.PadButtons.Add(GamepadButton.RightStick);
        map.DefineButton(BodyShape, Key.N);
        var eat = map.DefineButton(Eat, FoodController.EAT_KEY);
        if (!eat.PadButtons.Contains(GamepadButton.East)) eat.PadButtons.Add(GamepadButton.East);
        map.DefineButton(PickUp, FoodController.PICK_UP_KEY);
        map.DefineButton(Pause, Key.Escape, Key.P);
        // Tab or M opens the character menu; the pad's Start or Select do too. Inside, Tab moves between controls.
        var menu = map.DefineButton(CharacterMenu, Key.M, Key.Tab);
        foreach (var pad in new[] { GamepadButton.Start, GamepadButton.Back })
        {
            if (!menu.PadButtons.Contains(pad)) menu.PadButtons.Add(pad);
        }
        // The right button breathes fire, so dragging the view moves to the middle one.
        var orbit = map.FindButton(DefaultBindings.Orbit);
        if (orbit is not null)
        {
            orbit.MouseButtons.Remove(MouseButton.Right);
            if (!orbit.MouseButtons.Contains(MouseButton.Middle)) orbit.MouseButtons.Add(MouseButton.Middle);
        }
        map.ApplyStoredPadBindings();
    }

    /// <summary>
    /// Whether the button went down this frame; where the dragon's controls were never bound (a scene without the
    /// player) the given keys stand in.
    /// </summary>
    public static bool WentDown(string button, params ReadOnlySpan<Key> fallback)
    {
        if (VirtualInput.Map.FindButton(button) is not null) return VirtualInput.GetButtonDown(button);
        var input = Hearth.Engine.Current.Input;
        foreach (var k in fallback)
            if (input.WentDown(k)) return true;
        return false;
    }

    private static void AddMouse(VirtualButton button, MouseButton mouse)
    {
        if (!button.MouseButtons.Contains(mouse)) button.MouseButtons.Add(mouse);
    }
}
