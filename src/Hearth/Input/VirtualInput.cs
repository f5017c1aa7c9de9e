namespace Hearth.Input;

/// <summary>
/// Named virtual axes and buttons of the running engine (see <see cref="InputMap"/>). Unknown names read as
/// 0 / not held and log one warning.
/// </summary>
public static class VirtualInput
{
    public static InputMap Map => Engine.Current.GetOrAddSystem<InputMap>();

    public static VirtualAxis DefineAxis(string name, Key negative, Key positive) => Map.DefineAxis(name, [negative], [positive]);
    public static VirtualAxis DefineAxis(string name, Key[] negative, Key[] positive) => Map.DefineAxis(name, negative, positive);
    public static VirtualButton DefineButton(string name, params Key[] keys) => Map.DefineButton(name, keys);

    /// <summary>Smoothed value: keys ease in and out, sticks and code values pass straight through.</summary>
    public static float GetAxis(string name) => Map.GetAxis(name);

    public static float GetAxisRaw(string name) => Map.GetAxisRaw(name);
    public static bool GetButton(string name) => Map.GetButton(name);

    /// <summary>True in the one frame the button went down (also while the game is paused).</summary>
    public static bool GetButtonDown(string name) => Map.GetButtonDown(name);

    public static bool GetButtonUp(string name) => Map.GetButtonUp(name);
    public static void SetAxis(string name, float value) => Map.SetAxis(name, value);
    public static void SetButton(string name, bool held) => Map.SetButton(name, held);

    public static void RebindButton(string name, params Key[] keys) => Map.RebindButton(name, keys);
    public static void RebindAxis(string name, Key[] negative, Key[] positive) => Map.RebindAxis(name, negative, positive);
    public static void RebindAxis(string name, Key negative, Key positive) => Map.RebindAxis(name, [negative], [positive]);
    public static void ResetBindings() => Map.ResetBindings();
    public static bool TryGetKeyDown(out Key key) => Map.TryGetKeyDown(out key);
}
