using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A selectable that, for a click or a submit while interactable, runs <see cref="onClick"/> (the calls wired in
/// content) and then raises <see cref="OnClick"/> (listeners added by code).
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public ActionList onClick = new();

    public event Action? OnClick;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left)
            return;
        Press();
    }

    public virtual void OnSubmit(EventData eventData) => Press();

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        onClick.Invoke();
        OnClick?.Invoke();
    }
}
