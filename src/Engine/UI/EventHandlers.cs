using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>Marks a component that receives UI events. The event system looks for handlers from the object hit
/// upwards and delivers to every enabled handler on the first object that has one.</summary>
public interface IEventSystemHandler
{
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Sent to the object that received the press, when the pointer is released (wherever it is then) or
/// when a drag of another object takes the pointer over.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A press and a release on the same handler, with no drag of another object in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Every frame the pointer moves while dragging; <see cref="PointerEventData.Delta"/> is this frame's move.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The submit key (Enter) on the selected widget.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(EventData eventData);
}

/// <summary>What every UI event carries. The event system reuses its instances: read them during the call, do not keep them.</summary>
public class EventData
{
    internal EventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    /// <summary>The selected widget when the event was sent.</summary>
    public Selectable? Selected => EventSystem.CurrentSelected;
}

/// <summary>The pointer's state for a pointer event. Positions are screen pixels, origin bottom-left, y up.</summary>
public sealed class PointerEventData : EventData
{
    internal PointerEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>Always 0: the pointer is touch 0.</summary>
    public int PointerId => 0;

    public MouseButton Button { get; internal set; } = MouseButton.Left;

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the press-down (null when nothing took it).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object the drag goes to (null when nothing under the press handles drags).</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The top object under the pointer (the graphic that was hit), or null.</summary>
    public GameObject? PointerCurrent { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>True while a release over the pressed handler would still count as a click.</summary>
    public bool EligibleForClick { get; internal set; }
}
