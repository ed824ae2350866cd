using System.Globalization;
using System.Runtime.InteropServices;

namespace Emblema.Tests.Desktop;

/// <summary>
/// What a window manager would do, done with Xlib directly (there is no window manager under Xvfb): ask a window to
/// close (WM_DELETE_WINDOW, as a title bar's close button does), move the keyboard focus away from it, find a
/// top-level window by its title; give characters the keyboard lacks keys of their own; and read what a window shows,
/// from the X server, without asking the game.
/// </summary>
internal static class X11
{
    private const string Lib = "libX11.so.6";
    private const int ClientMessage = 33;

    /// <summary>Sends WM_DELETE_WINDOW to a window (an id as xdotool prints it).</summary>
    public static void RequestClose(string display, string windowId)
    {
        WithDisplay(display, d =>
        {
            var window = (IntPtr)long.Parse(windowId, CultureInfo.InvariantCulture);
            var e = new ClientMessageEvent
            {
                Type = ClientMessage,
                Window = window,
                MessageType = XInternAtom(d, "WM_PROTOCOLS", false),
                Format = 32,
                L0 = XInternAtom(d, "WM_DELETE_WINDOW", false),
            };
            if (XSendEvent(d, window, false, IntPtr.Zero, ref e) == 0)
                throw new InvalidOperationException("XSendEvent failed");
        });
    }

    /// <summary>Gives the keyboard focus to the root window, so every application window loses it.</summary>
    public static void FocusRoot(string display) =>
        WithDisplay(display, d => XSetInputFocus(d, XDefaultRootWindow(d), 2, IntPtr.Zero));

    /// <summary>The window's title and the first two numbers of its icon property (width and height; 0 when none).</summary>
    public static (string Title, long IconWidth, long IconHeight) TitleAndIcon(string display, string windowId)
    {
        string title = "";
        long w = 0, h = 0;
        WithDisplay(display, d =>
        {
            var window = (IntPtr)long.Parse(windowId, CultureInfo.InvariantCulture);
            if (XFetchName(d, window, out var name) != 0 && name != IntPtr.Zero)
            {
                title = Marshal.PtrToStringUTF8(name) ?? "";
                XFree(name);
            }
            var atom = XInternAtom(d, "_NET_WM_ICON", false);
            if (XGetWindowProperty(d, window, atom, IntPtr.Zero, (IntPtr)2, false, IntPtr.Zero, out _, out int format, out var items, out _, out var data) == 0 && data != IntPtr.Zero)
            {
                // Format-32 properties come back as C longs, one per item.
                if (format == 32 && (long)items >= 2)
                {
                    w = Marshal.ReadInt64(data);
                    h = Marshal.ReadInt64(data, 8);
                }
                XFree(data);
            }
        });
        return (title, w, h);
    }

    /// <summary>The top-level windows whose title (WM_NAME) is exactly this, as ids the way xdotool prints them.</summary>
    public static List<string> TopLevelWindowsTitled(string display, string title)
    {
        var found = new List<string>();
        WithDisplay(display, d =>
        {
            if (XQueryTree(d, XDefaultRootWindow(d), out _, out _, out var children, out uint count) == 0 || children == IntPtr.Zero)
                return;
            // The UTF-8 title, which SDL's own windows (its message boxes) carry instead of a Latin-1 WM_NAME.
            var netName = XInternAtom(d, "_NET_WM_NAME", false);
            for (int i = 0; i < count; i++)
            {
                var window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XGetWindowProperty(d, window, netName, IntPtr.Zero, (IntPtr)256, false, IntPtr.Zero, out _, out int format, out var items, out _, out var data) == 0 && data != IntPtr.Zero)
                {
                    if (format == 8 && Marshal.PtrToStringUTF8(data, (int)items) == title)
                        found.Add(((long)window).ToString(CultureInfo.InvariantCulture));
                    XFree(data);
                }
            }
            XFree(children);
        });
        return found;
    }

    /// <summary>
    /// Puts every character of a text that no key of the display's keyboard makes on a free key of its own, for good
    /// (the display is a test class's own); returns the keysym of each character, to press by name. xdotool's own
    /// typing binds such a character only for the moment of its key press and takes the key back at once: a game busy
    /// for longer reads the press after the binding has gone, and types nothing.
    /// </summary>
    public static List<string> BindKeys(string display, string text)
    {
        var names = new List<string>();
        WithDisplay(display, d =>
        {
            XDisplayKeycodes(d, out int min, out int max);
            int count = max - min + 1;
            var map = XGetKeyboardMapping(d, (byte)min, count, out int perCode);
            var symbols = new long[count * perCode];
            for (int i = 0; i < symbols.Length; i++)
                symbols[i] = Marshal.ReadIntPtr(map, i * IntPtr.Size);
            XFree(map);
            foreach (var rune in text.EnumerateRunes())
            {
                // Xlib's rule: Latin-1 characters have their own number as keysym, the others 0x01000000 above it.
                long symbol = rune.Value < 0x100 ? rune.Value : 0x01000000 | rune.Value;
                names.Add("U" + rune.Value.ToString("X4", CultureInfo.InvariantCulture));
                if (Array.IndexOf(symbols, symbol) >= 0)
                    continue;
                int free = Enumerable.Range(0, count).FirstOrDefault(k => symbols.AsSpan(k * perCode, perCode).IndexOfAnyExcept(0L) < 0, -1);
                if (free < 0)
                    throw new InvalidOperationException($"no free key on {display} for '{rune}'");
                symbols[free * perCode] = symbol;
                var one = new[] { (IntPtr)symbol };
                XChangeKeyboardMapping(d, min + free, 1, one, 1);
            }
            XSync(d, false);
        });
        return names;
    }

    /// <summary>The colour (red, green, blue) a window shows at a point (pixels, y from the top), as the X server holds it.</summary>
    public static (int R, int G, int B) PixelAt(string display, string windowId, int x, int y)
    {
        int pixel = 0;
        WithDisplay(display, d =>
        {
            var window = (IntPtr)long.Parse(windowId, CultureInfo.InvariantCulture);
            var image = XGetImage(d, window, x, y, 1, 1, ~0UL, ZPixmap);
            if (image == IntPtr.Zero)
                throw new InvalidOperationException($"XGetImage failed at {x},{y}");
            // XImage starts with width, height, xoffset and format (ints), then the data pointer: one 32-bit pixel
            // at depth 24.
            var data = Marshal.ReadIntPtr(image, 16);
            pixel = Marshal.ReadInt32(data);
            XFree(data);
            XFree(image);
        });
        return ((pixel >> 16) & 0xFF, (pixel >> 8) & 0xFF, pixel & 0xFF);
    }

    private const int ZPixmap = 2;

    [DllImport(Lib)]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    private static void WithDisplay(string name, Action<IntPtr> action)
    {
        var d = XOpenDisplay(name);
        if (d == IntPtr.Zero)
            throw new InvalidOperationException("cannot open display " + name);
        try
        {
            action(d);
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>XClientMessageEvent, padded to the size of the XEvent union that XSendEvent copies.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct ClientMessageEvent
    {
        public int Type;
        public IntPtr Serial;
        public int SendEvent;
        public IntPtr Display;
        public IntPtr Window;
        public IntPtr MessageType;
        public int Format;
        public IntPtr L0;
        public IntPtr L1;
        public IntPtr L2;
        public IntPtr L3;
        public IntPtr L4;
    }

    [DllImport(Lib)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport(Lib)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(Lib)]
    private static extern int XFlush(IntPtr display);

    [DllImport(Lib)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(Lib)]
    private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport(Lib)]
    private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr eventMask, ref ClientMessageEvent e);

    [DllImport(Lib)]
    private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);

    [DllImport(Lib)]
    private static extern int XFree(IntPtr data);

    [DllImport(Lib)]
    private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [DllImport(Lib)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr offset, IntPtr length, bool delete,
        IntPtr requestedType, out IntPtr actualType, out int actualFormat, out IntPtr items, out IntPtr bytesAfter, out IntPtr data);

    [DllImport(Lib)]
    private static extern int XSync(IntPtr display, bool discard);

    [DllImport(Lib)]
    private static extern int XDisplayKeycodes(IntPtr display, out int min, out int max);

    [DllImport(Lib)]
    private static extern IntPtr XGetKeyboardMapping(IntPtr display, byte first, int count, out int symbolsPerCode);

    [DllImport(Lib)]
    private static extern int XChangeKeyboardMapping(IntPtr display, int first, int symbolsPerCode, IntPtr[] symbols, int count);

    [DllImport(Lib)]
    private static extern int XSetInputFocus(IntPtr display, IntPtr focus, int revertTo, IntPtr time);
}
