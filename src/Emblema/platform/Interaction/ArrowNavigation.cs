namespace Emblema.Platform.Interaction;

/// <summary>
/// Marks a region whose controls the arrow keys move the keyboard focus between (a menu page's tiles, a grid's cells).
/// At the region's edge the arrow goes on to the region itself: a paged view turns its page, a scroll view scrolls.
/// </summary>
public sealed class ArrowNavigation : Component
{
    /// <summary>
    /// A region the arrows reach only while a gamepad is in use: the on-screen keyboard, whose physical arrow keys
    /// move the answer's cursor instead.
    /// </summary>
    public bool PadOnly;
}
