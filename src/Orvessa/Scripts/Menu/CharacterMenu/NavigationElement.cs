using Hearth;
using Hearth.UI;

namespace Vantorin.Menu;

/// <summary>
/// A panel of a screen stack: its open buttons show it; with <see cref="closeAllOtherWindows"/> it closes every other
/// panel first and is pushed on <see cref="NavigationController"/>'s stack, so a back button can return to it.
/// </summary>
public class NavigationElement : Script
{
    public GameObject? element;
    public NavigationElement[] otherNavigationElementsToOpen = [];
    public Button[] openButtons = [];
    public bool closeAllOtherWindows;

    public event Action? ElementOpened;

    public event Action? ElementClosed;

    public bool IsOpen => element is { ActiveInHierarchy: true };

    public virtual void Open()
    {
        if (closeAllOtherWindows)
        {
            NavigationController.CloseAllNavigationElements();
            NavigationController.SetActiveNavigationElement(this);
        }

        element?.SetActive(true);
        foreach (var other in otherNavigationElementsToOpen)
        {
            other?.Open();
        }

        ElementOpened?.Invoke();
    }

    public void Close()
    {
        bool wasOpen = IsOpen;
        element?.SetActive(false);
        if (wasOpen)
        {
            ElementClosed?.Invoke();
        }
    }

    protected override void Awake()
    {
        NavigationController.Register(this);
        foreach (var button in openButtons)
        {
            button?.OnClick.AddListener(Open);
        }
    }

    protected override void OnDestroy() => NavigationController.Unregister(this);
}

/// <summary>A panel with a back button that returns to the panel opened before it.</summary>
public class BackButtonNavigationElement : NavigationElement
{
    public Button? backButton;

    public override void Open()
    {
        base.Open();
        backButton?.OnClick.RemoveAllListeners();
        backButton?.OnClick.AddListener(() => NavigationController.BackMenuElement()?.Open());
    }

    /// <summary>What the back button (or Escape) does.</summary>
    public void Back() => backButton?.OnClick.Invoke();
}
