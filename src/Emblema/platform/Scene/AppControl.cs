namespace Emblema.Platform.Scene;

/// <summary>Records that the game asked to quit; the host then runs the quit notifications and closes.</summary>
public sealed class AppControl : IAppControl
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
