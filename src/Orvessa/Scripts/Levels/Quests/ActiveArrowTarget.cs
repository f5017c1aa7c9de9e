using Hearth;

namespace Vantorin.Game;

/// <summary>A target that counts while its object is in the world (a quest creature, a breakable object).</summary>
public class ActiveArrowTarget : Script, IArrowTarget
{
    public float distanceDrawArrow = 7f;

    public bool IsActive
    {
        get => GameObject.ActiveInHierarchy;
        set { }
    }

    public float DistDrawArrow => distanceDrawArrow;

    public Transform GetTransform() => Transform;
}
