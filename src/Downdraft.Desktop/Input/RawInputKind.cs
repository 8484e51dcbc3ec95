/*
 * Tags each event SdlEventWatch queues, so DesktopInput can dispatch on it.
 */
namespace Downdraft.Desktop.Input;

public enum RawInputKind
{
    KeyDown,
    KeyUp,
    MouseDown,
    MouseUp,
    MouseMove,
    PadDown,
    PadUp,
    FocusGained,
    FocusLost,
    Minimized,
    Restored,
}
