namespace Hearth.Locomotion;

/// <summary>
/// The bite's reach: a trigger volume on the model whose object the controller switches on while a bite is under
/// way and off otherwise (it starts off). Games subclass it to hurt what enters.
/// </summary>
public class AttackVolume : Script
{
    /// <summary>Seconds switched on over all bites (diagnostics and tests).</summary>
    public float ActiveSeconds { get; internal set; }

    public bool IsOn => GameObject.ActiveSelf;

    /// <summary>
    /// Where the bite about to start should land (a world point), or null for straight ahead: the controller turns
    /// the animal toward it as the bite starts, by at most its capped angle.
    /// </summary>
    public virtual System.Numerics.Vector3? ChooseAim() => null;

    internal void Switch(bool on)
    {
        if (GameObject.ActiveSelf != on) GameObject.SetActive(on);
    }
}
