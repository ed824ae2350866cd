namespace Emblema.Platform.Interaction;

/// <summary>Receives press, release and hover changes of the pointer.</summary>
public interface IPointerPressHandler
{
    void OnPointerDown(PointerEvent e);

    void OnPointerUp(PointerEvent e);

    void OnPointerEnter();

    void OnPointerExit();
}
