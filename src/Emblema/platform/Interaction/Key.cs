namespace Emblema.Platform.Interaction;

/// <summary>The physical keys the game listens to besides typed characters.</summary>
public enum Key
{
    None,
    Escape,
    Backspace,
    Enter,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Space,
    Tab,

    /// <summary>Tab with Shift held: the focus moves backwards.</summary>
    BackTab,
    PageUp,
    PageDown,
    Home,
    End,

    /// <summary>A gamepad's Start: opens the settings.</summary>
    Settings,

    /// <summary>A gamepad's Y: the focus goes to the hint tools.</summary>
    Tools,
}
