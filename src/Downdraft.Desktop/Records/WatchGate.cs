using Downdraft.Desktop.Input;

namespace Downdraft.Desktop.Records;

/// <summary>
/// The window's input while a replay plays: any key, button or click ends the watch and reaches
/// nothing else, and so does its release afterwards, so the key that stopped the replay does not
/// act on the menu it returns to. Focus changes pass, so a lost focus still pauses the replay.
/// </summary>
internal sealed class WatchGate
{
    private readonly HashSet<(RawInputKind, int)> held = [];

    /// <summary>Whether something pressed during the watch is still down.</summary>
    public bool Holding => held.Count > 0;

    /// <summary>
    /// Removes from <paramref name="events"/> what is the watch's; returns true when one of them
    /// asks to end it.
    /// </summary>
    public bool Filter(List<RawInput> events, bool watching)
    {
        var end = false;
        events.RemoveAll(e =>
        {
            switch (e.Kind)
            {
                case RawInputKind.KeyDown or RawInputKind.MouseDown or RawInputKind.PadDown when watching:
                    held.Add((Release(e.Kind), e.Kind == RawInputKind.MouseDown ? 0 : e.Code));
                    end = true;
                    return true;
                case RawInputKind.KeyUp or RawInputKind.MouseUp or RawInputKind.PadUp:
                    return held.Remove((e.Kind, e.Kind == RawInputKind.MouseUp ? 0 : e.Code)) || watching;
                case RawInputKind.MouseMove:
                    return watching;
                default:
                    return false;
            }
        });
        return end;
    }

    private static RawInputKind Release(RawInputKind press) => press switch
    {
        RawInputKind.KeyDown => RawInputKind.KeyUp,
        RawInputKind.MouseDown => RawInputKind.MouseUp,
        _ => RawInputKind.PadUp,
    };
}
