using Hearth;

namespace Vantorin.Game;

/// <summary>Marks the root of a quest's objects.</summary>
public class SceneLevelTargets : Script
{
}
