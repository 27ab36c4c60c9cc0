using Engine.Core;
using Engine.UI;

namespace UI;

/// <summary>
/// An on/off switch: each submit flips <see cref="IsOn"/>; its owner reads the new state in
/// <see cref="ButtonBase.OnButtonSubmitted"/>. The knob sits left when off and right when on, on a track coloured
/// <see cref="onColor"/> or <see cref="offColor"/>.
/// </summary>
public sealed class ToggleSwitch : ButtonBase
{
    public RectTransform? knob;

    public Image? track;

    public Color onColor = new(0.3f, 0.78f, 0.47f, 1f);

    public Color offColor = new(0.75f, 0.77f, 0.82f, 1f);

    /// <summary>Reference pixels between the knob and the end of the track it rests against.</summary>
    public float knobInset = 7f;

    private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            ShowState();
        }
    }

    protected override void OnSubmitActions() => IsOn = !IsOn;

    protected override void Awake()
    {
        base.Awake();
        ShowState();
    }

    private void ShowState()
    {
        if (track != null)
            track.color = isOn ? onColor : offColor;
        if (knob != null)
        {
            var x = isOn ? 1f : 0f;
            knob.AnchorMin = new System.Numerics.Vector2(x, 0.5f);
            knob.AnchorMax = new System.Numerics.Vector2(x, 0.5f);
            knob.Pivot = new System.Numerics.Vector2(x, 0.5f);
            knob.AnchoredPosition = new System.Numerics.Vector2(isOn ? -knobInset : knobInset, 0f);
        }
    }
}
