namespace Hearth;

public sealed partial class Engine
{
    /// <summary>Bumped by every pose change of this engine's transforms; lets physics skip re-checking when nothing moved.</summary>
    internal int transformChanges;

    /// <summary>Transforms with a collider whose pose changed since physics last brought its shapes up to date, each once.</summary>
    internal readonly List<Transform> movedColliders = new(256);
}
