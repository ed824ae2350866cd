namespace Emblema.Core;

/// <summary>The screen the player is on.</summary>
public enum Position
{
    Menu = 1,
    Level = 2,
    Answer = 3,
}
