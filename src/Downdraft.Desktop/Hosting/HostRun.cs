using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Scripting;
using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// One run put together from the options, the same way with or without a window: the engine on
/// the host's clock, the game's scenes, the session, and the trace and recording when asked for.
/// The audio and vibration services are the caller's: recording ones headless, devices in a window.
/// </summary>
public sealed class HostRun : IDisposable
{
    private readonly TraceWriter? trace;
    private readonly SessionRecorder? recorder;

    public HostRun(HostOptions options, Script? script, IStoredSettings settings, IFrameClock clock, IAudioOutput audio, IVibration vibration, bool windowed)
    {
        Screen = options.Screen ?? script?.Screen ?? ScreenSize.Default;
        Seed = options.Seed ?? script?.Seed ?? Environment.TickCount;
        DebugKeys = options.Debug || script?.Debug == true;
        var engineClock = new HostClock();
        Engine = new Engine(new EngineOptions
        {
            Clock = engineClock,
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            Settings = settings,
            Seed = Seed,
            DebugKeys = DebugKeys,
        });
        Engine.SetService(audio);
        Engine.SetService(vibration);
        GameSetup.Seed(Seed);
        GameSetup.Register(Engine, options.Demo);
        Session = new HostSession(Engine, engineClock, clock);
        try
        {
            if (options.TracePath is { } tracePath)
            {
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

    public ScreenSize Screen { get; }

    public int Seed { get; }

    public bool DebugKeys { get; }

    public void Dispose()
    {
        recorder?.Dispose();
        trace?.Dispose();
    }

    private static FileStream OpenForWriting(string path, string what)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostStartException($"cannot write the {what} file {path} ({e.Message})");
        }
    }
}
