namespace Emblema.Platform.Interaction;

/// <summary>Receives wheel movement over it, in notches.</summary>
public interface IScrollHandler
{
    void OnScroll(float notches);
}
