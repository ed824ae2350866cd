/*
 * Runs its listeners in the order added, one added twice runs twice, and does nothing without any.
 */
namespace Emblema.Platform.Ui;

/// <summary>A control's event (a button's click).</summary>
public sealed class UiEvent
{
    private Action? listeners;

    public void AddListener(Action listener) => listeners += listener;

    public void RemoveAllListeners() => listeners = null;

    public void Invoke() => listeners?.Invoke();
}
