using System.Numerics;

namespace Hearth.Input;

/// <summary>Feeds raw device state into the engine once per frame.</summary>
public interface IInputBackend
{
    /// <summary>Writes what is held now; the state works out what went down and up.</summary>
    void Poll(InputState state);
}

/// <summary>
/// Raw device state of the current frame, with "went down" and "went up" edges. It is polled every frame,
/// also while the game is paused.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 512;
    private const int PadButtonCount = 20;
    private readonly bool[] held = new bool[KeyCount], wasHeld = new bool[KeyCount];
    private readonly bool[] mouse = new bool[3], wasMouse = new bool[3];
    // Presses and releases the device saw between two polls, so a tap shorter than a frame is not lost.
    private readonly bool[] tappedDown = new bool[KeyCount], tappedUp = new bool[KeyCount];
    private readonly bool[] mouseTappedDown = new bool[3], mouseTappedUp = new bool[3];
    private readonly bool[] pad = new bool[PadButtonCount], wasPad = new bool[PadButtonCount];
    private readonly float[] padAxes = new float[6];
    private readonly List<int> typed = new();
    private readonly HashSet<Key> scriptedKeys = new();

    public Vector2 PointerPosition { get; set; }
    public Vector2 PointerDelta { get; private set; }
    private Vector2 lastPointer;
    private bool pointerSeen;
    public float Wheel { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>Window size in pixels, for screen-space maths.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Characters typed this frame, for text fields.</summary>
    public IReadOnlyList<int> TypedCharacters => typed;

    internal void BeginFrame()
    {
        Array.Copy(held, wasHeld, KeyCount);
        Array.Copy(mouse, wasMouse, 3);
        Array.Clear(tappedDown);
        Array.Clear(tappedUp);
        Array.Clear(mouseTappedDown);
        Array.Clear(mouseTappedUp);
        Array.Copy(pad, wasPad, PadButtonCount);
        typed.Clear();
        Wheel = 0;
        // Keys a test or a script holds stay held until released.
        Array.Clear(held);
        foreach (var k in scriptedKeys) held[(int)k] = true;
    }

    internal void EndPoll()
    {
        // The first poll has nothing to compare with: no jump from the window corner.
        PointerDelta = pointerSeen ? PointerPosition - lastPointer : Vector2.Zero;
        lastPointer = PointerPosition;
        pointerSeen = true;
    }

    public void SetKey(Key key, bool down)
    {
        if ((uint)key < KeyCount) held[(int)key] = down || scriptedKeys.Contains(key);
    }

    /// <summary>
    /// Holds a key across frames until <see cref="ReleaseScripted"/> (tests, automation). Like a real key it is seen
    /// from the next frame's poll on, so that frame reports it as gone down.
    /// </summary>
    public void HoldScripted(Key key)
    {
        if ((uint)key < KeyCount) scriptedKeys.Add(key);
    }

    public void ReleaseScripted(Key key) => scriptedKeys.Remove(key);

    public void SetMouseButton(MouseButton button, bool down) => mouse[(int)button] = down;
    public void SetGamepadButton(GamepadButton button, bool down) => pad[(int)button] = down;
    public void SetGamepadAxis(GamepadAxis axis, float value) => padAxes[(int)axis] = value;
    public void AddTypedCharacter(int codepoint) => typed.Add(codepoint);

    public bool IsHeld(Key key) => (uint)key < KeyCount && held[(int)key];
    public bool WentDown(Key key) => (uint)key < KeyCount && ((held[(int)key] && !wasHeld[(int)key]) || tappedDown[(int)key]);
    public bool WentUp(Key key) => (uint)key < KeyCount && ((!held[(int)key] && wasHeld[(int)key]) || tappedUp[(int)key]);

    /// <summary>The device reports a press (and maybe its release) since the last poll.</summary>
    public void MarkTapped(Key key, bool down, bool up)
    {
        if ((uint)key >= KeyCount) return;
        tappedDown[(int)key] |= down;
        tappedUp[(int)key] |= up;
    }

    public void MarkTapped(MouseButton button, bool down, bool up)
    {
        mouseTappedDown[(int)button] |= down;
        mouseTappedUp[(int)button] |= up;
    }

    public bool IsHeld(MouseButton b) => mouse[(int)b];
    public bool WentDown(MouseButton b) => (mouse[(int)b] && !wasMouse[(int)b]) || mouseTappedDown[(int)b];
    public bool WentUp(MouseButton b) => (!mouse[(int)b] && wasMouse[(int)b]) || mouseTappedUp[(int)b];

    public bool IsHeld(GamepadButton b) => pad[(int)b];
    public bool WentDown(GamepadButton b) => pad[(int)b] && !wasPad[(int)b];
    public bool WentUp(GamepadButton b) => !pad[(int)b] && wasPad[(int)b];
    public float GetAxis(GamepadAxis a) => padAxes[(int)a];

    public bool AnyKeyHeld()
    {
        foreach (var h in held)
            if (h) return true;
        return false;
    }
}

public static class Keyboard
{
    public static bool IsHeld(Key key) => Engine.Current.Input.IsHeld(key);
    public static bool WentDown(Key key) => Engine.Current.Input.WentDown(key);
    public static bool WentUp(Key key) => Engine.Current.Input.WentUp(key);
}

public static class Pointer
{
    /// <summary>Pixels from the window's top-left corner.</summary>
    public static Vector2 Position => Engine.Current.Input.PointerPosition;
    public static Vector2 Delta => Engine.Current.Input.PointerDelta;
    public static bool IsDown => Engine.Current.Input.IsHeld(MouseButton.Left);
    public static bool WentDown(MouseButton b = MouseButton.Left) => Engine.Current.Input.WentDown(b);
    public static bool WentUp(MouseButton b = MouseButton.Left) => Engine.Current.Input.WentUp(b);
    public static float Wheel => Engine.Current.Input.Wheel;
}
