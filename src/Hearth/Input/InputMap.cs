namespace Hearth.Input;

/// <summary>
/// The named axes and buttons of one engine. Values are sampled once per frame, on the first question asked in
/// that frame (and at the latest in the systems' update step, so edges never skip a frame). Sampling uses the raw
/// device state polled at the start of the frame, which goes on while the game is paused, so "went down this
/// frame" works on a paused game too. Keyboard bindings the player changes are kept in the preference store.
/// </summary>
public sealed class InputMap : EngineSystem
{
    /// <summary>Preference keys of stored bindings start with this.</summary>
    public const string PreferencePrefix = "Hearth.Input.";

    private readonly Dictionary<string, VirtualAxis> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VirtualButton> buttons = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedUnknown = new(StringComparer.Ordinal);
    private int sampledFrame = -1;
    private bool sampledOnce;
    private bool defaultsLoaded;
    private static readonly Key[] allKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadButton[] allPadButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None).ToArray();

    /// <summary>Preference keys of stored gamepad bindings start with this.</summary>
    public const string PadPreferencePrefix = PreferencePrefix + "Pad.";

    // The gamepad buttons in force before any stored ones, by name ("-" and "+" halves for axes).
    private readonly Dictionary<string, GamepadButton[]> padDefaults = new(StringComparer.Ordinal);

    public override int Order => -1000;

    public IEnumerable<VirtualAxis> Axes => axes.Values;
    public IEnumerable<VirtualButton> Buttons => buttons.Values;

    public override void Update() => Sample();

    private void EnsureDefaults()
    {
        if (defaultsLoaded) return;
        defaultsLoaded = true;
        DefaultBindings.Apply(this);
    }

    // ---- definitions ---------------------------------------------------------------------------------------

    /// <summary>Defines (or redefines) an axis; a binding the player stored for it replaces the given keys.</summary>
    public VirtualAxis DefineAxis(string name, Key[] negative, Key[] positive)
    {
        EnsureDefaults();
        if (!axes.TryGetValue(name, out var axis)) axes[name] = axis = new VirtualAxis(name);
        axis.DefaultNegative = negative.ToArray();
        axis.DefaultPositive = positive.ToArray();
        axis.NegativeKeys.Clear();
        axis.NegativeKeys.AddRange(negative);
        axis.PositiveKeys.Clear();
        axis.PositiveKeys.AddRange(positive);
        LoadStored(axis);
        return axis;
    }

    public VirtualButton DefineButton(string name, params Key[] keys)
    {
        EnsureDefaults();
        if (!buttons.TryGetValue(name, out var button)) buttons[name] = button = new VirtualButton(name);
        button.DefaultKeys = keys.ToArray();
        button.Keys.Clear();
        button.Keys.AddRange(keys);
        LoadStored(button);
        return button;
    }

    public VirtualAxis? FindAxis(string name)
    {
        EnsureDefaults();
        return axes.GetValueOrDefault(name);
    }

    public VirtualButton? FindButton(string name)
    {
        EnsureDefaults();
        return buttons.GetValueOrDefault(name);
    }

    // ---- queries -------------------------------------------------------------------------------------------

    public float GetAxis(string name) => Axis(name)?.smoothed ?? 0f;

    public float GetAxisRaw(string name) => Axis(name)?.raw ?? 0f;

    public bool GetButton(string name) => Button(name)?.held ?? false;

    public bool GetButtonDown(string name) => Button(name) is { } b && b.held && !b.wasHeld;

    public bool GetButtonUp(string name) => Button(name) is { } b && !b.held && b.wasHeld;

    /// <summary>A value from code (the on-screen joystick, tests); it stays until set again and adds to the devices.</summary>
    public void SetAxis(string name, float value)
    {
        EnsureDefaults();
        if (!axes.TryGetValue(name, out var axis)) axes[name] = axis = new VirtualAxis(name);
        axis.codeValue = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Holds or releases a button from code (on-screen buttons, tests); seen from the next sample on.</summary>
    public void SetButton(string name, bool held)
    {
        EnsureDefaults();
        if (!buttons.TryGetValue(name, out var button)) buttons[name] = button = new VirtualButton(name);
        if (held && !button.codeHeld) button.codePressPending = true;
        button.codeHeld = held;
    }

    /// <summary>The first key that went down this frame, for "press a key" prompts of a key-binding screen.</summary>
    public bool TryGetKeyDown(out Key key)
    {
        var input = Engine.Input;
        foreach (var k in allKeys)
        {
            if (input.WentDown(k))
            {
                key = k;
                return true;
            }
        }
        key = Key.None;
        return false;
    }

    /// <summary>The first gamepad button that went down this frame, for the binding screen.</summary>
    public bool TryGetPadButtonDown(out GamepadButton button)
    {
        var input = Engine.Input;
        foreach (var b in allPadButtons)
        {
            if (input.WentDown(b))
            {
                button = b;
                return true;
            }
        }
        button = default;
        return false;
    }

    private VirtualAxis? Axis(string name)
    {
        Sample();
        if (axes.TryGetValue(name, out var a)) return a;
        WarnUnknown(name);
        return null;
    }

    private VirtualButton? Button(string name)
    {
        Sample();
        if (buttons.TryGetValue(name, out var b)) return b;
        WarnUnknown(name);
        return null;
    }

    private void WarnUnknown(string name)
    {
        if (warnedUnknown.Add(name)) Log.Warning($"Input: no axis or button named '{name}'");
    }

    private void Sample()
    {
        EnsureDefaults();
        int frame = Engine.Time.FrameCount;
        if (frame == sampledFrame) return;
        sampledFrame = frame;
        var input = Engine.Input;
        float dt = Engine.Time.UnscaledDeltaTime;
        foreach (var axis in axes.Values) axis.Sample(input, dt);
        foreach (var b in buttons.Values)
        {
            bool devices = b.DevicesHeld(input);
            bool wentDown = b.DevicesWentDown(input);
            b.wasHeld = sampledOnce ? b.held : devices && !wentDown;
            // A press and release between two polls still holds the button for this one frame.
            b.held = devices || wentDown || b.codeHeld || b.codePressPending;
            b.codePressPending = false;
        }
        sampledOnce = true;
    }

    // ---- rebinding -----------------------------------------------------------------------------------------

    /// <summary>Gives a button new keys and stores them; mouse and gamepad bindings stay as they are.</summary>
    public void RebindButton(string name, params Key[] keys)
    {
        var button = FindButton(name) ?? throw new ArgumentException($"No button named '{name}'", nameof(name));
        button.Keys.Clear();
        button.Keys.AddRange(keys.Where(k => k != Key.None).Distinct());
        Store(PreferencePrefix + name, Format(button.Keys));
    }

    public void RebindAxis(string name, Key[] negative, Key[] positive)
    {
        var axis = FindAxis(name) ?? throw new ArgumentException($"No axis named '{name}'", nameof(name));
        axis.NegativeKeys.Clear();
        axis.NegativeKeys.AddRange(negative.Where(k => k != Key.None).Distinct());
        axis.PositiveKeys.Clear();
        axis.PositiveKeys.AddRange(positive.Where(k => k != Key.None).Distinct());
        Store(PreferencePrefix + name, Format(axis.NegativeKeys) + ";" + Format(axis.PositiveKeys));
    }

    /// <summary>
    /// Puts the stored gamepad bindings into force. Call once every game binding is defined: what stands then is
    /// what a reset returns to.
    /// </summary>
    public void ApplyStoredPadBindings()
    {
        EnsureDefaults();
        CapturePadDefaults();
        var prefs = Engine.Preferences;
        foreach (var b in buttons.Values)
        {
            var stored = prefs.GetString(PadPreferencePrefix + b.Name, "");
            if (stored.Length == 0) continue;
            if (TryParsePad(stored, out var pad)) Replace(b.PadButtons, pad);
            else Log.Warning($"Input: stored gamepad binding of '{b.Name}' is unreadable; using the default buttons");
        }
        foreach (var a in axes.Values)
        {
            var stored = prefs.GetString(PadPreferencePrefix + a.Name, "");
            if (stored.Length == 0) continue;
            var halves = stored.Split(';');
            if (halves.Length == 2 && TryParsePad(halves[0], out var neg) && TryParsePad(halves[1], out var pos))
            {
                Replace(a.NegativePadButtons, neg);
                Replace(a.PositivePadButtons, pos);
            }
            else Log.Warning($"Input: stored gamepad binding of '{a.Name}' is unreadable; using the default buttons");
        }
    }

    /// <summary>Gives a button new gamepad buttons and stores them; keys and mouse buttons stay.</summary>
    public void RebindPadButton(string name, params GamepadButton[] pad)
    {
        var button = FindButton(name) ?? throw new ArgumentException($"No button named '{name}'", nameof(name));
        CapturePadDefaults();
        Replace(button.PadButtons, pad.Distinct());
        Store(PadPreferencePrefix + name, FormatPad(button.PadButtons));
    }

    /// <summary>Gives an axis new gamepad buttons for each direction and stores them; its stick stays.</summary>
    public void RebindPadAxis(string name, GamepadButton[] negative, GamepadButton[] positive)
    {
        var axis = FindAxis(name) ?? throw new ArgumentException($"No axis named '{name}'", nameof(name));
        CapturePadDefaults();
        Replace(axis.NegativePadButtons, negative.Distinct());
        Replace(axis.PositivePadButtons, positive.Distinct());
        Store(PadPreferencePrefix + name, FormatPad(axis.NegativePadButtons) + ";" + FormatPad(axis.PositivePadButtons));
    }

    private void CapturePadDefaults()
    {
        foreach (var b in buttons.Values) padDefaults.TryAdd(b.Name, b.PadButtons.ToArray());
        foreach (var a in axes.Values)
        {
            padDefaults.TryAdd("-" + a.Name, a.NegativePadButtons.ToArray());
            padDefaults.TryAdd("+" + a.Name, a.PositivePadButtons.ToArray());
        }
    }

    private static void Replace<T>(List<T> list, IEnumerable<T> items)
    {
        var copy = items.ToArray();
        list.Clear();
        list.AddRange(copy);
    }

    private static string FormatPad(IEnumerable<GamepadButton> pad)
    {
        var text = string.Join(",", pad);
        return text.Length == 0 ? "-" : text;
    }

    private static bool TryParsePad(string text, out List<GamepadButton> pad)
    {
        pad = new List<GamepadButton>();
        if (text == "-") return true;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Enum.TryParse<GamepadButton>(part, ignoreCase: false, out var b) || !Enum.IsDefined(b) || int.TryParse(part, out _)) return false;
            pad.Add(b);
        }
        return pad.Count > 0;
    }

    /// <summary>Back to the shipped keys and gamepad buttons for every axis and button; stored bindings are removed.</summary>
    public void ResetBindings()
    {
        var prefs = Engine.Preferences;
        foreach (var (name, pad) in padDefaults)
        {
            if (name.StartsWith('-') && axes.TryGetValue(name[1..], out var axis)) Replace(axis.NegativePadButtons, pad);
            else if (name.StartsWith('+') && axes.TryGetValue(name[1..], out axis)) Replace(axis.PositivePadButtons, pad);
            else if (buttons.TryGetValue(name, out var button)) Replace(button.PadButtons, pad);
        }
        foreach (var name in axes.Keys.Concat(buttons.Keys)) prefs.DeleteKey(PadPreferencePrefix + name);
        foreach (var a in axes.Values)
        {
            a.NegativeKeys.Clear();
            a.NegativeKeys.AddRange(a.DefaultNegative);
            a.PositiveKeys.Clear();
            a.PositiveKeys.AddRange(a.DefaultPositive);
            prefs.DeleteKey(PreferencePrefix + a.Name);
        }
        foreach (var b in buttons.Values)
        {
            b.Keys.Clear();
            b.Keys.AddRange(b.DefaultKeys);
            prefs.DeleteKey(PreferencePrefix + b.Name);
        }
        prefs.Flush();
    }

    private void Store(string key, string value)
    {
        Engine.Preferences.SetString(key, value);
        // Written at once: a binding must survive a crash as well as a clean quit.
        Engine.Preferences.Flush();
    }

    private void LoadStored(VirtualAxis axis)
    {
        var stored = Engine.Preferences.GetString(PreferencePrefix + axis.Name, "");
        if (stored.Length == 0) return;
        var halves = stored.Split(';');
        if (halves.Length != 2 || !TryParse(halves[0], out var neg) || !TryParse(halves[1], out var pos))
        {
            Log.Warning($"Input: stored binding of '{axis.Name}' is unreadable; using the default keys");
            return;
        }
        axis.NegativeKeys.Clear();
        axis.NegativeKeys.AddRange(neg);
        axis.PositiveKeys.Clear();
        axis.PositiveKeys.AddRange(pos);
    }

    private void LoadStored(VirtualButton button)
    {
        var stored = Engine.Preferences.GetString(PreferencePrefix + button.Name, "");
        if (stored.Length == 0) return;
        if (!TryParse(stored, out var keys))
        {
            Log.Warning($"Input: stored binding of '{button.Name}' is unreadable; using the default keys");
            return;
        }
        button.Keys.Clear();
        button.Keys.AddRange(keys);
    }

    private static string Format(IEnumerable<Key> keys)
    {
        var text = string.Join(",", keys);
        // An emptied binding is stored as such, so it does not fall back to the defaults on the next start.
        return text.Length == 0 ? "-" : text;
    }

    private static bool TryParse(string text, out List<Key> keys)
    {
        keys = new List<Key>();
        if (text == "-") return true;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Enum.TryParse<Key>(part, ignoreCase: false, out var k) || !Enum.IsDefined(k) || int.TryParse(part, out _)) return false;
            keys.Add(k);
        }
        return keys.Count > 0;
    }
}
