namespace Downdraft.Platform;

/// <summary>
/// The menus' host kept in memory: what a run without a desktop host, and the tests, use. It
/// remembers every change and counts the calls that have no state.
/// </summary>
public sealed class MemoryShellHost : IShellHost
{
    private readonly Key[] fingerKeys = [.. FingerKeyRules.Defaults];

    public float MusicVolume { get; set; } = 1f;

    public float EffectsVolume { get; set; } = 1f;

    public bool Muted { get; set; }

    public bool Fullscreen { get; set; }

    public bool ReduceMotion { get; set; }

    public IReadOnlyList<Key> FingerKeys => fingerKeys;

    public bool PadInUse { get; set; }

    public bool SavesNothing { get; set; }

    public bool MusicDucked { get; private set; }

    public bool CursorVisible { get; private set; } = true;

    public int QuitCalls { get; private set; }

    public bool TrySetFingerKey(int slot, Key key)
    {
        if (FingerKeyRules.IsReserved(key) || slot < 0 || slot >= fingerKeys.Length)
        {
            return false;
        }

        fingerKeys[slot] = key;
        return true;
    }

    public void SetMusicDucked(bool ducked) => MusicDucked = ducked;

    public void SetCursorVisible(bool visible) => CursorVisible = visible;

    public void Quit() => QuitCalls++;
}
