/*
 * Binds the SDL2 functions through P/Invoke and chooses the library file they bind to.
 * UseMonoGamesLibrary has to run before the first of these calls, because an import is resolved
 * when it is first used; WindowRunner does so before it starts the worker or the window. From then
 * on the runtime asks Resolve about this assembly's imports, and Resolve tries a fixed list of
 * places in order.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Downdraft.Desktop.Input;

/// <summary>
/// The few SDL2 calls the host needs beyond MonoGame: an event watch (every key, button and
/// window event as it happens, by physical scancode), the global mouse buttons, and the usable
/// display area. MonoGame has loaded the library already; this finds the same one.
/// </summary>
internal static class SdlNative
{
    private const string Library = "SDL2";

    /// <summary>
    /// The native pointer made from this delegate does not keep it alive, so whoever registers one
    /// must hold a reference until the watch is removed.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    /// <summary>
    /// Field order and 32-bit sizes mirror SDL_Rect, which SDL fills in by position.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    /// <summary>
    /// The runtime takes one resolver per assembly and throws on a second, so this may run only
    /// once in a process.
    /// </summary>
    public static void UseMonoGamesLibrary() => NativeLibrary.SetDllImportResolver(typeof(SdlNative).Assembly, Resolve);

    [DllImport(Library, EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern void AddEventWatch(IntPtr filter, IntPtr userData);

    /// <summary>
    /// SDL finds the watch by both values, so pass the same pointer and user data as when adding
    /// it.
    /// </summary>
    [DllImport(Library, EntryPoint = "SDL_DelEventWatch", CallingConvention = CallingConvention.Cdecl)]
    public static extern void DelEventWatch(IntPtr filter, IntPtr userData);

    /// <summary>
    /// Returns a mask of the buttons held, to test against LeftButtonMask; the position is in
    /// desktop coordinates, not the window's.
    /// </summary>
    [DllImport(Library, EntryPoint = "SDL_GetGlobalMouseState", CallingConvention = CallingConvention.Cdecl)]
    public static extern uint GetGlobalMouseState(out int x, out int y);

    [DllImport(Library, EntryPoint = "SDL_NumJoysticks", CallingConvention = CallingConvention.Cdecl)]
    public static extern int NumJoysticks();

    [DllImport(Library, EntryPoint = "SDL_GetNumVideoDisplays", CallingConvention = CallingConvention.Cdecl)]
    public static extern int GetNumVideoDisplays();

    /// <summary>
    /// Returns 0 on success and a negative number on failure, when the rectangle means nothing.
    /// </summary>
    [DllImport(Library, EntryPoint = "SDL_GetDisplayUsableBounds", CallingConvention = CallingConvention.Cdecl)]
    public static extern int GetDisplayUsableBounds(int displayIndex, out Rect rect);

    [DllImport(Library, EntryPoint = "SDL_GetWindowSize", CallingConvention = CallingConvention.Cdecl)]
    public static extern void GetWindowSize(IntPtr window, out int w, out int h);

    [DllImport(Library, EntryPoint = "SDL_GetWindowPosition", CallingConvention = CallingConvention.Cdecl)]
    public static extern void GetWindowPosition(IntPtr window, out int x, out int y);

    [DllImport(Library, EntryPoint = "SDL_SetWindowMinimumSize", CallingConvention = CallingConvention.Cdecl)]
    public static extern void SetWindowMinimumSize(IntPtr window, int minW, int minH);

    [DllImport(Library, EntryPoint = "SDL_SetWindowIcon", CallingConvention = CallingConvention.Cdecl)]
    public static extern void SetWindowIcon(IntPtr window, IntPtr surface);

    /// <summary>
    /// The surface uses the caller's pixels without copying them, so they must stay pinned until it
    /// is freed. Pitch is the bytes in a row: width * 4 for RGBA32.
    /// </summary>
    [DllImport(Library, EntryPoint = "SDL_CreateRGBSurfaceWithFormatFrom", CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr CreateRgbSurfaceWithFormatFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [DllImport(Library, EntryPoint = "SDL_FreeSurface", CallingConvention = CallingConvention.Cdecl)]
    public static extern void FreeSurface(IntPtr surface);

    /// <summary>
    /// Returned as a raw pointer because SDL owns the text; a string return type would have the
    /// marshaller free it.
    /// </summary>
    [DllImport(Library, EntryPoint = "SDL_GetCurrentVideoDriver", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr GetCurrentVideoDriverPointer();

    /// <summary>The video driver SDL chose ("x11", "wayland", "windows", "cocoa", or "offscreen" with no display).</summary>
    public static string CurrentVideoDriver() => Marshal.PtrToStringUTF8(GetCurrentVideoDriverPointer()) ?? "";

    /// <summary>
    /// A bit in SDL's window flags, not the window event code of the same name in SdlEventWatch.
    /// </summary>
    public const uint WindowMinimized = 0x40;

    /// <summary>Bytes R, G, B, A in memory order on a little-endian machine (SDL_PIXELFORMAT_RGBA32).</summary>
    public const uint PixelFormatRgba32 = 0x16762004;
    public const uint LeftButtonMask = 1;

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
        {
            // Zero hands any other library back to the runtime's normal search.
            return IntPtr.Zero;
        }

        var file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        // Gives names such as "linux-x64" or "osx-arm64", matching the runtimes folders of a NuGet
        // package.
        var rid = (OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux") + "-" + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        // The first that loads wins, so order matters: beside the program, then the folder for
        // this architecture, then the macOS folder named without one, and last the bare name, left
        // to the system's own search. Loading a different copy from MonoGame's would give a second
        // SDL that knows nothing of its window or events.
        string[] candidates =
        [
            Path.Combine(AppContext.BaseDirectory, file),
            Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file),
            Path.Combine(AppContext.BaseDirectory, "runtimes", "osx", "native", file),
            file,
        ];
        foreach (var candidate in candidates)
        {
            if (NativeLibrary.TryLoad(candidate, out var handle))
            {
                return handle;
            }
        }

        return IntPtr.Zero;
    }
}
