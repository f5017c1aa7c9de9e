namespace Hearth.Locomotion;

public enum AnimalState { Idle, Locomotion, Jump, Fall, Fly, Swim, Action, Death }

/// <summary>
/// One ground gait. The ground speed at full stick is <see cref="MovementSpeed"/> × <see cref="AnimationSpeedMultiplier"/>:
/// the multiplier quickens the legs and, as with any gait, faster legs carry the animal further.
/// </summary>
public sealed class Gait
{
    public Gait(float movementSpeed = 4f, float animationSpeedMultiplier = 1f, float turnSpeed = 140f)
    {
        MovementSpeed = movementSpeed;
        AnimationSpeedMultiplier = animationSpeedMultiplier;
        TurnSpeed = turnSpeed;
    }

    /// <summary>Metres per second at full stick and a multiplier of 1.</summary>
    public float MovementSpeed { get; set; }

    public float AnimationSpeedMultiplier { get; set; } = 1f;

    /// <summary>Degrees per second at full sideways stick.</summary>
    public float TurnSpeed { get; set; }

    public float GroundSpeed => MovementSpeed * AnimationSpeedMultiplier;
}

/// <summary>Names of the animal's inputs (rows of the input component and <see cref="AnimalController.SetInput"/>).</summary>
public static class AnimalInputs
{
    /// <summary>Sprint: runs on the ground, flies faster, swims faster.</summary>
    public const string Shift = "Shift";

    /// <summary>Jump on the ground; in the air, take off into flight; while flying, climb.</summary>
    public const string Jump = "Jump";

    /// <summary>Take off, or stop flying.</summary>
    public const string Fly = "Fly";

    /// <summary>While flying, dive.</summary>
    public const string Down = "Down";

    /// <summary>Bite.</summary>
    public const string Attack = "Attack";

    public const string Fireball = "Fireball";
}
