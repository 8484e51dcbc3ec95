using System.Runtime.InteropServices;

namespace Downdraft.Desktop.Input;

/// <summary>
/// Sees every SDL event as it is queued, before MonoGame reads it, and keeps the ones the host
/// needs. Polling device state once a frame would miss a key tapped or a button clicked between
/// two frames; events miss nothing.
/// </summary>
internal sealed class SdlEventWatch : IDisposable
{
    // SDL_EventType values and the offsets of the fields in SDL_Event that the host reads.
    private const int WindowEvent = 0x200;
    private const int KeyDownEvent = 0x300;
    private const int KeyUpEvent = 0x301;
    private const int MouseMotionEvent = 0x400;
    private const int MouseButtonDownEvent = 0x401;
    private const int MouseButtonUpEvent = 0x402;
    private const int PadButtonDownEvent = 0x650;
    private const int PadButtonUpEvent = 0x651;
    private const byte WindowMinimized = 7;
    private const byte WindowRestored = 9;
    private const byte WindowFocusGained = 12;
    private const byte WindowFocusLost = 13;
    private const byte LeftButton = 1;

    private readonly object gate = new();
    private readonly List<RawInput> pending = [];
    private readonly SdlNative.EventFilter filter;
    private readonly IntPtr filterPointer;

    public SdlEventWatch()
    {
        // The delegate lives as long as this object, so SDL's pointer to it stays valid.
        filter = OnEvent;
        filterPointer = Marshal.GetFunctionPointerForDelegate(filter);
        SdlNative.AddEventWatch(filterPointer, IntPtr.Zero);
    }

    /// <summary>Moves the events seen since the last call into <paramref name="into"/>.</summary>
    public void Drain(List<RawInput> into)
    {
        lock (gate)
        {
            into.AddRange(pending);
            pending.Clear();
        }
    }

    public void Dispose() => SdlNative.DelEventWatch(filterPointer, IntPtr.Zero);

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            var input = Read(e);
            if (input is { } i)
            {
                lock (gate)
                {
                    pending.Add(i);
                }
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a malformed event is just not seen.
        }

        return 1;
    }

    private static RawInput? Read(IntPtr e)
    {
        var type = Marshal.ReadInt32(e, 0);
        switch (type)
        {
            case KeyDownEvent or KeyUpEvent:
                var scancode = Marshal.ReadInt32(e, 16);
                var repeat = Marshal.ReadByte(e, 13) != 0;
                return new RawInput(type == KeyDownEvent ? RawInputKind.KeyDown : RawInputKind.KeyUp, scancode, Repeat: repeat);
            case MouseButtonDownEvent or MouseButtonUpEvent:
                if (Marshal.ReadByte(e, 16) != LeftButton)
                {
                    return null;
                }

                return new RawInput(type == MouseButtonDownEvent ? RawInputKind.MouseDown : RawInputKind.MouseUp, LeftButton, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
            case MouseMotionEvent:
                return new RawInput(RawInputKind.MouseMove, 0, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
            case PadButtonDownEvent or PadButtonUpEvent:
                return new RawInput(type == PadButtonDownEvent ? RawInputKind.PadDown : RawInputKind.PadUp, Marshal.ReadByte(e, 12));
            case WindowEvent:
                return Marshal.ReadByte(e, 12) switch
                {
                    WindowFocusGained => new RawInput(RawInputKind.FocusGained, 0),
                    WindowFocusLost => new RawInput(RawInputKind.FocusLost, 0),
                    WindowMinimized => new RawInput(RawInputKind.Minimized, 0),
                    WindowRestored => new RawInput(RawInputKind.Restored, 0),
                    _ => null,
                };
            default:
                return null;
        }
    }
}
