namespace Emblema.Platform.Ui;

/// <summary>A control's event with a value (a slider's new value, a paged view's new page index).</summary>
public sealed class UiEvent<T>
{
    private Action<T>? listeners;

    public void AddListener(Action<T> listener) => listeners += listener;

    public void RemoveAllListeners() => listeners = null;

    public void Invoke(T value) => listeners?.Invoke(value);
}
