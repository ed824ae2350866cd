namespace Emblema.Core;

/// <summary>What help is open over the current screen.</summary>
public enum HelpStatus
{
    None = 0,
    Generic = 1,
    Tutorial = 2,
}
