using Audio;
using Engine.Injection;
using Engine.Input;
using Engine.UI;

namespace UI;

/// <summary>
/// Base of every clickable control. A completed click or a submit (Enter on the selected button) while the button is
/// interactable runs one submit, always in this order: the click sound (when <see cref="buttonAudioClipIndex"/> is 1 or
/// more), the subclass's own <see cref="OnSubmitActions"/>, then <see cref="OnButtonSubmitted"/>. So a listener of the
/// event already sees what the action did (coins spent, a level requested). A button that is not interactable ignores
/// clicks and submits entirely.
/// </summary>
public abstract class ButtonBase : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Index into the audio manager's button clips; below 1 the button is silent.</summary>
    public int buttonAudioClipIndex;

    [Inject]
    protected AudioManager? audioManager;

    /// <summary>Raised after the button's own action, with the button that was submitted.</summary>
    public event Action<ButtonBase>? OnButtonSubmitted;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left)
            return;
        if (IsActiveAndEnabled && IsInteractable())
            Submit();
    }

    public void OnSubmit(EventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
            Submit();
    }

    /// <summary>The subclass's own action, run between the click sound and <see cref="OnButtonSubmitted"/>.</summary>
    protected abstract void OnSubmitActions();

    private void Submit()
    {
        if (buttonAudioClipIndex >= 1)
            audioManager?.PlayButtonClip(buttonAudioClipIndex);
        OnSubmitActions();
        OnButtonSubmitted?.Invoke(this);
    }
}
