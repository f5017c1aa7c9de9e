using Hearth;

namespace Vantorin.Game;

/// <summary>Marks an object as holding something eatable.</summary>
public class EatableFinder : Script
{
}
