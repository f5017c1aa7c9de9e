namespace Vantorin.Utils.Pool;

/// <summary>A shareable set of nodes that a pool can merge into its own library at start.</summary>
public sealed class ObjectPoolPreset
{
    private PoolLibrary m_library = new();

    public PoolLibrary Library
    {
        get => m_library;
        set => m_library = value;
    }
}
