using System.Numerics;

namespace Hearth;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
/// <remarks>
/// A destroyed object stays a valid C# reference. <see cref="Destroy"/> marks it dead at once, so lookups and
/// new callbacks skip it; its disable and destroy handlers run at the end of the frame. Test liveness with
/// <see cref="Liveness.IsAlive"/>.
/// </remarks>
public abstract class EngineObject
{
    private string name = "";

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>True from the moment <see cref="Destroy"/> (or <see cref="DestroyImmediate"/>) is called.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys at the end of this frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null) return;
        Engine.Current.Destroy(obj, delaySeconds);
    }

    /// <summary>Runs the disable and destroy handlers now and detaches the object before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null) return;
        Engine.Current.DestroyImmediate(obj);
    }

    /// <summary>Builds a copy of the template; its creation and enable handlers have run when this returns.</summary>
    public static GameObject Instantiate(Prefab template) => Engine.Current.Instantiate(template, null, null, null, true);

    public static GameObject Instantiate(Prefab template, Transform? parent, bool keepLocal = true) =>
        Engine.Current.Instantiate(template, null, null, parent, keepLocal);

    public static GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Current.Instantiate(template, position, rotation, parent, false);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Moves the object's root into the scene that survives every scene load.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => Engine.Current.DontDestroyOnLoad(obj);

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

public static class Liveness
{
    /// <summary>False for null and for anything destroyed, even before the end of the frame.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
