namespace Vantorin.Utils.Pool;

/// <summary>A shareable set of nodes that a pool can merge into its own library at start.</summary>
public sealed class ObjectPoolPreset
{
    private PoolLibrary library = new();

    public PoolLibrary Library
    {
        get => library;
        set => library = value;
    }
}
