namespace Emblema.Platform.Interaction;

/// <summary>Receives a click: press and release on the same object, without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
