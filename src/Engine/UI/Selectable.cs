using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A widget the pointer can press: an interactable flag, a pressed state and colour transitions of its target graphic
/// (by default the first graphic on its object). States, highest first: disabled (not interactable), pressed (pointer
/// held on it), highlighted (pointer over it), normal. Colour changes fade over <see cref="fadeDuration"/> seconds of
/// real time; on enable the colour is set at once. Subclasses that override a lifecycle call or a handler call the base.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Graphic? targetGraphic;

    public SelectableTransition transition = SelectableTransition.ColorTint;

    public Color normalColor = Color.White;

    public Color highlightedColor = new(0.92f, 0.92f, 0.92f, 1f);

    public Color pressedColor = new(0.72f, 0.72f, 0.72f, 1f);

    public Color disabledColor = new(0.7f, 0.7f, 0.7f, 0.5f);

    public float fadeDuration = 0.1f;

    private bool isPointerDown;
    private bool tintApplied;
    private Color fadeFrom;
    private Color fadeTo;
    private float fadeElapsed;

    /// <summary>The widget's own interactable flag; see <see cref="IsInteractable"/> for the flag with canvas groups applied.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Held down by the pointer, while active and interactable.</summary>
    public bool IsPressed => isPointerDown && IsActiveAndEnabled && IsInteractable();

    public bool IsPointerInside { get; private set; }

    /// <summary>The graphic the transitions tint: <see cref="targetGraphic"/>, else the first graphic on this object.</summary>
    public Graphic? TargetGraphic => targetGraphic ?? GetComponent<Graphic>();

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (isPointerDown)
                return SelectionState.Pressed;
            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>The interactable flag, and every canvas group above allowing interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable)
            return false;
        for (var t = IsAttached ? Transform : null; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group)
                {
                    if (!group.interactable)
                        return false;
                    stop |= group.ignoreParentGroups;
                }
            }

            if (stop)
                break;
        }

        return true;
    }

    /// <summary>Makes this the event system's selected widget (the one Enter submits).</summary>
    public void Select() => EventSystem.Of(Runtime).SetSelected(this);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left)
            return;
        isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left)
            return;
        isPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    protected internal override void OnEnable() => tintApplied = false;

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        IsPointerInside = false;
        tintApplied = false;
        var target = TargetGraphic;
        if (target != null && transition == SelectableTransition.ColorTint)
            target.TintColor = Color.White;
    }

    protected internal override void Update()
    {
        var target = TargetGraphic;
        if (target == null || transition != SelectableTransition.ColorTint)
            return;
        var wanted = StateColor(CurrentState);
        if (!tintApplied || !(fadeDuration > 0f))
        {
            tintApplied = true;
            fadeFrom = fadeTo = wanted;
            fadeElapsed = fadeDuration;
            target.TintColor = wanted;
            return;
        }

        if (wanted != fadeTo)
        {
            fadeFrom = target.TintColor;
            fadeTo = wanted;
            fadeElapsed = 0f;
        }

        fadeElapsed += Time.UnscaledDeltaTime;
        target.TintColor = Color.Lerp(fadeFrom, fadeTo, fadeElapsed / fadeDuration);
    }

    public Color StateColor(SelectionState state) => state switch
    {
        SelectionState.Disabled => disabledColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Highlighted => highlightedColor,
        _ => normalColor,
    };
}
