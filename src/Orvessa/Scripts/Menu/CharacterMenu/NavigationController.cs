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

    private static List<NavigationElement> allNavigationElements => EngineList<NavigationElement>.Current.Items;

    private static Stack<NavigationElement> elementCallStack => Engine.Current.GetOrAddSystem<CallStack>().Elements;

    public static IReadOnlyList<NavigationElement> AllNavigationElements => allNavigationElements;

    public static int StackDepth => elementCallStack.Count;

    public static NavigationElement? Top => elementCallStack.TryPeek(out var top) ? top : null;

    public static void CloseAllNavigationElements()
    {
        Prune();
        foreach (var element in allNavigationElements.ToArray())
        {
            element.Close();
        }
    }

    public static void SetActiveNavigationElement(NavigationElement navigationElement) => elementCallStack.Push(navigationElement);

    /// <summary>Drops the current panel and returns the one before it (left on the stack), or null when there is none.</summary>
    public static NavigationElement? BackMenuElement()
    {
        Prune();
        if (elementCallStack.Count > 0)
        {
            elementCallStack.Pop();
        }

        return elementCallStack.TryPeek(out var previous) ? previous : null;
    }

    internal static void Register(NavigationElement element)
    {
        Prune();
        if (!allNavigationElements.Contains(element))
        {
            allNavigationElements.Add(element);
        }
    }

    internal static void Unregister(NavigationElement element) => allNavigationElements.Remove(element);

    protected override void Awake()
    {
        elementCallStack.Clear();
        Prune();
        startElement?.Open();
    }

    private static void Prune()
    {
        if (elementCallStack.Count > 0 && elementCallStack.Any(e => !e.IsAlive()))
        {
            var alive = elementCallStack.Reverse().Where(e => e.IsAlive()).ToArray();
            elementCallStack.Clear();
            foreach (var e in alive)
            {
                elementCallStack.Push(e);
            }
        }
    }

    /// <summary>The visits of this engine's panels.</summary>
    private sealed class CallStack : EngineSystem
    {
        public Stack<NavigationElement> Elements { get; } = new();
    }
}
