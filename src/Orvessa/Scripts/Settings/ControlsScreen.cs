using Hearth;
using Hearth.Input;
using Hearth.UI;
using Vantorin.Game;
using Vantorin.Localization;

namespace Vantorin.Settings;

/// <summary>Which part of a binding a row of the controls screen changes.</summary>
public enum BindingPart { Button, AxisNegative, AxisPositive }

/// <summary>One action the player can rebind: its text key, the input name and which part of it.</summary>
public readonly record struct RebindableAction(string LabelKey, string Name, BindingPart Part = BindingPart.Button);

/// <summary>One row's widgets: the keyboard and gamepad buttons with their captions.</summary>
public sealed class ControlsScreenRow
{
    public required RebindableAction Action { get; init; }
    public required Button Key { get; init; }
    public required Text KeyText { get; init; }
    public required Button Pad { get; init; }
    public required Text PadText { get; init; }
}

/// <summary>Lets a Settings sub-screen keep Escape to itself for the frame it used it.</summary>
public static class SettingsEscape
{
    private static int takenFrame = -1;

    public static void Take() => takenFrame = Hearth.Timing.Time.FrameCount;

    public static bool TakenThisFrame => takenFrame == Hearth.Timing.Time.FrameCount;
}

/// <summary>
/// The controls screen: one row per action with its keys and its gamepad buttons. Choosing either waits for the
/// next key (or gamepad button) and binds it; Escape (or the pad's Back) cancels. Keys used by two actions are
/// shown in red and named under the list. Reset returns every binding to the shipped one.
/// </summary>
public class ControlsScreen : Script
{
    /// <summary>Every action the screen offers, in its order: the four ways to move, then the buttons.</summary>
    public static readonly RebindableAction[] Actions =
    [
        new("ctrlForward", DefaultBindings.Vertical, BindingPart.AxisPositive),
        new("ctrlBack", DefaultBindings.Vertical, BindingPart.AxisNegative),
        new("ctrlLeft", DefaultBindings.Horizontal, BindingPart.AxisNegative),
        new("ctrlRight", DefaultBindings.Horizontal, BindingPart.AxisPositive),
        new("ctrlSprint", PlayerControls.Sprint),
        new("ctrlJump", PlayerControls.Jump),
        new("ctrlTakeOff", PlayerControls.Fly),
        new("ctrlDive", PlayerControls.Down),
        new("ctrlBite", PlayerControls.Bite),
        new("ctrlFireball", PlayerControls.Fireball),
        new("ctrlEat", PlayerControls.Eat),
        new("ctrlPickUp", PlayerControls.PickUp),
        new("ctrlCamera", PlayerControls.Camera),
        new("ctrlMenu", PlayerControls.CharacterMenu),
        new("ctrlPhoto", PlayerControls.Photo),
        new("customization", PlayerControls.Customize),
        new("bodyShape", PlayerControls.BodyShape),
        new("ctrlFullScreen", DefaultBindings.FullScreen),
        new("ctrlPause", PlayerControls.Pause),
    ];

    public ControlsScreenRow[] rows = [];
    public GameObject? screen;
    public Button? openButton;
    public Button? closeButton;
    public Button? resetButton;
    public Text? prompt;
    public Text? conflicts;

    private static readonly Color ConflictColor = Color.FromHex("#c0392b");
    private static readonly Color NormalColor = UiTheme.Ink;
    private int waitingRow = -1;
    private bool waitingForPad;
    private int navigationBackFrame = -1;

    public bool IsOpen => screen is { ActiveSelf: true };

    /// <summary>The row waiting for a key or pad button, or -1.</summary>
    public int WaitingRow => waitingRow;

    protected override void Awake()
    {
        openButton?.OnClick.AddListener(Open);
        closeButton?.OnClick.AddListener(Close);
        resetButton?.OnClick.AddListener(ResetAll);
        for (int i = 0; i < rows.Length; i++)
        {
            int row = i;
            rows[i].Key.OnClick.AddListener(() => BeginWaiting(row, pad: false));
            rows[i].Pad.OnClick.AddListener(() => BeginWaiting(row, pad: true));
        }
    }

    public void Open()
    {
        screen?.SetActive(true);
        Refresh();
        if (rows.Length > 0) rows[0].Key.Select();
    }

    public void Close()
    {
        CancelWaiting();
        screen?.SetActive(false);
        openButton?.Select();
    }

    public void BeginWaiting(int row, bool pad)
    {
        if (row < 0 || row >= rows.Length) return;
        waitingRow = row;
        waitingForPad = pad;
        SetNavigation(false);
        Refresh();
    }

    public void CancelWaiting()
    {
        if (waitingRow < 0) return;
        waitingRow = -1;
        navigationBackFrame = Hearth.Timing.Time.FrameCount + 1;
        Refresh();
    }

    public void ResetAll()
    {
        CancelWaiting();
        VirtualInput.Map.ResetBindings();
        Refresh();
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        if (navigationBackFrame >= 0 && Hearth.Timing.Time.FrameCount >= navigationBackFrame)
        {
            navigationBackFrame = -1;
            SetNavigation(true);
        }

        var map = VirtualInput.Map;
        var input = Engine.Current.Input;
        if (waitingRow < 0)
        {
            if (input.WentDown(Key.Escape))
            {
                SettingsEscape.Take();
                Close();
            }
            return;
        }

        if (input.WentDown(Key.Escape) || (waitingForPad && input.WentDown(GamepadButton.Back)))
        {
            SettingsEscape.Take();
            CancelWaiting();
            return;
        }

        var action = rows[waitingRow].Action;
        if (!waitingForPad && map.TryGetKeyDown(out var key))
        {
            Bind(map, action, key);
            CancelWaiting();
        }
        else if (waitingForPad && map.TryGetPadButtonDown(out var pad))
        {
            Bind(map, action, pad);
            CancelWaiting();
        }
    }

    /// <summary>Makes <paramref name="key"/> the one key of the action (mouse and gamepad stay).</summary>
    public static void Bind(InputMap map, RebindableAction action, Key key)
    {
        if (action.Part == BindingPart.Button)
        {
            map.RebindButton(action.Name, key);
            return;
        }

        if (map.FindAxis(action.Name) is not { } axis) return;
        var negative = action.Part == BindingPart.AxisNegative ? [key] : axis.NegativeKeys.ToArray();
        var positive = action.Part == BindingPart.AxisPositive ? [key] : axis.PositiveKeys.ToArray();
        map.RebindAxis(action.Name, negative, positive);
    }

    /// <summary>Makes <paramref name="pad"/> the one gamepad button of the action (a stick stays).</summary>
    public static void Bind(InputMap map, RebindableAction action, GamepadButton pad)
    {
        if (action.Part == BindingPart.Button)
        {
            map.RebindPadButton(action.Name, pad);
            return;
        }

        if (map.FindAxis(action.Name) is not { } axis) return;
        var negative = action.Part == BindingPart.AxisNegative ? [pad] : axis.NegativePadButtons.ToArray();
        var positive = action.Part == BindingPart.AxisPositive ? [pad] : axis.PositivePadButtons.ToArray();
        map.RebindPadAxis(action.Name, negative, positive);
    }

    public static IReadOnlyList<Key> KeysOf(InputMap map, RebindableAction action) => action.Part switch
    {
        BindingPart.Button => map.FindButton(action.Name)?.Keys ?? [],
        BindingPart.AxisNegative => map.FindAxis(action.Name)?.NegativeKeys ?? [],
        _ => map.FindAxis(action.Name)?.PositiveKeys ?? [],
    };

    public static IReadOnlyList<GamepadButton> PadOf(InputMap map, RebindableAction action) => action.Part switch
    {
        BindingPart.Button => map.FindButton(action.Name)?.PadButtons ?? [],
        BindingPart.AxisNegative => map.FindAxis(action.Name)?.NegativePadButtons ?? [],
        _ => map.FindAxis(action.Name)?.PositivePadButtons ?? [],
    };

    /// <summary>Each key bound to more than one of <paramref name="actions"/>, with those actions' text keys.</summary>
    public static IReadOnlyList<(Key Key, string[] Labels)> Conflicts(InputMap map, IEnumerable<RebindableAction> actions)
    {
        var byKey = new Dictionary<Key, List<string>>();
        foreach (var action in actions)
        {
            foreach (var key in KeysOf(map, action).Distinct())
            {
                if (!byKey.TryGetValue(key, out var labels)) byKey[key] = labels = [];
                if (!labels.Contains(action.LabelKey)) labels.Add(action.LabelKey);
            }
        }
        return byKey.Where(p => p.Value.Count > 1).Select(p => (p.Key, p.Value.ToArray())).ToArray();
    }

    /// <summary>Shows every row's bindings, the prompt and the conflicts as the map stands.</summary>
    public void Refresh()
    {
        var map = VirtualInput.Map;
        var clashes = Conflicts(map, rows.Select(r => r.Action));
        var clashing = clashes.Select(c => c.Key).ToHashSet();
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var keys = KeysOf(map, row.Action);
            bool waiting = i == waitingRow;
            row.KeyText.Value = waiting && !waitingForPad ? "…" : keys.Count == 0 ? "–" : string.Join(" ", keys.Select(ControlsList.KeyLegend).Distinct());
            row.KeyText.Color = keys.Any(clashing.Contains) ? ConflictColor : NormalColor;
            var pad = PadOf(map, row.Action);
            row.PadText.Value = waiting && waitingForPad ? "…" : pad.Count == 0 ? "–" : string.Join(" ", pad.Select(PadLegend));
        }

        var service = LocalizationService.Instance;
        string T(string key) => service?.GetTextByKey(key) ?? key;
        if (prompt is not null)
        {
            prompt.Value = waitingRow < 0 ? T("bindHint") : T(waitingForPad ? "bindPressPad" : "bindPressKey") + " " + T(rows[waitingRow].Action.LabelKey);
            prompt.Font = service?.GetFontByLocalization();
        }

        if (conflicts is not null)
        {
            conflicts.Value = clashes.Count == 0
                ? string.Empty
                : T("bindConflict") + " " + string.Join("; ", clashes.Select(c => ControlsList.KeyLegend(c.Key) + ": " + string.Join(", ", c.Labels.Select(T))));
            conflicts.Font = service?.GetFontByLocalization();
        }
    }

    /// <summary>The short name of a gamepad button, drawn the same in every language.</summary>
    public static string PadLegend(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "LS",
        GamepadButton.RightStick => "RS",
        GamepadButton.DPadUp => "D↑",
        GamepadButton.DPadDown => "D↓",
        GamepadButton.DPadLeft => "D←",
        GamepadButton.DPadRight => "D→",
        _ => button.ToString(),
    };

    private void SetNavigation(bool on)
    {
        if (Engine.Current.GetSystem<UiSystem>() is { } ui) ui.NavigationEnabled = on;
    }

    protected override void OnDisable()
    {
        waitingRow = -1;
        SetNavigation(true);
    }
}
