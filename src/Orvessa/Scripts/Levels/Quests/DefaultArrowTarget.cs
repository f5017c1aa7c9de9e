using Hearth;

namespace Vantorin.Game;

/// <summary>A target that counts until someone says otherwise (a collected item).</summary>
public class DefaultArrowTarget : Script, IArrowTarget
{
    public bool isActive = true;
    public float distanceDrawArrow = 7f;

    public bool IsActive
    {
        get => isActive;
        set => isActive = value;
    }

    public float DistDrawArrow => distanceDrawArrow;

    public Transform GetTransform() => Transform;
}
