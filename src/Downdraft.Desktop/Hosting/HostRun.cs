using Downdraft.Desktop.Assets;
using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Records;
using Downdraft.Desktop.Scripting;
using Downdraft.Platform;
using Downdraft.Scenes;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// One run put together from the options, the same way with or without a window: the engine on
/// the host's clock, the game's scenes, the session, and the trace and recording when asked for.
/// The audio and vibration are the caller's (<see cref="UseDevices"/>): recording ones headless,
/// devices in a window, which find their files through <see cref="Assets"/>. The data folder, when
/// there is one, is an engine service: whatever saves there opens its files through it, so a
/// copy that does not hold the folder saves nothing. The authored data loads and is checked on a
/// worker while the rest is put together (and a window is made); <see cref="Start"/> waits for it.
/// </summary>
public sealed class HostRun : IDisposable
{
    private readonly TraceWriter? trace;
    private readonly SessionRecorder? recorder;
    private readonly RunRecords records;
    private readonly string? replayPath;
    private readonly Task<GameContent>? content;

    /// <param name="prefsPath">The host preferences' file; without one they live in memory for the run.</param>
    public HostRun(HostOptions options, Script? script, IStoredSettings settings, IFrameClock clock, bool windowed, DataFolderLock? dataFolder = null, string? prefsPath = null, Action<string>? warn = null)
    {
        replayPath = options.ReplayPath;
        Screen = options.Screen ?? (replayPath is null ? null : RunRecords.ScreenOf(replayPath)) ?? script?.Screen ?? ScreenSize.Default;
        Seed = options.Seed ?? script?.Seed ?? Environment.TickCount;
        DebugKeys = options.Debug || script?.Debug == true;
        var engineClock = new HostClock();
        Engine = new Engine(new EngineOptions
        {
            Clock = engineClock,
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            Settings = new SwitchableSettings(settings),
            Seed = Seed,
            DebugKeys = DebugKeys,
        });
        GameSetup.Seed(Engine, Seed);
        Engine.Presentation.ReduceMotion |= options.ReduceMotion;
        if (dataFolder is not null)
        {
            Engine.SetService(dataFolder);
        }

        (Assets, content) = GameSetup.BeginLoading(Engine, options.Demo, dataFolder?.Folder);
        Session = new HostSession(Engine, engineClock, clock);
        records = new RunRecords(Engine, Session, (SwitchableSettings)Engine.Settings, dataFolder, Screen, clock.LocalStart);
        warn ??= Log.Warning;
        var prefs = prefsPath is null ? new HostPreferences() : HostPreferences.Load(prefsPath, warn, readOnly: dataFolder is { MayWrite: false });
        prefs.SavesNothing = dataFolder is { MayWrite: false };
        Shell = new HostShell(Session, prefs, prefsPath, warn, options.Mute);
        try
        {
            if (options.TracePath is { } tracePath)
            {
                // The trace takes every log line from its start on; the checks' lines come before it.
                WaitForContent();
                trace = new TraceWriter(OpenForWriting(tracePath, "trace"), Engine);
            }

            if (options.RecordPath is { } recordPath)
            {
                recorder = new SessionRecorder(new StreamWriter(OpenForWriting(recordPath, "recording")), Session, Screen, Seed, DebugKeys, clock.LocalStart, clockPerFrame: windowed);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public Engine Engine { get; }

    public HostSession Session { get; }

    /// <summary>The host's side of the menus, holding the host preferences.</summary>
    public HostShell Shell { get; }

    /// <summary>Where the run's pictures, sounds, clips and fonts are.</summary>
    public IAssetSource Assets { get; }

    public ScreenSize Screen { get; }

    public int Seed { get; }

    public bool DebugKeys { get; }

    /// <summary>The replays watched in this run (and the one asked for with --replay).</summary>
    internal ReplayDirector Replays => records.Replays;

    /// <summary>
    /// Starts the run: in the splash scene as the app does, or, with --replay, straight into the
    /// recorded round. False when that replay cannot be played (its fault has been told); the
    /// game then starts as usual. A fault in the authored data throws here, before anything plays.
    /// </summary>
    public bool Start()
    {
        GameSetup.Register(Engine, WaitForContent());
        records.ConnectShell();
        if (replayPath is not null && Replays.Begin(replayPath))
        {
            return true;
        }

        Session.Start();
        return replayPath is null;
    }

    /// <summary>
    /// Waits for the authored data to be loaded and checked, and returns it (null in the demo,
    /// which has none); its fault, if it has one, throws here as <see cref="AssetDataException"/>.
    /// </summary>
    public GameContent? WaitForContent() => content?.GetAwaiter().GetResult();

    /// <summary>Where sound and vibration go; set before the session starts.</summary>
    public void UseDevices(IAudioOutput audio, IVibration vibration)
    {
        Engine.SetService(audio);
        Engine.SetService(vibration);
    }

    public void Dispose()
    {
        // No loading outlives the run, whether it started or not (WaitAny leaves a fault untold).
        if (content is not null)
        {
            Task.WaitAny(content);
        }

        records.Dispose();

        // A full disk may fail the recording's last write; the trace still lets go of the log.
        try
        {
            recorder?.Dispose();
        }
        finally
        {
            trace?.Dispose();
        }
    }

    private static OutputFile OpenForWriting(string path, string what)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            return new OutputFile(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), path, what);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostStartException($"cannot write the {what} file {path} ({e.Message})");
        }
    }
}
