using Hearth;

namespace Vantorin.Game;

/// <summary>Something a running quest points the player at.</summary>
public interface IArrowTarget
{
    Transform GetTransform();

    bool IsActive { get; set; }

    /// <summary>The arrow shows only while the player is farther than this.</summary>
    float DistDrawArrow { get; }
}
