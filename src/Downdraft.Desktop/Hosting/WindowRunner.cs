using Downdraft.Desktop.Assets;
using Downdraft.Desktop.Audio;
using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Demo;
using Downdraft.Desktop.Devices;
using Downdraft.Desktop.Input;
using Downdraft.Desktop.Scripting;
using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>Runs a session in a window, with sound and a gamepad, on the real clock.</summary>
public static class WindowRunner
{
    public static int Run(HostOptions options, Script? script, IStoredSettings settings, string dataDir, HostLog log, TextWriter stdout)
    {
        SdlNative.UseMonoGamesLibrary();
        var prefsPath = Path.Combine(dataDir, HostPreferences.FileName);
        var prefs = HostPreferences.Load(prefsPath, log.Warning);
        IAssetSource assets = options.Demo || !GameSetup.GameAvailable
            ? new AssetSources(AssetFolder.BesideExecutable(), new DemoAssets())
            : AssetFolder.BesideExecutable();

        Engine? engine = null;
        var clock = new RealTimeClock(() => FramePacer.FrameSeconds(engine?.targetFrameRate ?? -1));
        var audio = new DesktopAudioOutput(assets, log, () => engine?.Time.time ?? 0)
        {
            Muted = options.Mute || prefs.Muted,
            EffectsVolume = prefs.EffectsVolume,
            MusicVolume = prefs.MusicVolume,
        };
        var vibration = new GamepadVibration(new MonoGamePad(), () => clock.Now);
        using var run = new HostRun(options, script, settings, clock, audio, vibration, windowed: true);
        engine = run.Engine;
        if (options.Autoplay)
        {
            App.AttachAutoplay(run.Session);
        }

        // The first scene is built before the window opens, so a broken asset stops the run first.
        run.Session.Start();
        using var game = new DesktopGame(run, script, stdout, prefs, prefsPath, audio, vibration, assets, log, options.Fullscreen);
        game.Run();
        settings.Save();
        if (game.Failure is { } failure)
        {
            throw failure;
        }

        return ExitCodes.Ok;
    }
}
