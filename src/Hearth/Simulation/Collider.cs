namespace Hearth.Simulation;

/// <summary>Base of every collider; the physics world owns shapes, triggers and contacts.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
