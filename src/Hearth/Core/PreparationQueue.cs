namespace Hearth;

/// <summary>
/// Hidden parts that will show in play (pooled copies, popups), gathered at load for the backend to ready at its
/// next frame, so their first showing costs nothing. Headless nobody takes them: past <paramref name="bound"/> the
/// queue forgets what it holds rather than grow without end.
/// </summary>
public sealed class PreparationQueue<T>(int bound) where T : class
{
    private readonly List<T> items = new();

    /// <summary>Every <typeparamref name="T"/> under <paramref name="root"/>, active or not.</summary>
    public void Add(Transform root)
    {
        if (items.Count > bound) items.Clear();
        root.GameObject.GetComponentsInChildren(items, includeInactive: true);
    }

    /// <summary>Moves what was added since the last call into <paramref name="into"/>.</summary>
    public void TakeAll(List<T> into)
    {
        into.AddRange(items);
        items.Clear();
    }
}
