using Hearth.Input;

namespace Hearth.Locomotion;

/// <summary>A named input of the animal read from a virtual button, a key, or either.</summary>
public sealed class InputRow
{
    public InputRow() { }

    public InputRow(string name, string button, Key key = Key.None)
    {
        Name = name;
        Button = button;
        Key = key;
    }

    public string Name { get; set; } = "";
    public bool Active { get; set; } = true;

    /// <summary>Virtual button name; empty for none.</summary>
    public string Button { get; set; } = "";

    public Key Key { get; set; }

    /// <summary>The value read by the last <see cref="GetInput"/>.</summary>
    public bool Value { get; private set; }

    /// <summary>Reads the devices now: held button or key. Stores and returns the value.</summary>
    public bool GetInput()
    {
        bool held = Button.Length > 0 && VirtualInput.GetButton(Button);
        if (!held && Key != Key.None) held = Keyboard.IsHeld(Key);
        Value = held;
        return held;
    }
}

/// <summary>
/// Drives an <see cref="AnimalController"/> from named virtual axes and input rows. Each frame while the time
/// scale is not 0: read the axes, read the rows and pass each active row to the animal under its name, call
/// <see cref="ShapeInput"/>, then move the animal. While paused it does nothing at all.
/// </summary>
[ExecutionOrder(-20)]
public class AnimalInput : Script
{
    public string HorizontalAxis = DefaultBindings.Horizontal;
    public string VerticalAxis = DefaultBindings.Vertical;

    /// <summary>Forward is always fully pressed (runners, demos).</summary>
    public bool AlwaysForward;

    public List<InputRow> Rows { get; } =
    [
        new(AnimalInputs.Shift, DefaultBindings.Sprint),
        new(AnimalInputs.Jump, DefaultBindings.Jump),
        new(AnimalInputs.Fly, DefaultBindings.Fly),
        new(AnimalInputs.Down, DefaultBindings.Down),
        new(AnimalInputs.Attack, DefaultBindings.Fire1),
        new(AnimalInputs.Fireball, DefaultBindings.Fire2),
    ];

    /// <summary>The animal driven: on this object, else in its children, else in its parents.</summary>
    public AnimalController? Animal { get; set; }

    public bool HasCharacter => Animal.IsAlive();

    /// <summary>The axis values of the last frame, after shaping.</summary>
    public float Horizontal { get; private set; }

    public float Vertical { get; private set; }

    public InputRow? FindRow(string name)
    {
        foreach (var row in Rows)
            if (row.Name == name) return row;
        return null;
    }

    protected sealed override void Start()
    {
        Animal ??= GetComponent<AnimalController>() ?? GetComponentInChildren<AnimalController>() ?? GetComponentInParent<AnimalController>();
        OnInitialized();
    }

    /// <summary>Called at this component's first activation, after the animal has been found.</summary>
    protected virtual void OnInitialized() { }

    /// <summary>Called every frame while the time scale is not 0, after the axes and rows are read and before moving.</summary>
    protected virtual void ShapeInput(ref float h, ref float v) { }

    protected sealed override void Update()
    {
        if (Timing.Time.TimeScale == 0f) return;
        float h = VirtualInput.GetAxisRaw(HorizontalAxis);
        float v = AlwaysForward ? 1f : VirtualInput.GetAxisRaw(VerticalAxis);
        var animal = Animal.IsAlive() ? Animal : null;
        foreach (var row in Rows)
        {
            if (!row.Active) continue;
            bool value = row.GetInput();
            animal?.SetInput(row.Name, value);
        }
        ShapeInput(ref h, ref v);
        Horizontal = h;
        Vertical = v;
        animal?.Move(h, v);
    }
}
