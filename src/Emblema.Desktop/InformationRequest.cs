namespace Emblema.Desktop;

/// <summary>What a command line asked to be shown instead of starting the game.</summary>
public enum InformationRequest
{
    Help,
    Version,
}
