using Hearth;

namespace Vantorin.Utils.Pool;

/// <summary>One pre-made instance of a node and whether it is out.</summary>
public sealed class PooledObject
{
    private bool acquired;
    private readonly GameObject sceneObject;

    public PooledObject(GameObject sceneObject)
    {
        this.sceneObject = sceneObject;
    }

    public bool Acquired
    {
        get => acquired;
        set => acquired = value;
    }

    public GameObject SceneObject => sceneObject;
}
