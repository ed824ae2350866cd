namespace Emblema.Platform.Interaction;

/// <summary>Receives a drag that began on it; the pointer stays captured until release.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e);
}
