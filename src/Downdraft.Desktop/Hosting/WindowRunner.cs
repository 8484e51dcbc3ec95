using Downdraft.Desktop.Assets;
using Downdraft.Desktop.Audio;
using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Devices;
using Downdraft.Desktop.Input;
using Downdraft.Desktop.Scripting;
using Downdraft.Desktop.Video;
using Downdraft.Platform;
using Downdraft.Scenes;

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

        // The run is put together on a worker, its authored data checked on others, while this
        // thread starts SDL and makes the graphics device, which must stay on it. The window starts
        // the run before it is shown, so a broken file still stops the run before anything is seen.
        var starting = Task.Run(() =>
        {
            var run = new HostRun(options, script, settings, clock, windowed: true, dataFolder, prefsPath, log.Warning);
            engine = run.Engine;
            var audio = new DesktopAudioOutput(run.Assets, log, () => run.Engine.Time.time, () => run.Engine.Time.frameCount);
            run.Shell.Audio = audio;
            var vibration = new GamepadVibration(new MonoGamePad(), () => clock.Now);
            run.UseDevices(audio, vibration);
            if (options.Autoplay)
            {
                App.AttachAutoplay(run.Session);
            }

            // The first picture shown is the splash clip's: decoded here, the first frame only uploads it.
            var splash = Task.Run(() => VideoShelf.Open(run.Assets, GameContent.SplashClip));
            timeline?.Mark("run");
            return new WindowedRun(run, audio, vibration, splash);
        });
        ScriptException? failure;
        try
        {
            using var game = new DesktopGame(starting, script, stdout, prefsPath, log, options.Fullscreen, options.MeasureFrames is { } measured ? new FrameMeter(measured, measured == 0 ? 0 : FrameMeter.DefaultWarmup) { Timeline = timeline } : null);
            game.Run();
            settings.Save();
            failure = game.Failure;
        }
        catch
        {
            // A broken file is told before a window that could not be made, as when it was checked first.
            Finished(starting)?.Run.WaitForContent();
            throw;
        }
        finally
        {
            Finished(starting)?.Run.Dispose();
        }

        if (failure is not null)
        {
            throw failure;
        }

        return ExitCodes.Ok;
    }

    /// <summary>The worker's run once it is done, or null when it failed (its fault is told where the window waited for it).</summary>
    private static WindowedRun? Finished(Task<WindowedRun> starting)
    {
        Task.WaitAny(starting);
        return starting.IsCompletedSuccessfully ? starting.Result : null;
    }
}
