namespace Emblema.Desktop;

/// <summary>The game cannot start for a reason the player can act on; the message says which, in plain words.</summary>
/// <param name="noDisplay">There is no display at all, so no message box either.</param>
internal sealed class StartFailure(string message, bool noDisplay = false) : Exception(message)
{
    public bool NoDisplay { get; } = noDisplay;
}
