namespace Vantorin.Utils;

/// <summary>
/// A list that announces <see cref="Add"/> and <see cref="Remove"/>. Every other change (bulk append, insert,
/// remove at an index, clear, indexed assignment) is silent, which loading relies on to fill a list quietly.
/// </summary>
public class ObservableList<T> : List<T>
{
    public ObservableList()
    {
    }

    public ObservableList(IEnumerable<T> items)
        : base(items)
    {
    }

    public event Action? Added;

    public event Action? Removed;

    public new void Add(T item)
    {
        base.Add(item);
        Added?.Invoke();
    }

    /// <summary>Removes the first equal item if there is one; raises <see cref="Removed"/> either way.</summary>
    public new bool Remove(T item)
    {
        bool removed = base.Remove(item);
        Removed?.Invoke();
        return removed;
    }
}
