using Microsoft.Xna.Framework;

namespace Emblema.Desktop;

/// <summary>
/// The window's manners on the desktop: its first size fits the display it opens on, F11 and Alt+Enter switch
/// borderless fullscreen on and off, and its place is remembered in the preferences at quit and restored at the next
/// start when it still fits a connected display.
/// </summary>
internal sealed class DesktopWindow(GraphicsDeviceManager graphics, GameWindow window, IPreferences preferences, ILog log, Action resized)
{
    /// <summary>Where the window was before it went fullscreen, to come back to.</summary>
    private WindowPlacement? windowed;

    private bool fullscreen;

    public bool Fullscreen => fullscreen;

    /// <summary>
    /// Places the window before its first frame: where it was last time if that still fits a display (unless a size
    /// was asked for on the command line), otherwise at the wanted size, scaled down to the display and centred.
    /// </summary>
    public void Place(int width, int height, bool sizeChosen)
    {
        var displays = Displays();
        var saved = sizeChosen ? null : WindowPlacement.Parse(preferences.GetString(WindowPlacement.PreferenceKey, ""));
        WindowPlacement placement;
        if (saved is not null && saved.FitsOn(displays.Bounds))
        {
            placement = saved;
        }
        else
        {
            if (saved is not null)
                log.Info($"the saved window place {saved.Format()} fits no display now; the window starts centred");
            var usable = displays.Usable.Count > 0 ? displays.Usable[0] : new Rectangle(0, 0, width, height);
            placement = sizeChosen
                ? new WindowPlacement(usable.X + Math.Max(0, (usable.Width - width) / 2), usable.Y + Math.Max(0, (usable.Height - height) / 2), width, height, false)
                : WindowPlacement.Centred(usable, width, height);
        }
        MoveTo(placement);
        if (placement.Fullscreen)
            SetFullscreen(true);
    }

    public void ToggleFullscreen() => SetFullscreen(!fullscreen);

    /// <summary>Stores where the window is, as the windowed place plus whether it is fullscreen now.</summary>
    public void Remember()
    {
        // SDL learns the window's place from the window system's events, read at the start of a frame: a move made
        // since, when the quit came another way than those events (a signal, the automation's quit), is still queued.
        Sdl.PumpEvents();
        var place = fullscreen && windowed is not null ? windowed with { Fullscreen = true } : Current();
        if (place.Width > 0 && place.Height > 0)
            preferences.SetString(WindowPlacement.PreferenceKey, place.Format());
    }

    /// <summary>The window's place as SDL has it now (MonoGame's copy of the size follows only once its loop has seen the event).</summary>
    private WindowPlacement Current()
    {
        Sdl.GetWindowPosition(window.Handle, out int x, out int y);
        Sdl.GetWindowSize(window.Handle, out int width, out int height);
        return new WindowPlacement(x, y, width, height, false);
    }

    private void SetFullscreen(bool on)
    {
        if (on == fullscreen)
            return;
        if (on)
        {
            windowed = Current();
            // Borderless over the whole display the window is on: no video mode change, and the desktop stays as it was.
            var displays = Displays();
            if (displays.Bounds.Count == 0)
                return;
            var display = displays.Bounds[0];
            window.IsBorderless = true;
            MoveTo(new WindowPlacement(display.X, display.Y, display.Width, display.Height, true));
        }
        else
        {
            window.IsBorderless = false;
            if (windowed is not null)
                MoveTo(windowed);
        }
        fullscreen = on;
        log.Info(on ? "fullscreen" : "windowed");
    }

    private void MoveTo(WindowPlacement p)
    {
        graphics.PreferredBackBufferWidth = p.Width;
        graphics.PreferredBackBufferHeight = p.Height;
        graphics.ApplyChanges();
        window.Position = new Point(p.X, p.Y);
        // A resize made here raises no size event of its own.
        resized();
    }

    /// <summary>The connected displays' whole and usable areas (without panels and docks), in desktop pixels.</summary>
    private (List<Rectangle> Bounds, List<Rectangle> Usable) Displays()
    {
        var bounds = new List<Rectangle>();
        var usable = new List<Rectangle>();
        try
        {
            int count = Sdl.GetNumVideoDisplays();
            // The display the window opened on comes first: a first window is centred there.
            int first = Math.Max(0, Sdl.GetWindowDisplayIndex(window.Handle));
            for (int k = 0; k < count; k++)
            {
                int i = (first + k) % count;
                if (Sdl.GetDisplayBounds(i, out var b) == 0)
                    bounds.Add(new Rectangle(b.X, b.Y, b.W, b.H));
                if (Sdl.GetDisplayUsableBounds(i, out var u) == 0)
                    usable.Add(new Rectangle(u.X, u.Y, u.W, u.H));
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Error("the displays cannot be read: " + e.Message);
        }
        return (bounds, usable);
    }
}
