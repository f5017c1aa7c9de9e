using Hearth.Input;

namespace Vantorin.Game;

public enum InputType
{
    Input = 0,
    Key = 1,
}

/// <summary>One command of <see cref="PlayerInput"/>: a virtual button or a keyboard key, by role name.</summary>
public sealed class InputUnit
{
    public string name = "Name";
    public string input = "Value";
    public Key key;
    public InputType type;

    public InputUnit()
    {
    }

    public InputUnit(Key key, string input)
    {
        this.key = key;
        this.input = input;
    }

    public InputUnit(string input)
    {
        this.input = input;
    }

    public InputUnit(Key key)
    {
        this.key = key;
        type = InputType.Key;
    }

    public bool GetInput => type == InputType.Key ? Keyboard.IsHeld(key) : VirtualInput.GetButton(input);
}
