namespace Emblema.Core;

/// <summary>The screen the player is on.</summary>
public enum Position
{
    /// <summary>Declared for completeness; navigation never enters it.</summary>
    settings = 0,
    menu = 1,
    level = 2,
    editor = 3,
}
