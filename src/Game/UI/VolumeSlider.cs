using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace UI;

/// <summary>
/// A horizontal slider for a percentage: pressing or dragging on it sets <see cref="Value"/> (0 to 100) from the
/// pointer's place along its rectangle. It shows the value with <see cref="fill"/> (fill amount), the
/// <see cref="knob"/> (anchored along the track) and <see cref="valueText"/> ("80 %").
/// </summary>
public sealed class VolumeSlider : Component, IPointerDownHandler, IDragHandler
{
    public Image? fill;

    public RectTransform? knob;

    public Text? valueText;

    private int value;

    /// <summary>Raised when the player moves the slider to a new value.</summary>
    public event Action<int>? OnValueChanged;

    public int Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(value, 0, 100);
            ShowValue();
        }
    }

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position.X);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position.X);

    protected override void Awake() => ShowValue();

    private void SetFromPointer(float screenX)
    {
        var rect = GetComponent<RectTransform>()?.ScreenRect ?? default;
        if (!(rect.Width > 0f))
            return;
        var share = Math.Clamp((screenX - rect.X) / rect.Width, 0f, 1f);
        var next = (int)MathF.Round(share * 100f);
        if (next == value)
            return;
        Value = next;
        OnValueChanged?.Invoke(value);
    }

    private void ShowValue()
    {
        var share = value / 100f;
        if (fill != null)
            fill.fillAmount = share;
        if (knob != null)
        {
            knob.AnchorMin = new System.Numerics.Vector2(share, 0.5f);
            knob.AnchorMax = new System.Numerics.Vector2(share, 0.5f);
        }

        if (valueText != null)
            valueText.text = value.ToString(CultureInfo.InvariantCulture) + " %";
    }
}
