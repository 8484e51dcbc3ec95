namespace Downdraft.Platform;

/// <summary>
/// What the menus around the round change that belongs to the host: the sound's volumes and
/// mute, full screen, quitting, the mouse cursor, which keys hold the finger, and reduce motion.
/// Setters keep the change at once (the desktop host writes its preferences file).
/// </summary>
public interface IShellHost
{
    /// <summary>0..1.</summary>
    float MusicVolume { get; set; }

    /// <summary>0..1.</summary>
    float EffectsVolume { get; set; }

    bool Muted { get; set; }

    bool Fullscreen { get; set; }

    bool ReduceMotion { get; set; }

    /// <summary>The keyboard keys that hold the finger, in their slots (the pad's A always does too).</summary>
    IReadOnlyList<Key> FingerKeys { get; }

    /// <summary>Whether the last button or key the player used was the pad's, so prompts name the pad.</summary>
    bool PadInUse { get; }

    /// <summary>True when another copy of the game holds the data folder, so nothing this run does is kept.</summary>
    bool SavesNothing { get; }

    /// <summary>Binds a slot to a key; false (and nothing changes) for a key the host keeps for itself.</summary>
    bool TrySetFingerKey(int slot, Key key);

    /// <summary>Music goes on quieter while a menu is over the game.</summary>
    void SetMusicDucked(bool ducked);

    void SetCursorVisible(bool visible);

    void Quit();
}
