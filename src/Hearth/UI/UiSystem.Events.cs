/*
 * Turns polled mouse, keyboard and gamepad state into interface events. ProcessPointer hit-tests
 * the pointer, updates hover and takes a press through PointerDown, PointerMove and PointerUp,
 * which share the press, click and drag targets and one event object. ProcessKeyboard offers keys
 * to the focused text field first; without one it moves the selection or submits. Targets are
 * found by climbing the parents with FindHandler, and Execute calls the handlers on the one object
 * found. Navigation and hit testing read laid-out rectangles, so layout has to run before them.
 */
using System.Numerics;
using Hearth.Input;

namespace Hearth.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// One instance serves every pointer event, so a handler that keeps a reference will see its
    /// values change with later input.
    /// </summary>
    private readonly PointerEventData pointer = new();
    /// <summary>
    /// The hit object and its ancestors, child first, as of the last UpdateHover; newChain is the
    /// scratch list it is compared with.
    /// </summary>
    private readonly List<GameObject> hoverChain = new();
    private readonly List<GameObject> newChain = new();
    /// <summary>
    /// Fixed at press time and cleared on release. They can be three different objects, since each
    /// is the nearest ancestor with its own kind of handler.
    /// </summary>
    private GameObject? pressObject, clickObject, dragObject;
    private bool pressActive;
    private bool pointerSeen;
    /// <summary>
    /// Direction held at the last ReadMove, and the time left before it repeats, counted down in
    /// the units of dt.
    /// </summary>
    private MoveDirection heldDirection;
    private float repeatTimer;

    /// <summary>Pointer movement in pixels before a press turns into a drag.</summary>
    public float DragThreshold { get; set; } = 6f;

    /// <summary>Arrow keys, Tab, the d-pad and the left stick move the selection while this is on.</summary>
    public bool NavigationEnabled { get; set; } = true;

    /// <summary>True while the pointer is over a graphic that blocks it.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The keyboard and gamepad selection.</summary>
    public Selectable? SelectedSelectable { get; private set; }

    /// <summary>The text field being typed into: game controls should ignore the keyboard meanwhile.</summary>
    public InputField? FocusedField { get; private set; }

    public bool KeyboardCaptured => FocusedField is not null;

    public PointerEventData Pointer => pointer;

    public void SetSelected(Selectable? s)
    {
        // Asking for an inactive selectable counts as asking for none, so it clears the current
        // selection instead of leaving it.
        if (s is not null && !s.IsActiveAndEnabled) s = null;
        if (SelectedSelectable == s) return;
        var old = SelectedSelectable;
        // Changes before any callback runs, so deselect handlers already read the new selection.
        SelectedSelectable = s;
        if (old is not null && old.IsAlive())
        {
            UiErrors.Run(old.OnDeselected, old);
            Execute<IDeselectHandler>(old.GameObject, h => h.OnDeselect());
        }
        if (s is not null)
        {
            UiErrors.Run(s.OnSelected, s);
            Execute<ISelectHandler>(s.GameObject, h => h.OnSelect());
        }
    }

    internal void SetFocused(InputField? field) => FocusedField = field;

    // ---- pointer ------------------------------------------------------------------------------------

    private void ProcessPointer()
    {
        var input = Engine.Input;
        var pos = FromWindow(input.PointerPosition);
        // The first sample has no predecessor; without this check the delta would be the whole
        // distance from the initial position.
        pointer.Delta = pointerSeen ? pos - pointer.Position : Vector2.Zero;
        pointer.Position = pos;
        pointerSeen = true;
        pointer.ResetUsed();
        var hit = Raycast(pos);
        pointer.Hit = hit;
        var over = hit?.GameObject;
        PointerOverUi = hit is not null;
        UpdateHover(over);

        // The order matters: when the button went down but is no longer held, PointerDown and
        // PointerUp both run in this call and the click still counts.
        if (input.WentDown(MouseButton.Left)) PointerDown(over);
        if (pressActive && input.IsHeld(MouseButton.Left)) PointerMove();
        if (pressActive && !input.IsHeld(MouseButton.Left)) PointerUp(over);

        if (input.Wheel != 0 && over is not null)
        {
            // Set only around the scroll event, then zeroed, so other events never carry a stale
            // wheel value.
            pointer.ScrollDelta = new Vector2(0, input.Wheel);
            var target = FindHandler<IScrollHandler>(over);
            if (target is not null) Execute<IScrollHandler, PointerEventData>(target, pointer, static (h, p) => h.OnScroll(p));
            pointer.ScrollDelta = Vector2.Zero;
        }
    }

    private void UpdateHover(GameObject? over)
    {
        // Only the difference between the chains raises events. Moving from button A to button B
        // in the same panel exits A and enters B, while the panel, present in both chains, hears
        // nothing.
        newChain.Clear();
        for (var t = over?.Transform; t is not null; t = t.Parent) newChain.Add(t.GameObject);
        pointer.PointerEnter = over;
        foreach (var old in hoverChain)
            if (!newChain.Contains(old) && old.IsAlive()) Execute<IPointerExitHandler, PointerEventData>(old, pointer, static (h, p) => h.OnPointerExit(p));
        // Walks backwards so parents are entered before their children; exits above run child
        // first.
        for (int i = newChain.Count - 1; i >= 0; i--)
            if (!hoverChain.Contains(newChain[i])) Execute<IPointerEnterHandler, PointerEventData>(newChain[i], pointer, static (h, p) => h.OnPointerEnter(p));
        hoverChain.Clear();
        hoverChain.AddRange(newChain);
    }

    private void PointerDown(GameObject? over)
    {
        pointer.Button = MouseButton.Left;
        pointer.PressPosition = pointer.Position;
        pointer.EligibleForClick = true;
        pointer.IsDragging = false;

        // Pressing empty space or another selectable that cannot take the selection clears it;
        // pressing the current one never does, even if it does not select on press.
        var selectable = over?.GetComponentInParent<Selectable>();
        if (selectable is not null && selectable.IsInteractable() && selectable.SelectsOnPointerDown) SetSelected(selectable);
        else if (selectable != SelectedSelectable) SetSelected(null);

        var down = FindHandler<IPointerDownHandler>(over);
        // Looked up before OnPointerDown runs, so changes made by that handler cannot alter which
        // object the click belongs to. The drag target is looked up after it.
        clickObject = FindHandler<IPointerClickHandler>(over);
        if (down is not null) Execute<IPointerDownHandler, PointerEventData>(down, pointer, static (h, p) => h.OnPointerDown(p));
        // With no press handler up the chain, the click target stands in as the pressed object and
        // receives the release.
        pressObject = down ?? clickObject;
        dragObject = FindHandler<IDragHandler>(over);
        pointer.PointerPress = pressObject;
        pointer.PointerDrag = dragObject;
        pressActive = true;
    }

    private void PointerMove()
    {
        if (dragObject is null || !dragObject.IsAlive()) return;
        // Measures the straight distance from the press point, not the path travelled. With the
        // default of 6, moving by (4, 4) is 5.7 and stays a press; (5, 4) is 6.4 and starts a
        // drag. Once started, the drag lasts until release, even if the pointer returns.
        if (!pointer.IsDragging && Vector2.Distance(pointer.Position, pointer.PressPosition) >= DragThreshold)
        {
            pointer.IsDragging = true;
            Execute<IBeginDragHandler, PointerEventData>(dragObject, pointer, static (h, p) => h.OnBeginDrag(p));
            // Dragging something else (a scroll view under a button) cancels the press and its click.
            if (pressObject is not null && pressObject != dragObject)
            {
                Execute<IPointerUpHandler, PointerEventData>(pressObject, pointer, static (h, p) => h.OnPointerUp(p));
                // Forgotten here so that PointerUp does not send it a second release. When the
                // pressed object is itself the drag target, this block is skipped and a click
                // remains possible after the drag.
                pressObject = null;
                pointer.EligibleForClick = false;
            }
        }
        // Also runs in the call that began the drag, so OnBeginDrag is followed at once by the
        // first OnDrag if the pointer moved.
        if (pointer.IsDragging && pointer.Delta != Vector2.Zero) Execute<IDragHandler, PointerEventData>(dragObject, pointer, static (h, p) => h.OnDrag(p));
    }

    private void PointerUp(GameObject? over)
    {
        pressActive = false;
        if (pressObject is not null && pressObject.IsAlive()) Execute<IPointerUpHandler, PointerEventData>(pressObject, pointer, static (h, p) => h.OnPointerUp(p));
        // Searched again from what is under the pointer now. Releasing over a different child of
        // the same button climbs to the same object and clicks; releasing elsewhere does not.
        var clickNow = FindHandler<IPointerClickHandler>(over);
        if (pointer.EligibleForClick && clickObject is not null && clickNow == clickObject)
            Execute<IPointerClickHandler, PointerEventData>(clickObject, pointer, static (h, p) => h.OnPointerClick(p));
        if (pointer.IsDragging && dragObject is not null && dragObject.IsAlive())
            Execute<IEndDragHandler, PointerEventData>(dragObject, pointer, static (h, p) => h.OnEndDrag(p));
        // Reset only after release, click and end-drag have been sent, in that order, so all three
        // can still read IsDragging.
        pointer.IsDragging = false;
        pressObject = clickObject = dragObject = null;
        pointer.PointerPress = pointer.PointerDrag = null;
    }

    /// <summary>
    /// A whole click at a screen point (pixels, origin bottom left) right now, through hit testing: whatever is
    /// on top there gets it, as a player's click would.
    /// </summary>
    public void ClickAt(Vector2 screen)
    {
        // Hit testing needs current rectangles, which may be out of date if objects changed since
        // the last layout.
        Layout(ScreenSize);
        var saved = pointer.Position;
        pointer.Position = screen;
        pointer.Delta = Vector2.Zero;
        var over = Raycast(screen)?.GameObject;
        PointerDown(over);
        PointerUp(over);
        // Restored so the next ProcessPointer measures its delta from the real pointer, not from
        // the simulated click.
        pointer.Position = saved;
    }

    /// <summary>Clicks at the centre of this object's rectangle.</summary>
    public void Click(Component target)
    {
        // ScreenRect is read before ClickAt does its own layout, so it must be brought up to date
        // here first.
        Layout(ScreenSize);
        ClickAt(target.RectTransform().ScreenRect.Center);
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with an active handler of this kind.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            // Components that are not a Behaviour have no enabled state and count unless
            // destroyed. The result is the object, and Execute then calls all its matching
            // handlers.
            foreach (var c in t.GameObject.components)
                if (c is T && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) return t.GameObject;
        }
        return null;
    }

    /// <summary>Calls every active handler of this kind on the object.</summary>
    public static void Execute<T>(GameObject go, Action<T> call) where T : class =>
        Execute<T, Action<T>>(go, call, static (h, c) => c(h));

    /// <summary>Calls every active handler of this kind on the object with an argument, so the call captures nothing.</summary>
    public static void Execute<T, TArg>(GameObject go, TArg arg, Action<T, TArg> call) where T : class
    {
        if (!go.ActiveInHierarchy) return;
        // A handler may add or remove components, or raise another event: each call walks its own snapshot.
        var pool = snapshots ??= new Stack<List<Component>>();
        // A nested event finds this list already popped and takes another, so the pool grows only
        // as deep as events nest.
        var snapshot = pool.Count > 0 ? pool.Pop() : new List<Component>(8);
        snapshot.AddRange(go.components);
        try
        {
            foreach (var c in snapshot)
            {
                // Checked at the moment of each call, because an earlier handler in the same
                // snapshot may have destroyed or disabled this component.
                if (c is not T handler || c.IsDestroyed || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
                UiErrors.Run(handler, arg, call, c);
            }
        }
        finally
        {
            // Emptied before going back, since the next user appends to it; this also keeps the
            // pool from holding on to components.
            snapshot.Clear();
            pool.Push(snapshot);
        }
    }

    /// <summary>
    /// Created on first use in Execute, because an initializer on a thread-static field would run
    /// for one thread only.
    /// </summary>
    [ThreadStatic] private static Stack<List<Component>>? snapshots;

    // ---- keyboard and gamepad -----------------------------------------------------------------------

    private void ProcessKeyboard(float dt)
    {
        var input = Engine.Input;
        if (SelectedSelectable is { } sel && (!sel.IsAlive() || !sel.IsActiveAndEnabled)) SetSelected(null);
        bool tab = input.WentDown(Key.Tab);
        bool back = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);

        if (FocusedField is { } field)
        {
            if (!field.IsAlive() || !field.IsActiveAndEnabled)
            {
                // Focus on a dead or disabled field is dropped and the code falls through, so
                // navigation works again in this same call.
                FocusedField = null;
            }
            else
            {
                bool editing = field.ProcessKeys(input, dt);
                if (editing && tab)
                {
                    field.DeactivateInputField();
                    SelectNext(back ? -1 : 1);
                }
                // Returns whether or not the field is still editing, so an Enter or arrow key it
                // handled does not also submit or move the selection.
                return;
            }
        }

        // Switches off submit as well as movement, since both come after this line.
        if (!NavigationEnabled) return;
        // Read even when Tab takes precedence, to keep the held direction and repeat timer
        // current.
        var move = ReadMove(input, dt);
        if (tab)
        {
            SelectNext(back ? -1 : 1);
        }
        else if (move != MoveDirection.None)
        {
            var current = SelectedSelectable;
            // Without a usable selection the first push only picks the default one; it does not
            // move from it. Otherwise the current selectable may consume the move by returning
            // true from OnMove.
            if (current is null || !IsNavigable(current))
            {
                SetSelected(DefaultSelectable());
            }
            else if (!current.OnMove(move))
            {
                var next = FindInDirection(current, move);
                if (next is not null) SetSelected(next);
            }
        }

        // Comes after movement, so a submit in the same call goes to the newly selected object.
        bool submit = input.WentDown(Key.Enter) || input.WentDown(Key.KeypadEnter) || input.WentDown(GamepadButton.South);
        if (submit && SelectedSelectable is { } s && s.IsActiveAndEnabled)
        {
            UiErrors.Run(s.OnSubmitPressed, s);
            Execute<ISubmitHandler>(s.GameObject, h => h.OnSubmit());
        }
    }

    private MoveDirection ReadMove(InputState input, float dt)
    {
        var edge = MoveDirection.None;
        if (input.WentDown(Key.Up) || input.WentDown(GamepadButton.DPadUp)) edge = MoveDirection.Up;
        else if (input.WentDown(Key.Down) || input.WentDown(GamepadButton.DPadDown)) edge = MoveDirection.Down;
        else if (input.WentDown(Key.Left) || input.WentDown(GamepadButton.DPadLeft)) edge = MoveDirection.Left;
        else if (input.WentDown(Key.Right) || input.WentDown(GamepadButton.DPadRight)) edge = MoveDirection.Right;

        var held = MoveDirection.None;
        float sx = input.GetAxis(GamepadAxis.LeftX), sy = input.GetAxis(GamepadAxis.LeftY);
        if (input.IsHeld(Key.Up) || input.IsHeld(GamepadButton.DPadUp) || sy < -0.5f) held = MoveDirection.Up;
        else if (input.IsHeld(Key.Down) || input.IsHeld(GamepadButton.DPadDown) || sy > 0.5f) held = MoveDirection.Down;
        else if (input.IsHeld(Key.Left) || input.IsHeld(GamepadButton.DPadLeft) || sx < -0.5f) held = MoveDirection.Left;
        else if (input.IsHeld(Key.Right) || input.IsHeld(GamepadButton.DPadRight) || sx > 0.5f) held = MoveDirection.Right;

        // A change of direction answers at once and starts the longer first delay. Holding Down
        // with dt 0.1 gives a move now, the next on the fifth call after (0.45 falls to -0.05),
        // then one every second call (0.12 falls to -0.08).
        if (held != heldDirection)
        {
            heldDirection = held;
            repeatTimer = 0.45f;
            // A stick has no "went down": its first push counts as one.
            if (edge == MoveDirection.None) edge = held;
            return edge;
        }
        // A fresh press beside a held direction, such as Left while Up stays down, moves at once
        // and leaves the timer alone.
        if (edge != MoveDirection.None) return edge;
        if (held == MoveDirection.None) return MoveDirection.None;
        repeatTimer -= dt;
        if (repeatTimer > 0) return MoveDirection.None;
        repeatTimer = 0.12f;
        return held;
    }

    /// <summary>Interactable, navigable and laid out on a visible canvas with some visible area.</summary>
    public bool IsNavigable(Selectable s)
    {
        if (!s.IsAlive() || !s.IsActiveAndEnabled || !s.IsInteractable() || s.Navigation == NavigationMode.None) return false;
        if (s.Transform is not RectTransform rt || !LaidOutThisPass(rt) || rt.canvas is not { IsVisible: true }) return false;
        var r = rt.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        // Merely touching the clip edge counts as outside: with a clip from 0 to 100, an item
        // spanning 100 to 150 is skipped and one spanning 90 to 150 is kept.
        if (rt.clipRect is Rect clip && (clip.Width <= 0 || clip.Height <= 0 || r.XMax <= clip.X || r.X >= clip.XMax || r.YMax <= clip.Y || r.Y >= clip.YMax)) return false;
        return true;
    }

    /// <summary>Navigation stays inside the topmost canvas that has anything to select (an open menu over the HUD).</summary>
    private List<Selectable> Candidates()
    {
        // A new list on each call, so callers are free to sort it. The first pass finds the
        // topmost canvas, the second collects its selectables.
        var list = new List<Selectable>();
        Canvas? top = null;
        foreach (var s in selectables)
        {
            if (!IsNavigable(s)) continue;
            var c = ((RectTransform)s.Transform).canvas!;
            if (top is null || Before(top, c)) top = c;
        }
        if (top is null) return list;
        foreach (var s in selectables)
            if (IsNavigable(s) && ((RectTransform)s.Transform).canvas == top) list.Add(s);
        return list;
    }

    /// <summary>
    /// Later in rootCanvases means further on top; a canvas not in the list has index -1 and ranks
    /// below those that are.
    /// </summary>
    private bool Before(Canvas a, Canvas b) => rootCanvases.IndexOf(a) < rootCanvases.IndexOf(b);

    /// <summary>Hierarchy order, the order a screen is built in: predictable across columns and panels.</summary>
    private static int ReadingOrder(Selectable a, Selectable b) =>
        ((RectTransform)a.Transform).layoutOrder.CompareTo(((RectTransform)b.Transform).layoutOrder);

    public Selectable? DefaultSelectable()
    {
        var list = Candidates();
        if (list.Count == 0) return null;
        list.Sort(ReadingOrder);
        return list[0];
    }

    private void SelectNext(int step)
    {
        var list = Candidates();
        if (list.Count == 0) return;
        list.Sort(ReadingOrder);
        // Stays -1 also when the selection lies outside the candidates, for example on a canvas
        // beneath an open menu.
        int i = SelectedSelectable is null ? -1 : list.IndexOf(SelectedSelectable);
        // Forward then starts at the first entry and backward at the last. Adding Count handles
        // the negative remainder in C#: from 0 of 3 with step -1, -1 + 3 gives 2.
        int next = i < 0 ? (step > 0 ? 0 : list.Count - 1) : ((i + step) % list.Count + list.Count) % list.Count;
        SetSelected(list[next]);
    }

    /// <summary>The selectable reached by moving from <paramref name="from"/>: explicit links, or the nearest in that direction.</summary>
    public Selectable? FindInDirection(Selectable from, MoveDirection direction)
    {
        if (from.Navigation == NavigationMode.Explicit)
        {
            var target = direction switch
            {
                MoveDirection.Up => from.SelectOnUp,
                MoveDirection.Down => from.SelectOnDown,
                MoveDirection.Left => from.SelectOnLeft,
                _ => from.SelectOnRight,
            };
            // An unusable explicit link gives null with no search for a neighbour. Unlike the
            // search below, a link may lead to another canvas.
            return target is not null && IsNavigable(target) ? target : null;
        }
        var dir = direction switch
        {
            MoveDirection.Up => new Vector2(0, 1),
            MoveDirection.Down => new Vector2(0, -1),
            MoveDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var r = ((RectTransform)from.Transform).ScreenRect;
        // Middle of the edge facing the direction: for a 100 by 20 rectangle at the origin, moving
        // right starts at (100, 10).
        var origin = r.Center + dir * new Vector2(r.Width, r.Height) * 0.5f;
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var s in Candidates())
        {
            if (s == from) continue;
            var v = ((RectTransform)s.Transform).ScreenRect.Center - origin;
            float dot = Vector2.Dot(dir, v);
            // Drops centres level with or behind that edge.
            if (dot <= 0) continue;
            // Prefers near and straight ahead: the dot product over the squared distance.
            float score = dot / MathF.Max(v.LengthSquared(), 1e-4f);
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }
}

/// <summary>Static access to the current engine's interface system, for game code and tests.</summary>
public static class UiEvents
{
    /// <summary>
    /// Null without an engine or interface system, so the properties below answer false or null and
    /// create nothing; Click, by contrast, adds the system if it is absent.
    /// </summary>
    private static UiSystem? System => Engine.CurrentOrNull?.GetSystem<UiSystem>();

    public static bool PointerOverUi => System?.PointerOverUi ?? false;

    /// <summary>True while a text field takes the keyboard.</summary>
    public static bool KeyboardCaptured => System?.KeyboardCaptured ?? false;

    public static Selectable? Selected => System?.SelectedSelectable;

    /// <summary>Clicks the centre of the button as a player would: only when it is interactable and nothing covers it.</summary>
    public static void Click(Component target) => Engine.Current.GetOrAddSystem<UiSystem>().Click(target);
}
