using Hearth;
using Vantorin.Utils;

namespace Vantorin.Menu;

/// <summary>
/// The stack of panels opened through <see cref="NavigationElement"/>s. Elements register themselves while they
/// exist, so a later scene never sees the panels of one that was unloaded.
/// </summary>
public sealed class NavigationController : Script
{
    public NavigationElement? startElement;

    private static List<NavigationElement> AllElements => EngineList<NavigationElement>.Current.Items;

    private static Stack<NavigationElement> CallStackElements => Engine.Current.GetOrAddSystem<CallStack>().Elements;

    public static IReadOnlyList<NavigationElement> AllNavigationElements => AllElements;

    public static int StackDepth => CallStackElements.Count;

    public static NavigationElement? Top => CallStackElements.TryPeek(out var top) ? top : null;

    public static void CloseAllNavigationElements()
    {
        Prune();
        foreach (var element in AllElements.ToArray())
        {
            element.Close();
        }
    }

    public static void SetActiveNavigationElement(NavigationElement navigationElement) => CallStackElements.Push(navigationElement);

    /// <summary>Drops the current panel and returns the one before it (left on the stack), or null when there is none.</summary>
    public static NavigationElement? BackMenuElement()
    {
        Prune();
        if (CallStackElements.Count > 0)
        {
            CallStackElements.Pop();
        }

        return CallStackElements.TryPeek(out var previous) ? previous : null;
    }

    internal static void Register(NavigationElement element)
    {
        Prune();
        if (!AllElements.Contains(element))
        {
            AllElements.Add(element);
        }
    }

    internal static void Unregister(NavigationElement element) => AllElements.Remove(element);

    protected override void Awake()
    {
        CallStackElements.Clear();
        Prune();
        startElement?.Open();
    }

    private static void Prune()
    {
        if (CallStackElements.Count > 0 && CallStackElements.Any(e => !e.IsAlive()))
        {
            var alive = CallStackElements.Reverse().Where(e => e.IsAlive()).ToArray();
            CallStackElements.Clear();
            foreach (var e in alive)
            {
                CallStackElements.Push(e);
            }
        }
    }

    /// <summary>The visits of this engine's panels.</summary>
    private sealed class CallStack : EngineSystem
    {
        public Stack<NavigationElement> Elements { get; } = new();
    }
}
