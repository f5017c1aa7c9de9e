namespace Hearth.Input;

/// <summary>Which part of the pointer feeds an axis.</summary>
public enum PointerAxis { None, X, Y, Wheel }

/// <summary>
/// A named axis in −1…1 (pointer axes are unbounded). Its sources add up and the total is clamped: keyboard keys
/// (the player may rebind them), gamepad sticks and pads, the pointer, and a value set from code (the on-screen
/// joystick, tests).
/// </summary>
public sealed class VirtualAxis
{
    internal VirtualAxis(string name) => Name = name;

    public string Name { get; }
    public List<Key> NegativeKeys { get; } = new();
    public List<Key> PositiveKeys { get; } = new();
    public List<GamepadButton> NegativePadButtons { get; } = new();
    public List<GamepadButton> PositivePadButtons { get; } = new();
    public GamepadAxis? PadAxis { get; set; }
    public bool InvertPadAxis { get; set; }
    public PointerAxis Pointer { get; set; }

    /// <summary>Axis units per pixel of pointer movement (or per wheel notch).</summary>
    public float PointerScale { get; set; } = 0.1f;

    /// <summary>Stick values below this magnitude read as 0.</summary>
    public float PadDeadZone { get; set; } = 0.15f;

    /// <summary>How fast the smoothed value heads toward a held key, per second.</summary>
    public float Sensitivity { get; set; } = 4f;

    /// <summary>How fast the smoothed value falls back to 0 with nothing held, per second.</summary>
    public float Gravity { get; set; } = 4f;

    /// <summary>Reversing direction starts from 0 instead of sweeping through it.</summary>
    public bool Snap { get; set; } = true;

    internal Key[] DefaultNegative = Array.Empty<Key>();
    internal Key[] DefaultPositive = Array.Empty<Key>();
    internal float codeValue;
    internal float raw;
    internal float smoothed;
    private float keySmoothed;

    internal void Sample(InputState input, float dt)
    {
        float keys = 0f;
        foreach (var k in NegativeKeys) if (input.IsHeld(k)) { keys -= 1f; break; }
        foreach (var k in PositiveKeys) if (input.IsHeld(k)) { keys += 1f; break; }
        foreach (var b in NegativePadButtons) if (input.IsHeld(b)) { keys -= 1f; break; }
        foreach (var b in PositivePadButtons) if (input.IsHeld(b)) { keys += 1f; break; }
        keys = Math.Clamp(keys, -1f, 1f);

        float pad = 0f;
        if (PadAxis is { } axis)
        {
            pad = input.GetAxis(axis) * (InvertPadAxis ? -1f : 1f);
            if (MathF.Abs(pad) < PadDeadZone) pad = 0f;
        }

        float pointer = Pointer switch
        {
            PointerAxis.X => input.PointerDelta.X * PointerScale,
            // Screen y grows downward; an axis reads positive for "up".
            PointerAxis.Y => -input.PointerDelta.Y * PointerScale,
            PointerAxis.Wheel => input.Wheel * PointerScale,
            _ => 0f,
        };

        if (Pointer != PointerAxis.None)
        {
            raw = pointer + codeValue;
            smoothed = raw;
            return;
        }

        raw = Math.Clamp(keys + pad + codeValue, -1f, 1f);
        // Keys ease in and out; analogue sources (stick, joystick) are already smooth and pass straight through.
        if (keys == 0f)
        {
            keySmoothed = MathX.MoveTowards(keySmoothed, 0f, Gravity * dt);
        }
        else
        {
            if (Snap && keySmoothed != 0f && MathF.Sign(keySmoothed) != MathF.Sign(keys)) keySmoothed = 0f;
            keySmoothed = MathX.MoveTowards(keySmoothed, keys, Sensitivity * dt);
        }
        smoothed = Math.Clamp(keySmoothed + pad + codeValue, -1f, 1f);
    }
}

/// <summary>A named button held by any of its keys, mouse buttons or gamepad buttons, or from code.</summary>
public sealed class VirtualButton
{
    internal VirtualButton(string name) => Name = name;

    public string Name { get; }
    public List<Key> Keys { get; } = new();
    public List<MouseButton> MouseButtons { get; } = new();
    public List<GamepadButton> PadButtons { get; } = new();

    internal Key[] DefaultKeys = Array.Empty<Key>();
    internal bool codeHeld;
    // A press and release from code within one frame still counts as one press.
    internal bool codePressPending;
    internal bool held, wasHeld;

    internal bool DevicesHeld(InputState input)
    {
        foreach (var k in Keys) if (input.IsHeld(k)) return true;
        foreach (var m in MouseButtons) if (input.IsHeld(m)) return true;
        foreach (var b in PadButtons) if (input.IsHeld(b)) return true;
        return false;
    }

    internal bool DevicesWentDown(InputState input)
    {
        foreach (var k in Keys) if (input.WentDown(k)) return true;
        foreach (var m in MouseButtons) if (input.WentDown(m)) return true;
        foreach (var b in PadButtons) if (input.WentDown(b)) return true;
        return false;
    }
}
