using Engine.Core;
using Engine.UI;

namespace UI;

/// <summary>
/// A button whose action is the list of calls wired in content (<see cref="OnSubmitted"/>). It also tells listeners of
/// presses: <see cref="OnDown"/> and <see cref="OnUp"/>, raised only while the button is interactable (the pressed look
/// changes either way).
/// </summary>
public class ActionButton : ButtonBase
{
    public ActionList OnSubmitted = new();

    public event Action<ActionButton>? OnDown;

    public event Action<ActionButton>? OnUp;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
            return;
        DownActions();
        OnDown?.Invoke(this);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!IsInteractable())
            return;
        UpActions();
        OnUp?.Invoke(this);
    }

    protected override void OnSubmitActions() => OnSubmitted.Invoke();

    protected virtual void DownActions()
    {
    }

    protected virtual void UpActions()
    {
    }
}
