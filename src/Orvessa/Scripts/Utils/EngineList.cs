using Hearth;

namespace Vantorin.Utils;

/// <summary>
/// Objects of one kind known to one engine (a test runs many engines side by side; a static list would mix them).
/// Dead entries are dropped whenever the list is read.
/// </summary>
public sealed class EngineList<T> : EngineSystem where T : EngineObject
{
    private readonly List<T> items = new();

    public static EngineList<T> Current => Engine.Current.GetOrAddSystem<EngineList<T>>();

    public List<T> Items
    {
        get
        {
            items.RemoveAll(i => !i.IsAlive());
            return items;
        }
    }
}
