using Hearth;
using Hearth.Input;
using Hearth.Timing;

namespace Vantorin.Game;

/// <summary>
/// Fills an own controller's <see cref="IInput"/> every physics step from virtual axes and the "attack", "jump"
/// and "speedup" units, shaping the stick as the player's locomotion input does. Sends neutral axes while paused.
/// </summary>
[ExecutionOrder(-30)]
public sealed class PlayerInput : Script
{
    public const float INPUT_SLOW_THRESHOLD = 0.55f;
    public const float INPUT_FAST_THRESHOLD = 0.2f;

    public string horizontal = DefaultBindings.Horizontal;
    public string vertical = DefaultBindings.Vertical;
    public List<InputUnit> inputs = new();

    private IInput? character;
    private float h, v;
    private InputUnit? attack, jump, shift;
    private bool speedup;

    public float H => h;
    public float V => v;

    protected override void Awake() => PickUnits();

    /// <summary>Finds the target and the three units; a missing unit counts as never pressed.</summary>
    public void PickUnits()
    {
        character = GetComponent<IInput>();
        attack = Find("attack");
        jump = Find("jump");
        shift = Find("speedup");
    }

    private InputUnit? Find(string role)
    {
        foreach (var unit in inputs)
            if (string.Equals(unit.name.ToLowerInvariant(), role, StringComparison.Ordinal)) return unit;
        if (inputs.Count > 0) Log.Warning($"PlayerInput on {GameObject.Name} has no \"{role}\" unit; it is never pressed");
        return null;
    }

    protected override void FixedUpdate()
    {
        if (Time.TimeScale > 0f)
        {
            h = VirtualInput.GetAxisRaw(horizontal);
            v = VirtualInput.GetAxisRaw(vertical);
        }
        else
        {
            h = 0f;
            v = 0f;
        }
        speedup = shift?.GetInput ?? false;
        (h, v) = Shape(h, v, speedup);
        if (character is null) return;

        character.Shift = speedup;
        if (speedup && v > 0.7f) v = 2f;
        else character.Shift = false;
        character.Horizontal = h;
        character.Vertical = v;
        character.Attack = attack?.GetInput ?? false;
        character.Jump = jump?.GetInput ?? false;
    }

    /// <summary>The touch-friendly stick response: sideways turns on the spot, a dead zone and a flattened turn.</summary>
    public static (float H, float V) Shape(float h, float v, bool speedup)
    {
        if (MathF.Abs(h) > 0.75f && (MathF.Abs(v) < 0.5f || v > -0.75f && v < 0f)) v = 0f;
        h = DeadZone(h);
        if (MathF.Abs(h) > INPUT_FAST_THRESHOLD && MathF.Abs(v) > 0.5f && speedup) h = Flatten(h, INPUT_FAST_THRESHOLD);
        else if (MathF.Abs(h) > INPUT_SLOW_THRESHOLD && MathF.Abs(v) > 0.5f) h = Flatten(h, INPUT_SLOW_THRESHOLD);
        return (h, v);
    }

    public static float DeadZone(float h)
    {
        if (MathF.Abs(h) < 0.2f) return 0f;
        if (h > 0.2f) return h - 0.2f;
        if (h < -0.2f) return h + 0.2f;
        return h;
    }

    public static float Flatten(float h, float bend) =>
        h > bend ? (h - bend) * 0.2f + bend : h < -bend ? (h + bend) * 0.2f - bend : h;
}
