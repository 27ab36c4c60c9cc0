using Engine.Core;
using Engine.Injection;
using Engine.Tweening;
using Engine.UI;

namespace UI;

/// <summary>
/// A panel over a screen (settings, a question, the pause menu, the shop): <see cref="Open"/> shows it with a short
/// fade and pop of its <see cref="card"/>, <see cref="Close"/> hides it. While open it selects
/// <see cref="defaultButton"/>, so Enter presses it. The screen's <see cref="MenuScreen"/> closes the top open panel on Esc.
/// Animations run on real time, so they play while the game is paused.
/// </summary>
public sealed class MenuPanel : Component
{
    /// <summary>The panel's box, popped in when the panel opens (optional).</summary>
    public Transform? card;

    /// <summary>Fades in when the panel opens (optional).</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>Selected when the panel opens (optional).</summary>
    public Selectable? defaultButton;

    public float openDuration = 0.18f;

    [Inject(Optional = true)]
    private GameSettings? settings;

    private static int openCounter;

    /// <summary>Raised after the panel opened or closed.</summary>
    public event Action<MenuPanel>? OnVisibilityChanged;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Grows with every opening; the panel opened last is on top.</summary>
    public int OpenOrder { get; private set; }

    public void Open()
    {
        if (IsOpen)
            return;
        OpenOrder = ++openCounter;
        GameObject.SetActive(true);
        if (settings is not { ReduceMotion: true } && openDuration > 0f)
        {
            if (canvasGroup != null)
            {
                canvasGroup.alpha = 0f;
                var group = canvasGroup;
                Runtime.Tweens.To(this, () => group.alpha, a => group.alpha = a, 1f, openDuration).SetUnscaledTime();
            }

            if (card != null)
            {
                card.LocalScale = new System.Numerics.Vector3(0.85f, 0.85f, 1f);
                Runtime.Tweens.Scale(card, System.Numerics.Vector3.One, openDuration * 1.6f).SetEase(Ease.OutBack).SetUnscaledTime();
            }
        }

        defaultButton?.Select();
        OnVisibilityChanged?.Invoke(this);
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        if (card != null)
            card.LocalScale = System.Numerics.Vector3.One;
        if (canvasGroup != null)
            canvasGroup.alpha = 1f;
        GameObject.SetActive(false);
        OnVisibilityChanged?.Invoke(this);
    }

    public void Toggle()
    {
        if (IsOpen)
            Close();
        else
            Open();
    }
}
