namespace Hearth;

public sealed partial class Engine
{
    /// <summary>Bumped by every pose change of this engine's transforms; lets physics skip re-checking when nothing moved.</summary>
    internal int transformChanges;
}
