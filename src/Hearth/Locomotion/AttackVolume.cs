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

    internal void Switch(bool on)
    {
        if (GameObject.ActiveSelf != on) GameObject.SetActive(on);
    }
}
