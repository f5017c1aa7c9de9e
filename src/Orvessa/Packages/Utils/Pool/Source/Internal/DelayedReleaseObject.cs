/*
 * Holds an object and its elapsed time for ObjectPoolManager, whose LateUpdate advances the time,
 * drops the entry once due and releases the object if still alive.
 */
using Hearth;

namespace Vantorin.Utils.Pool;

/// <summary>A release waiting for its delay to pass, counted in game time.</summary>
[Serializable]
public sealed class DelayedReleaseObject
{
    private float delay;
    /// <summary>
    /// Counts up from zero until it reaches delay, so a zero delay is due at the first LateUpdate
    /// that visits the entry.
    /// </summary>
    private float currentTime;
    private GameObject sceneObject;

    public DelayedReleaseObject(GameObject sceneObject, float time)
    {
        this.sceneObject = sceneObject;
        delay = time;
        currentTime = 0f;
    }

    public float Delay
    {
        get => delay;
        set => delay = value;
    }

    public float CurrentTime
    {
        get => currentTime;
        set => currentTime = value;
    }

    public GameObject SceneObject
    {
        get => sceneObject;
        set => sceneObject = value;
    }
}
