using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Emblema.Desktop;

/// <summary>
/// Feeds the engine's input from the window. Keys, typed characters and the left button's presses and releases come
/// from the window's events, so a press and release between two frames (a quick click, a touchpad tap) is never
/// lost; the pointer's position and the wheel are read once a frame. The host only reports what was pressed: which
/// on-screen key that means is the game's business.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private readonly GameWindow window;
    private readonly Engine engine;
    private readonly List<(int X, int Y, bool Held, int Clicks)> buttonEvents = [];
    private readonly List<(int X, int Y, bool Held, int Clicks)> taken = [];
    private readonly HashSet<Keys> keysHeld = [];
    private readonly object gate = new();
    private GCHandle self;
    private bool watching;
    private bool held;
    private int lastWheel;
    private int lastSidewaysWheel;
    private bool wheelKnown;
    private bool handShown;
    private long eventsSeen;

    public DesktopInput(GameWindow window, Engine engine, ILog log)
    {
        this.window = window;
        this.engine = engine;
        window.TextInput += OnTextInput;
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
        self = GCHandle.Alloc(this);
        try
        {
            unsafe
            {
                Sdl.AddEventWatch(&OnSdlEvent, GCHandle.ToIntPtr(self));
            }
            watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Error("mouse button events unavailable, polling the button instead: " + e.Message);
        }
    }

    /// <summary>Whether the window's events are seen as they arrive (the button events and <see cref="EventsSeen"/>).</summary>
    public bool Watching => watching;

    /// <summary>Events the window has had so far, of any kind (input, focus, resize, a gamepad): a resting game wakes when it grows.</summary>
    public long EventsSeen => Interlocked.Read(ref eventsSeen);

    /// <summary>F11 or Alt+Enter: the window's own keys, never the game's.</summary>
    public event Action? FullscreenToggled;

    /// <summary>Reads the mouse into the engine's pointer; called once a frame before the engine steps.</summary>
    public void PollPointer(bool windowActive)
    {
        var mouse = Mouse.GetState(window);
        var size = window.ClientBounds;
        var input = engine.Input;
        // A key let go while another window had the keyboard sends no key-up here.
        if (!windowActive)
            keysHeld.Clear();
        if (watching)
        {
            lock (gate)
            {
                taken.AddRange(buttonEvents);
                buttonEvents.Clear();
            }
            foreach (var (x, y, down, clicks) in taken)
            {
                input.ChangeButton(ToCanvas(x, y, size), down, clicks);
                held = down;
                input.PadInUse = false;
            }
            taken.Clear();
        }
        else
        {
            held = mouse.LeftButton == ButtonState.Pressed;
        }
        input.PointerPosition = ToCanvas(mouse.X, mouse.Y, size);
        input.PointerInside = windowActive && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < size.Width && mouse.Y < size.Height;
        input.PointerHeld = held;
        if (wheelKnown && mouse.ScrollWheelValue != lastWheel)
            input.Wheel += (mouse.ScrollWheelValue - lastWheel) / 120f;
        if (wheelKnown && mouse.HorizontalScrollWheelValue != lastSidewaysWheel)
            input.WheelSideways += (mouse.HorizontalScrollWheelValue - lastSidewaysWheel) / 120f;
        lastWheel = mouse.ScrollWheelValue;
        lastSidewaysWheel = mouse.HorizontalScrollWheelValue;
        wheelKnown = true;
    }

    /// <summary>The hand over anything that reacts to a click, the arrow elsewhere; called after the engine steps.</summary>
    public void ShowCursor()
    {
        bool hand = engine.Input.PointerOverClickable;
        if (hand == handShown)
            return;
        handShown = hand;
        Mouse.SetCursor(hand ? MouseCursor.Hand : MouseCursor.Arrow);
    }

    /// <summary>Called by SDL as each event enters its queue, on the thread that pumps events.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe int OnSdlEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var e = (Sdl.MouseButtonEvent*)sdlEvent;
        var target = GCHandle.FromIntPtr(userData).Target as DesktopInput;
        // SDL marks the end of each poll with an event of its own; that one is no news.
        if (target is not null && e->Type != Sdl.PollSentinel)
            Interlocked.Increment(ref target.eventsSeen);
        if ((e->Type == Sdl.MouseButtonDown || e->Type == Sdl.MouseButtonUp) && e->Button == Sdl.LeftButton
            && target is { } input)
        {
            lock (input.gate)
                input.buttonEvents.Add((e->X, e->Y, e->Type == Sdl.MouseButtonDown, Math.Max(1, (int)e->Clicks)));
        }
        return 1;
    }

    public void Dispose()
    {
        if (watching)
        {
            unsafe
            {
                Sdl.DelEventWatch(&OnSdlEvent, GCHandle.ToIntPtr(self));
            }
            watching = false;
        }
        if (self.IsAllocated)
            self.Free();
    }

    /// <summary>
    /// A window point on the canvas. The mouse comes in the window's logical units, which on a high-DPI display are
    /// more than one drawable pixel each; the engine takes drawable pixels.
    /// </summary>
    private Emblema.Platform.Common.Vector2 ToCanvas(float x, float y, Microsoft.Xna.Framework.Rectangle window) =>
        engine.FromPixels(x * PixelsPerPoint(window.Width, engine.PixelWidth), y * PixelsPerPoint(window.Height, engine.PixelHeight));

    /// <summary>Drawable pixels per window unit along one side.</summary>
    public static float PixelsPerPoint(int windowUnits, int pixels) => windowUnits > 0 ? pixels / (float)windowUnits : 1f;

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Control characters (Backspace, Enter, Escape, Tab) arrive as keys.
        if (!char.IsControl(e.Character))
        {
            engine.Input.TypeChar(e.Character);
            engine.Input.PadInUse = false;
        }
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        var keys = Keyboard.GetState();
        if (e.Key == Keys.F11 || e.Key == Keys.Enter && (keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt)))
        {
            FullscreenToggled?.Invoke();
            return;
        }
        // The system repeats a held key; the engine lets only some keys repeat.
        bool repeat = !keysHeld.Add(e.Key);
        var key = Map(e.Key);
        if (key == Key.Tab && (keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift)))
            key = Key.BackTab;
        if (key != Key.None)
        {
            engine.Input.PressKey(key, repeat);
            engine.Input.PadInUse = false;
        }
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e) => keysHeld.Remove(e.Key);

    public static Key Map(Keys key) => key switch
    {
        Keys.Escape => Key.Escape,
        Keys.Back => Key.Backspace,
        Keys.Enter => Key.Enter,
        Keys.Delete => Key.Delete,
        Keys.Left => Key.Left,
        Keys.Home => Key.Home,
        Keys.End => Key.End,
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
