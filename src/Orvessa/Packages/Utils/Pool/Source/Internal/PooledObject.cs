using Hearth;

namespace Vantorin.Utils.Pool;

/// <summary>One pre-made instance of a node and whether it is out.</summary>
public sealed class PooledObject
{
    private bool m_acquired;
    private readonly GameObject m_sceneObject;

    public PooledObject(GameObject sceneObject)
    {
        m_sceneObject = sceneObject;
    }

    public bool Acquired
    {
        get => m_acquired;
        set => m_acquired = value;
    }

    public GameObject SceneObject => m_sceneObject;
}
