namespace Vantorin.Game;

/// <summary>The six commands of the game's own controllers; written by an input source, read by the physics step.</summary>
public interface IInput
{
    bool Jump { get; set; }

    bool Shift { get; set; }

    bool Attack { get; set; }

    bool Swim { get; set; }

    float Horizontal { get; set; }

    float Vertical { get; set; }
}
