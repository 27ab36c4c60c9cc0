using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns the pointer (touch 0) and the Enter key into UI events, at the start of every frame right after input is
/// polled and the UI is laid out. The pointer hits the top raycast-target graphic under it: canvases by sort order,
/// then hierarchy order within a canvas (later siblings and children are on top). Each event goes to the first object
/// from the hit upwards that has an enabled handler for it (every such handler on that object is called).
/// <list type="bullet">
/// <item>Press: pointer enter/exit as the hovered object changes, then press-down.</item>
/// <item>Moving past <see cref="DragThreshold"/> pixels from the press starts a drag of the first drag handler up
/// from the pressed object: begin-drag, then drag every frame the pointer moves. When the drag goes to another object
/// than the pressed one, the pressed one gets its press-up at once and no click follows.</item>
/// <item>Release: press-up to the pressed object, a click when the release is over the same click handler that was
/// pressed, then end-drag. A canceled touch gives press-up and end-drag, never a click.</item>
/// <item>Enter submits the selected widget: the selectable last clicked, or the one given to <see cref="SetSelected"/>.</item>
/// </list>
/// Exceptions from handlers are logged and the frame goes on. Main thread only.
/// </summary>
public sealed class EventSystem : IFrameStartSystem
{
    private readonly Runtime runtime;
    private readonly InputSystem input;
    private readonly UiSystem ui;
    private readonly PointerEventData pointer;
    private readonly EventData submitData;
    private GameObject? hovered;
    private GameObject? clickTarget;
    private bool pressActive;

    private EventSystem(Runtime runtime)
    {
        this.runtime = runtime;
        // Created before this system, so input is polled first in every frame.
        input = InputSystem.Of(runtime);
        ui = UiSystem.Of(runtime);
        pointer = new PointerEventData(this);
        submitData = new EventData(this);
    }

    private enum Kind
    {
        Down,
        Up,
        Click,
        Enter,
        Exit,
        BeginDrag,
        Drag,
        EndDrag,
        Submit,
    }

    public static EventSystem Of(Runtime runtime) => runtime.GetOrAddSystem(static r => new EventSystem(r));

    /// <summary>When false, no UI events are sent (the layout still runs).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether the pointer is over a raycast-target graphic this frame (for game input that should ignore UI).</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>
    /// Whether the latest touch began over a raycast-target graphic; kept until the next touch begins, so game input
    /// can leave alone a whole press that belongs to the UI (its moves and its release too).
    /// </summary>
    public bool PressBeganOverUI { get; private set; }

    /// <summary>The top object under the pointer this frame, or null.</summary>
    public GameObject? PointerTarget { get; private set; }

    /// <summary>The widget Enter submits: the last clicked selectable, or the one set with <see cref="SetSelected"/>.</summary>
    public Selectable? CurrentSelected { get; private set; }

    public PointerEventData PointerData => pointer;

    public void SetSelected(Selectable? selectable) => CurrentSelected = selectable;

    /// <summary>The object of the top raycast-target graphic at <paramref name="screenPoint"/> (pixels, origin bottom-left), as laid out in the last pass.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        var canvases = ui.Canvases;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled)
                continue;
            var graphics = canvas.Graphics;
            for (var g = graphics.Count - 1; g >= 0; g--)
            {
                var graphic = graphics[g];
                if (!graphic.IsDestroyed && graphic.IsRaycastHit(screenPoint))
                    return graphic.GameObject;
            }
        }

        return null;
    }

    public void BeginFrame()
    {
        ui.LayOut();
        if (CurrentSelected is { IsDestroyed: true })
            CurrentSelected = null;
        DropDestroyedTargets();

        var position = input.MousePosition;
        var hit = Raycast(position);
        PointerTarget = hit;
        IsPointerOverUI = hit != null;
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began)
            PressBeganOverUI = hit != null;
        if (!Enabled)
            return;

        pointer.Position = position;
        pointer.PointerCurrent = hit;
        pointer.Button = MouseButton.Left;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            pointer.Delta = touch.DeltaPosition;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    pointer.Delta = Vector2.Zero;
                    UpdateHover(hit);
                    Press(hit);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    UpdateHover(hit);
                    // A touch that began before this system saw it never becomes a press.
                    if (pressActive)
                        Move();
                    break;
                case TouchPhase.Ended:
                    if (pressActive)
                    {
                        Move();
                        Release(hit, allowClick: true);
                    }

                    UpdateHover(hit);
                    break;
                default:
                    if (pressActive)
                        Release(hit, allowClick: false);
                    UpdateHover(hit);
                    break;
            }
        }
        else
        {
            pointer.Delta = input.MouseDelta;
            if (pressActive)
                Release(hit, allowClick: false);
            UpdateHover(hit);
        }

        if (input.GetKeyDown(Key.Enter) && CurrentSelected is { IsActiveAndEnabled: true } selected)
            Send(selected.GameObject, Kind.Submit);
    }

    private void Press(GameObject? hit)
    {
        pressActive = true;
        pointer.PressPosition = pointer.Position;
        pointer.IsDragging = false;
        pointer.EligibleForClick = true;
        pointer.PointerPress = Send(hit, Kind.Down);
        clickTarget = FindHandler(hit, Kind.Click);
        pointer.PointerDrag = FindHandler(hit, Kind.Drag);
    }

    private void Move()
    {
        var drag = pointer.PointerDrag;
        if (drag == null)
            return;
        if (!pointer.IsDragging)
        {
            if (Vector2.DistanceSquared(pointer.Position, pointer.PressPosition) < DragThreshold * DragThreshold)
                return;
            pointer.IsDragging = true;
            if (pointer.PointerPress != null && pointer.PointerPress != drag)
            {
                // The drag takes the pointer over: the pressed widget lets go and will not be clicked.
                Send(pointer.PointerPress, Kind.Up);
                pointer.PointerPress = null;
                pointer.EligibleForClick = false;
            }

            Send(drag, Kind.BeginDrag);
        }

        if (pointer.Delta != Vector2.Zero && pointer.PointerDrag != null)
            Send(pointer.PointerDrag, Kind.Drag);
    }

    private void Release(GameObject? hit, bool allowClick)
    {
        var pressed = pointer.PointerPress;
        if (pressed != null)
            Send(pressed, Kind.Up);

        if (allowClick && pointer.EligibleForClick && clickTarget != null && !clickTarget.IsDestroyed
            && FindHandler(hit, Kind.Click) == clickTarget)
        {
            Send(clickTarget, Kind.Click);
            var selectable = clickTarget.GetComponentInParent<Selectable>();
            if (selectable != null)
                CurrentSelected = selectable;
        }

        if (pointer.IsDragging && pointer.PointerDrag != null)
            Send(pointer.PointerDrag, Kind.EndDrag);

        pressActive = false;
        pointer.IsDragging = false;
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        clickTarget = null;
    }

    /// <summary>Exit for the objects the pointer left, enter for the ones it reached, below their common ancestor.</summary>
    private void UpdateHover(GameObject? hit)
    {
        if (hit == hovered)
            return;
        var old = hovered;
        hovered = hit;
        for (var t = old?.Transform; t != null; t = t.Parent)
        {
            if (hit != null && hit.Transform.IsChildOf(t))
                break;
            SendTo(t.GameObject, Kind.Exit);
        }

        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (old != null && !old.IsDestroyed && old.Transform.IsChildOf(t))
                break;
            SendTo(t.GameObject, Kind.Enter);
        }
    }

    private void DropDestroyedTargets()
    {
        if (hovered is { IsDestroyed: true })
            hovered = null;
        if (pointer.PointerPress is { IsDestroyed: true })
            pointer.PointerPress = null;
        if (pointer.PointerDrag is { IsDestroyed: true })
            pointer.PointerDrag = null;
        if (clickTarget is { IsDestroyed: true })
            clickTarget = null;
    }

    /// <summary>Delivers to the first object from <paramref name="start"/> upwards with a handler; returns that object.</summary>
    private GameObject? Send(GameObject? start, Kind kind)
    {
        var target = FindHandler(start, kind);
        if (target != null)
            SendTo(target, kind);
        return target;
    }

    private static GameObject? FindHandler(GameObject? start, Kind kind)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var obj = t.GameObject;
            if (!obj.ActiveInHierarchy)
                continue;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsActiveAndEnabled && Handles(c, kind))
                    return obj;
            }
        }

        return null;
    }

    private void SendTo(GameObject obj, Kind kind)
    {
        if (obj.IsDestroyed)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || !Handles(c, kind))
                continue;
            try
            {
                Call(c, kind);
            }
            catch (Exception e)
            {
                runtime.Lifecycle.ReportException(c, e);
            }
        }
    }

    private static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        _ => c is ISubmitHandler,
    };

    private void Call(Component c, Kind kind)
    {
        switch (kind)
        {
            case Kind.Down: ((IPointerDownHandler)c).OnPointerDown(pointer); break;
            case Kind.Up: ((IPointerUpHandler)c).OnPointerUp(pointer); break;
            case Kind.Click: ((IPointerClickHandler)c).OnPointerClick(pointer); break;
            case Kind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(pointer); break;
            case Kind.Exit: ((IPointerExitHandler)c).OnPointerExit(pointer); break;
            case Kind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(pointer); break;
            case Kind.Drag: ((IDragHandler)c).OnDrag(pointer); break;
            case Kind.EndDrag: ((IEndDragHandler)c).OnEndDrag(pointer); break;
            default: ((ISubmitHandler)c).OnSubmit(submitData); break;
        }
    }
}
