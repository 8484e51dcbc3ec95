using Downdraft.Desktop.Audio;
using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// The host's side of the menus, the same with or without a window: every change goes into the
/// host preferences and, when the run has a preferences file, is written at once. The sound and
/// the window are attached by a window run; headless, their state is kept all the same, so
/// scripts see what a window would.
/// </summary>
public sealed class HostShell : IShellHost
{
    /// <summary>The music's share of its volume while a menu is over the game.</summary>
    public const float DuckedMusic = 0.35f;

    private readonly HostSession session;
    private readonly string? path;
    private readonly Action<string> warn;
    private DesktopAudioOutput? audio;
    private bool muted;
    private bool ducked;

    public HostShell(HostSession session, HostPreferences prefs, string? path, Action<string> warn, bool startMuted)
    {
        this.session = session;
        Prefs = prefs;
        this.path = path;
        this.warn = warn;
        muted = startMuted || prefs.Muted;
        if (prefs.FingerKeys is { } names && HostPreferences.ParseFingerKeys(names) is { } keys)
        {
            for (var i = 0; i < keys.Length; i++)
            {
                session.TrySetFingerKey(i, keys[i]);
            }
        }

        session.Engine.Presentation.ReduceMotion |= prefs.ReduceMotion;
        session.Host = this;
        session.Engine.SetService<IShellHost>(this);
    }

    public HostPreferences Prefs { get; }

    /// <summary>The window, once there is one.</summary>
    public IHostWindow? Window { get; set; }

    /// <summary>The sound device, once there is one; it takes the volumes and mute as they stand.</summary>
    public DesktopAudioOutput? Audio
    {
        get => audio;
        set
        {
            audio = value;
            ApplySound();
        }
    }

    public float MusicVolume
    {
        get => Prefs.MusicVolume;
        set => Change(() => Prefs.MusicVolume = Math.Clamp(value, 0f, 1f));
    }

    public float EffectsVolume
    {
        get => Prefs.EffectsVolume;
        set => Change(() => Prefs.EffectsVolume = Math.Clamp(value, 0f, 1f));
    }

    public bool Muted
    {
        get => muted;
        set => Change(() => muted = Prefs.Muted = value);
    }

    public bool Fullscreen
    {
        get => Window?.Fullscreen ?? Prefs.Fullscreen;
        set
        {
            Window?.Fullscreen = value;
            Change(() => Prefs.Fullscreen = value);
        }
    }

    public bool ReduceMotion
    {
        get => Prefs.ReduceMotion;
        set
        {
            session.Engine.Presentation.ReduceMotion = value;
            Change(() => Prefs.ReduceMotion = value);
        }
    }

    public IReadOnlyList<Key> FingerKeys => session.FingerKeys;

    public bool PadInUse => session.PadInUse;

    public bool SavesNothing => session.Engine.GetService<DataFolderLock>()?.TakenByAnotherCopy == true;

    public bool TrySetFingerKey(int slot, Key key)
    {
        if (!session.TrySetFingerKey(slot, key))
        {
            return false;
        }

        Change(() => Prefs.FingerKeys = [.. session.FingerKeys.Select(static k => k.ToString())]);
        return true;
    }

    public void SetMusicDucked(bool duck)
    {
        ducked = duck;
        ApplySound();
    }

    public void SetCursorVisible(bool visible) => Window?.SetCursorVisible(visible);

    public void Quit()
    {
        session.QuitRequested = true;
        Window?.Quit();
    }

    /// <summary>Writes the preferences now (a window also calls this on its way out).</summary>
    public void Save()
    {
        if (path is not null)
        {
            Prefs.Save(path, warn);
        }
    }

    private void Change(Action change)
    {
        change();
        ApplySound();
        Save();
    }

    private void ApplySound()
    {
        if (audio is null)
        {
            return;
        }

        audio.Muted = muted;
        audio.EffectsVolume = Prefs.EffectsVolume;
        audio.MusicVolume = Prefs.MusicVolume * (ducked ? DuckedMusic : 1f);
    }
}
