namespace Hearth.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>State tints of a selectable's target graphic, and how fast they change (real time, so menus work while paused).</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(
        Color.White, new Color(1.08f, 1.05f, 1f), new Color(0.82f, 0.78f, 0.74f), new Color(1.1f, 1.06f, 1f),
        new Color(0.72f, 0.7f, 0.68f, 0.6f));

    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

public enum NavigationMode { None, Automatic, Explicit }

/// <summary>
/// Something the player can point at, press and reach with the keyboard or a gamepad. It tints its target graphic
/// by state. Pointer presses select sliders and text fields but not buttons, so clicking a button in the heads-up
/// display does not leave the arrow keys steering a selection.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? targetGraphic;
    private bool tintInitialised;
    private Color tintFrom = Color.White, tintTo = Color.White;
    private float tintT = 1f;
    internal float flashPressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; the first graphic on this object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ?? GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;
    public Selectable? SelectOnUp { get; set; }
    public Selectable? SelectOnDown { get; set; }
    public Selectable? SelectOnLeft { get; set; }
    public Selectable? SelectOnRight { get; set; }

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }
    public bool IsSelected => System?.SelectedSelectable == this;

    public RectTransform RectTransform => this.RectTransform();

    /// <summary>Interactable, active and enabled.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled;

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if ((IsPointerDown && IsPointerInside) || flashPressed > 0) return SelectionState.Pressed;
            if (IsSelected) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Makes this the keyboard and gamepad selection.</summary>
    public void Select() => System?.SetSelected(this);

    internal UiSystem? System => owner?.engine.GetSystem<UiSystem>();

    protected override void OnEnable() => GameObject.engine.GetOrAddSystem<UiSystem>().Register(this);

    protected override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        var graphic = TargetGraphic;
        if (graphic is not null) graphic.tint = Color.White;
        tintInitialised = false;
        GameObject.engine.GetSystem<UiSystem>()?.Unregister(this);
    }

    /// <summary>Whether a pointer press makes this the selection.</summary>
    protected internal virtual bool SelectsOnPointerDown => true;

    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left) return;
        IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left) return;
        IsPointerDown = false;
    }

    /// <summary>A navigation move while selected; return true to keep it (a slider takes left and right).</summary>
    protected internal virtual bool OnMove(MoveDirection direction) => false;

    /// <summary>Enter or the gamepad's south button while selected.</summary>
    protected internal virtual void OnSubmitPressed() { }

    protected internal virtual void OnSelected() { }
    protected internal virtual void OnDeselected() { }

    /// <summary>Called by the interface system once per frame with real seconds.</summary>
    internal virtual void Tick(float realDt)
    {
        if (flashPressed > 0) flashPressed -= realDt;
        var graphic = TargetGraphic;
        if (graphic is null) return;
        var colors = Colors;
        var target = colors.For(CurrentState);
        if (!tintInitialised || colors.FadeDuration <= 0)
        {
            tintInitialised = true;
            tintFrom = tintTo = target;
            tintT = 1f;
        }
        else if (target != tintTo)
        {
            tintFrom = Color.Lerp(tintFrom, tintTo, tintT);
            tintTo = target;
            tintT = 0f;
        }
        if (tintT < 1f) tintT = MathF.Min(1f, tintT + realDt / colors.FadeDuration);
        graphic.tint = Color.Lerp(tintFrom, tintTo, tintT);
    }
}

/// <summary>
/// A push button. <see cref="OnClick"/> fires on a click released over it, on Enter or the gamepad's south button
/// while selected, and never while not interactable — except when code calls <c>OnClick.Invoke()</c> or
/// <see cref="Press"/> with <c>force</c>, which always run the listeners.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    protected internal override bool SelectsOnPointerDown => false;

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left) return;
        Press();
    }

    /// <summary>Runs the click listeners when interactable (or always, with <paramref name="force"/>); true when they ran.</summary>
    public bool Press(bool force = false)
    {
        if (!force && !IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }

    protected internal override void OnSubmitPressed()
    {
        if (!IsInteractable()) return;
        flashPressed = 0.12f;
        Press();
    }
}

/// <summary>A button that reports pointer down and pointer up (turning a model while held).</summary>
public sealed class PressHoldButton : Selectable
{
    public event Action<PressHoldButton>? Pressed;
    public event Action<PressHoldButton>? Released;

    public bool IsHeld { get; private set; }

    protected internal override bool SelectsOnPointerDown => false;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button != Input.MouseButton.Left || !IsInteractable()) return;
        IsHeld = true;
        var handler = Pressed;
        if (handler is not null) UiErrors.Run(() => handler(this));
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (e.Button != Input.MouseButton.Left || !IsHeld) return;
        IsHeld = false;
        var handler = Released;
        if (handler is not null) UiErrors.Run(() => handler(this));
    }

    protected override void OnDisable()
    {
        if (IsHeld)
        {
            IsHeld = false;
            var handler = Released;
            if (handler is not null) UiErrors.Run(() => handler(this));
        }
        base.OnDisable();
    }
}
