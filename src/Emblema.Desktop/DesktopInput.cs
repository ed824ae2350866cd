using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Emblema.Desktop;

/// <summary>
/// Feeds the engine's input from the window. Keys and typed characters come from the window's events (so a press
/// and release between two frames is never lost); the mouse is read once a frame. The host only reports what was
/// pressed: which on-screen key that means is the game's business.
/// </summary>
internal sealed class DesktopInput
{
    private readonly GameWindow window;
    private readonly Engine engine;
    private int lastWheel;
    private bool wheelKnown;

    public DesktopInput(GameWindow window, Engine engine)
    {
        this.window = window;
        this.engine = engine;
        window.TextInput += OnTextInput;
        window.KeyDown += OnKeyDown;
    }

    /// <summary>Reads the mouse into the engine's pointer; called once a frame before the engine steps.</summary>
    public void PollPointer(bool windowActive)
    {
        var mouse = Mouse.GetState(window);
        var size = window.ClientBounds;
        var input = engine.Input;
        input.PointerPosition = new Emblema.Platform.Vector2(mouse.X, engine.ScreenHeight - mouse.Y);
        input.PointerInside = windowActive && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < size.Width && mouse.Y < size.Height;
        input.PointerHeld = mouse.LeftButton == ButtonState.Pressed;
        if (wheelKnown && mouse.ScrollWheelValue != lastWheel)
            input.Wheel += (mouse.ScrollWheelValue - lastWheel) / 120f;
        lastWheel = mouse.ScrollWheelValue;
        wheelKnown = true;
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Control characters (Backspace, Enter, Escape, Tab) arrive as keys.
        if (!char.IsControl(e.Character))
            engine.Input.TypeChar(e.Character);
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        var key = Map(e.Key);
        if (key != Key.None)
            engine.Input.PressKey(key);
    }

    public static Key Map(Keys key) => key switch
    {
        Keys.Escape => Key.Escape,
        Keys.Back => Key.Backspace,
        Keys.Enter => Key.Enter,
        Keys.Delete => Key.Delete,
        Keys.Left => Key.Left,
        Keys.Right => Key.Right,
        Keys.Up => Key.Up,
        Keys.Down => Key.Down,
        Keys.Space => Key.Space,
        Keys.Tab => Key.Tab,
        Keys.PageUp => Key.PageUp,
        Keys.PageDown => Key.PageDown,
        _ => Key.None,
    };
}
