namespace Emblema.Platform;

/// <summary>
/// A control's event (a button's click). Listeners bound as method groups of components inside a template are
/// re-pointed to the copies when the template is instantiated.
/// </summary>
[CopiedWithTemplate]
public sealed partial class UiEvent
{
    private Action? listeners;

    public void AddListener(Action listener) => listeners += listener;

    public void RemoveListener(Action listener) => listeners -= listener;

    public void RemoveAllListeners() => listeners = null;

    public void Invoke() => listeners?.Invoke();
}
