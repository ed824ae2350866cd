namespace Emblema.Platform.Scene;

/// <summary>Asks the host to end the app; the quit notifications run first.</summary>
public interface IAppControl
{
    void Quit();

    bool QuitRequested { get; }
}
