using System.Runtime.InteropServices;
using Downdraft.Desktop.Hosting;

namespace Downdraft.Desktop.Audio;

/// <summary>
/// On Linux the sound library probes ALSA for a device, and libasound prints every configuration
/// fault it meets on the way ("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'") straight
/// to standard error; the sound library's own log level does not reach it. libasound takes one
/// error handler for the whole process: this one sends the lines to the log, where the file keeps
/// them and the console shows them only when verbose.
/// </summary>
internal static class AlsaMessages
{
    private const string Library = "libasound.so.2";

    // The handler is the library's, for the life of the process; the delegate must outlive every call.
    private static readonly ErrorHandler Handler = OnError;
    private static HostLog? log;

    // The C handler is variadic; the arguments of its format string are left unread.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int error, IntPtr format);

    /// <summary>Takes libasound's messages before the sound library loads it; false where there is no libasound.</summary>
    public static bool Route(HostLog to)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return false;
        }

        log = to;
        return Marshal.GetDelegateForFunctionPointer<SetHandler>(setHandler)(Marshal.GetFunctionPointerForDelegate(Handler)) == 0;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetHandler(IntPtr handler);

    private static void OnError(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
        var where = $"{Marshal.PtrToStringUTF8(file)}:{line} ({Marshal.PtrToStringUTF8(function)})";
        log?.Info($"sound library (ALSA): {where}: {Marshal.PtrToStringUTF8(format)}");
    }
}
