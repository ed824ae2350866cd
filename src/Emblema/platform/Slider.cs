namespace Emblema.Platform;

/// <summary>
/// A horizontal slider: a range, optional whole-number steps, and a value-change event that fires whenever the value
/// actually changes (also when code sets it). Pressing sets the value under the pointer; dragging keeps it there.
/// </summary>
public sealed class Slider : Component, IPointerPressHandler, IDragHandler
{
    private float value;

    public float minValue;

    public float maxValue = 1f;

    public bool wholeNumbers;

    /// <summary>The filled part of the track; its right anchor follows the value.</summary>
    public LayoutRect? fillRect;

    /// <summary>The knob; its horizontal anchors follow the value.</summary>
    public LayoutRect? handleRect;

    public UiEvent<float> onValueChanged = new();

    public bool interactable = true;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    /// <summary>Sets the value without firing the event.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void Awake() => UpdateVisuals();

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v))
            v = minValue;
        v = Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        if (wholeNumbers)
            v = MathF.Round(v);
        if (v == value)
            return;
        value = v;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (fillRect is not null)
            fillRect.AnchorMax = new Vector2(t, fillRect.AnchorMax.y);
        if (handleRect is not null)
        {
            handleRect.AnchorMin = new Vector2(t, handleRect.AnchorMin.y);
            handleRect.AnchorMax = new Vector2(t, handleRect.AnchorMax.y);
        }
    }

    private void SetFromPointer(Vector2 p)
    {
        if (!interactable || !IsActiveAndEnabled)
            return;
        var r = rect.World;
        float t = r.width > 0 ? MathUtil.Clamp01((p.x - r.x) / r.width) : 0f;
        Value = minValue + (maxValue - minValue) * t;
    }

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);

    public void OnPointerUp(PointerEvent e)
    {
    }

    public void OnPointerEnter()
    {
    }

    public void OnPointerExit()
    {
    }

    public void OnBeginDrag(PointerEvent e) => SetFromPointer(e.Position);

    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    public void OnEndDrag(PointerEvent e) => SetFromPointer(e.Position);
}
