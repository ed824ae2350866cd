namespace Emblema.Platform.Ui;

/// <summary>
/// A clickable control. It reacts only while enabled and interactable; its target graphic is tinted by state
/// (normal, hover, pressed, disabled).
/// </summary>
public sealed class Button : Component, IPointerClickHandler, IPointerPressHandler
{
    private bool interactable = true;
    private bool hover;
    private bool pressed;

    public Graphic? TargetGraphic;

    /// <summary>Further graphics that follow the target's state tint (a key's letter fades with its disabled key).</summary>
    public Graphic[] TintedGraphics = [];

    public Color NormalTint = Color.White;

    public Color HoverTint = new(0.92f, 0.92f, 0.92f, 1f);

    public Color PressedTint = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.5f);

    public UiEvent OnClick = new();

    /// <summary>Whether Tab and the arrows stop on it; false for a control that only reacts to the pointer.</summary>
    public bool Focusable = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyTint();
        }
    }

    /// <summary>Clicks reach the listeners only when the button is enabled, interactable and shown.</summary>
    public bool CanClick => Interactable && IsActiveAndEnabled;

    public override void Awake()
    {
        TargetGraphic ??= GetComponent<Image>();
        ApplyTint();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (CanClick)
            OnClick.Invoke();
    }

    /// <summary>The click as the player makes it, for keyboard shortcuts that press on-screen buttons.</summary>
    public void Press() => OnPointerClick(default);

    public void OnPointerDown(PointerEvent e)
    {
        pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEvent e)
    {
        pressed = false;
        ApplyTint();
    }

    public void OnPointerEnter()
    {
        hover = true;
        ApplyTint();
    }

    public void OnPointerExit()
    {
        hover = false;
        pressed = false;
        ApplyTint();
    }

    public override void OnDisable()
    {
        hover = pressed = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var tint = !interactable ? DisabledTint : pressed ? PressedTint : hover ? HoverTint : NormalTint;
        if (TargetGraphic is not null)
            TargetGraphic.Tint = tint;
        foreach (var g in TintedGraphics)
            g.Tint = tint;
    }
}
