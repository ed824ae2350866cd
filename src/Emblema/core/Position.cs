namespace Emblema.Core;

/// <summary>The screen the player is on.</summary>
public enum Position
{
    /// <summary>Declared for completeness; navigation never enters it.</summary>
    Settings = 0,
    Menu = 1,
    Level = 2,
    Answer = 3,
}
