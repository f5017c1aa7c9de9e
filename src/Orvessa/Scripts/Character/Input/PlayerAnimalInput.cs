using Hearth;
using Hearth.Locomotion;

namespace Vantorin.Game;

/// <summary>
/// The player's locomotion input with the game's shaping step: the touch-friendly turning curve and the sprint
/// gate, which lets the "Shift" row through only while the player has energy and marks the sprint on the stats.
/// </summary>
public sealed class PlayerAnimalInput : AnimalInput
{
    public const string SHIFT_ROW = AnimalInputs.Shift;

    private InputRow? shiftRow;
    private CharacterStats? stats;

    public CharacterStats? Stats => stats;

    protected override void OnInitialized()
    {
        shiftRow = FindRow(SHIFT_ROW);
        if (shiftRow is null) Log.Warning($"{GameObject.Name}: the locomotion input has no \"{SHIFT_ROW}\" row; sprinting is off");
        stats = GetComponentInParent<CharacterStats>();
    }

    protected override void ShapeInput(ref float h, ref float v)
    {
        if (MathF.Abs(v) < 0.5f && MathF.Abs(h) > 0.75f) v = 0f;
        h = PlayerInput.DeadZone(h);
        if (MathF.Abs(h) > PlayerInput.INPUT_SLOW_THRESHOLD && MathF.Abs(v) > 0.5f) h = PlayerInput.Flatten(h, PlayerInput.INPUT_SLOW_THRESHOLD);
        SprintGate(ref h);
    }

    private void SprintGate(ref float h)
    {
        var row = shiftRow;
        if (row is null || !row.Active || !HasCharacter)
        {
            if (stats is not null) stats.speedUpActivated = false;
            return;
        }
        if (row.Value && stats is not null && stats.energy > 0.1f)
        {
            stats.speedUpActivated = true;
            Animal!.SetInput(row.Name, row.Value);
            h = h * 0.9f * MathF.Abs(h);
        }
        else
        {
            Animal!.SetInput(row.Name, false);
            if (stats is not null) stats.speedUpActivated = false;
        }
    }
}
