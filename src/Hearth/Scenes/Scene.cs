namespace Hearth.Scenes;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public int RootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.Where(r => !r.IsDestroyed).ToArray();

    /// <summary>Room for <paramref name="extra"/> more roots (pooled copies set loose in play).</summary>
    public void ReserveRoots(int extra) => roots.EnsureCapacity(roots.Count + extra);

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";
}

public enum LoadSceneMode { Single, Additive }

/// <summary>Progress of an asynchronous load or unload; completes on a later frame.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation() { }

    /// <summary>0..1; 1 once done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public event Action? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke();
    }
}
