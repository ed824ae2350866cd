namespace Emblema.Platform.Ui;

/// <summary>
/// A horizontal slider: a range, optional whole-number steps, and a value-change event that fires whenever the value
/// actually changes (also when code sets it). Pressing sets the value under the pointer; dragging keeps it there.
/// </summary>
public sealed class Slider : Component, IPointerPressHandler, IDragHandler
{
    private float value;

    public float MinValue;

    public float MaxValue = 1f;

    public bool WholeNumbers;

    /// <summary>The filled part of the track; its right anchor follows the value.</summary>
    public LayoutRect? FillRect;

    /// <summary>The knob; its horizontal anchors follow the value.</summary>
    public LayoutRect? HandleRect;

    public UiEvent<float> OnValueChanged = new();

    public bool Interactable = true;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Sets the value without firing the event.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void Awake() => UpdateVisuals();

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v))
            v = MinValue;
        v = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers)
            v = MathF.Round(v);
        if (v == value)
            return;
        value = v;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is not null)
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }

    private void SetFromPointer(Vector2 p)
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        var r = Rect.World;
        float t = r.Width > 0 ? MathUtil.Clamp01((p.X - r.X) / r.Width) : 0f;
        Value = MinValue + (MaxValue - MinValue) * t;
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
