using Hearth;

namespace Vantorin.Utils.Pool;

/// <summary>A release waiting for its delay to pass, counted in game time.</summary>
[Serializable]
public sealed class DelayedReleaseObject
{
    private float m_delay;
    private float m_currentTime;
    private GameObject m_sceneObject;

    public DelayedReleaseObject(GameObject sceneObject, float time)
    {
        m_sceneObject = sceneObject;
        m_delay = time;
        m_currentTime = 0f;
    }

    public float Delay
    {
        get => m_delay;
        set => m_delay = value;
    }

    public float CurrentTime
    {
        get => m_currentTime;
        set => m_currentTime = value;
    }

    public GameObject SceneObject
    {
        get => m_sceneObject;
        set => m_sceneObject = value;
    }
}
