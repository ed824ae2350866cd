using System.Reflection;
using System.Runtime.InteropServices;

namespace Emblema.Desktop;

/// <summary>
/// The few calls into SDL that MonoGame does not offer, made on the SDL library MonoGame itself ships and loads
/// (under its file name on each system), so they act on the same window and event queue.
/// </summary>
// partial: the interop source generator writes the native calls.
internal static partial class Sdl
{
    private const string Library = "SDL2";

    public const uint MouseButtonDown = 0x401;
    public const uint MouseButtonUp = 0x402;
    public const uint PollSentinel = 0x7F00;
    public const byte LeftButton = 1;
    public const uint MessageBoxError = 0x10;

    /// <summary>
    /// The runtime accepts one resolver per assembly and throws on a second, so custom lookup for
    /// any other native library belongs in Resolve too.
    /// </summary>
    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        // Zero hands the lookup back to the runtime's default probing; if that fails too, the
        // import throws DllNotFoundException.
        if (name != Library)
            return IntPtr.Zero;
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        return NativeLibrary.TryLoad(file, assembly, path, out var handle) ? handle : IntPtr.Zero;
    }

    /// <summary>A mouse button event as SDL lays it out (SDL_MouseButtonEvent).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct MouseButtonEvent
    {
        /// <summary>
        /// Field order and sizes must match the native struct: four 4-byte fields, four single
        /// bytes at offsets 16 to 19, then X at 20 and Y at 24, 28 bytes in all.
        /// </summary>
        public uint Type;
        public uint Timestamp;
        public uint WindowId;
        public uint Which;
        public byte Button;
        public byte State;
        public byte Clicks;
        public byte Padding;
        public int X;
        public int Y;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    [LibraryImport(Library, EntryPoint = "SDL_AddEventWatch")]
    public static unsafe partial void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);

    /// <summary>
    /// Removes a watch only when given the same filter and userData pair that was added.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_DelEventWatch")]
    public static unsafe partial void DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);

    /// <summary>Waits until an event is in the queue (1) or the time is up (0), leaving the event there when given no buffer.</summary>
    [LibraryImport(Library, EntryPoint = "SDL_WaitEventTimeout")]
    public static partial int WaitEventTimeout(IntPtr sdlEvent, int milliseconds);

    [LibraryImport(Library, EntryPoint = "SDL_ShowSimpleMessageBox", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int ShowSimpleMessageBox(uint flags, string title, string message, IntPtr window);

    [LibraryImport(Library, EntryPoint = "SDL_SetWindowMinimumSize")]
    public static partial void SetWindowMinimumSize(IntPtr window, int width, int height);

    // SDL keeps the texts it returns: they are copied, never freed (a string return would free them).
    public static string GetError() => Marshal.PtrToStringUTF8(GetErrorText()) ?? "";

    public static string? GetVideoDriver(int index) => Marshal.PtrToStringUTF8(GetVideoDriverName(index));

    [LibraryImport(Library, EntryPoint = "SDL_GetError")]
    private static partial IntPtr GetErrorText();

    [LibraryImport(Library, EntryPoint = "SDL_GetNumVideoDrivers")]
    public static partial int GetNumVideoDrivers();

    [LibraryImport(Library, EntryPoint = "SDL_GetVideoDriver")]
    private static partial IntPtr GetVideoDriverName(int index);

    [LibraryImport(Library, EntryPoint = "SDL_GetNumVideoDisplays")]
    public static partial int GetNumVideoDisplays();

    /// <summary>
    /// Zero means success; after a negative result rect holds nothing usable. Displays count from 0
    /// to GetNumVideoDisplays() - 1.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_GetDisplayUsableBounds")]
    public static partial int GetDisplayUsableBounds(int display, out Rect rect);

    [LibraryImport(Library, EntryPoint = "SDL_GetDisplayBounds")]
    public static partial int GetDisplayBounds(int display, out Rect rect);

    /// <summary>SDL_JOYSTICK_TYPE_GAMECONTROLLER: a virtual joystick SDL maps as a game controller.</summary>
    public const int JoystickTypeGameController = 1;

    [LibraryImport(Library, EntryPoint = "SDL_JoystickAttachVirtual")]
    public static partial int JoystickAttachVirtual(int type, int axes, int buttons, int hats);

    [LibraryImport(Library, EntryPoint = "SDL_JoystickDetachVirtual")]
    public static partial int JoystickDetachVirtual(int deviceIndex);

    [LibraryImport(Library, EntryPoint = "SDL_JoystickIsVirtual")]
    [return: MarshalAs(UnmanagedType.I4)]
    public static partial bool JoystickIsVirtual(int deviceIndex);

    [LibraryImport(Library, EntryPoint = "SDL_NumJoysticks")]
    public static partial int NumJoysticks();

    [LibraryImport(Library, EntryPoint = "SDL_JoystickOpen")]
    public static partial IntPtr JoystickOpen(int deviceIndex);

    [LibraryImport(Library, EntryPoint = "SDL_JoystickClose")]
    public static partial void JoystickClose(IntPtr joystick);

    [LibraryImport(Library, EntryPoint = "SDL_JoystickSetVirtualButton")]
    public static partial int JoystickSetVirtualButton(IntPtr joystick, int button, byte value);

    [LibraryImport(Library, EntryPoint = "SDL_PumpEvents")]
    public static partial void PumpEvents();

    [LibraryImport(Library, EntryPoint = "SDL_GetWindowPosition")]
    public static partial void GetWindowPosition(IntPtr window, out int x, out int y);

    [LibraryImport(Library, EntryPoint = "SDL_GetWindowSize")]
    public static partial void GetWindowSize(IntPtr window, out int width, out int height);

    [LibraryImport(Library, EntryPoint = "SDL_GetWindowDisplayIndex")]
    public static partial int GetWindowDisplayIndex(IntPtr window);
}
