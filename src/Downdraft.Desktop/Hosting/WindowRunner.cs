using Downdraft.Desktop.Assets;
using Downdraft.Desktop.Audio;
using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Devices;
using Downdraft.Desktop.Input;
using Downdraft.Desktop.Scripting;
using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>Runs a session in a window, with sound and a gamepad, on the real clock.</summary>
public static class WindowRunner
{
    public static int Run(HostOptions options, Script? script, IStoredSettings settings, DataFolderLock dataFolder, HostLog log, TextWriter stdout)
    {
        var timeline = options.MeasureFrames is not null ? new StartupTimeline() : null;
        timeline?.Mark("runtime");
        SdlNative.UseMonoGamesLibrary();
        AlsaMessages.Route(log);
        var prefsPath = Path.Combine(dataFolder.Folder, HostPreferences.FileName);
        Engine? engine = null;
        var clock = new RealTimeClock(() => FramePacer.FrameSeconds(engine?.targetFrameRate ?? -1));
        using var run = new HostRun(options, script, settings, clock, windowed: true, dataFolder, prefsPath, log.Warning);
        engine = run.Engine;
        timeline?.Mark("content-checked");
        var prefs = run.Shell.Prefs;
        var assets = run.Assets;
        var audio = new DesktopAudioOutput(assets, log, () => run.Engine.Time.time, () => run.Engine.Time.frameCount);
        run.Shell.Audio = audio;
        var vibration = new GamepadVibration(new MonoGamePad(), () => clock.Now);
        run.UseDevices(audio, vibration);
        if (options.Autoplay)
        {
            App.AttachAutoplay(run.Session);
        }

        // The first scene is built before the window opens, so a broken asset stops the run first.
        run.Start();
        timeline?.Mark("first-scene");
        using var game = new DesktopGame(run, script, stdout, prefs, prefsPath, audio, vibration, assets, log, options.Fullscreen, options.MeasureFrames is { } measured ? new FrameMeter(measured, measured == 0 ? 0 : FrameMeter.DefaultWarmup) { Timeline = timeline } : null);
        game.Run();
        settings.Save();
        if (game.Failure is { } failure)
        {
            throw failure;
        }

        return ExitCodes.Ok;
    }
}
