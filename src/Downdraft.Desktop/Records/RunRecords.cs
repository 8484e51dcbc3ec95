using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Hosting;
using Downdraft.Platform;
using Downdraft.Records;
using Downdraft.Shell;

namespace Downdraft.Desktop.Records;

/// <summary>
/// A run's records: the records file beside the stored settings (in memory when the settings
/// are), the capture of the best round, and the replays watched. Runs whose settings live only in
/// memory (a script without a data folder) write no file of the player's.
/// </summary>
internal sealed class RunRecords : IDisposable
{
    private readonly Engine engine;
    private readonly ReplayCapture? capture;

    public RunRecords(Engine engine, HostSession session, SwitchableSettings settings, DataFolderLock? dataFolder, ScreenSize screen, DateTime localStart)
    {
        Records = settings.Player is FileSettings && dataFolder is not null ? RecordsFile.Open(dataFolder) : RecordsFile.InMemory();
        if (Records.FilePath is not null && settings.Player is MemorySettings values)
        {
            capture = new ReplayCapture(engine, session, values, Records, screen, localStart);
        }

        Replays = new ReplayDirector(engine, session, settings, Records, capture, screen);
        engine.SetService(Records);
        engine.SetService<IReplayHost>(Replays);
        this.engine = engine;
    }

    public RecordsFile Records { get; }

    public ReplayDirector Replays { get; }

    /// <summary>The screen a replay file was recorded on, or null when it cannot be read (its fault is told when it is played).</summary>
    public static ScreenSize? ScreenOf(string path)
    {
        try
        {
            return ReplayFile.Read(path).Screen;
        }
        catch (ReplayException)
        {
            return null;
        }
    }

    /// <summary>Offers the records panel to the game's menus, once they are built (the demo has none).</summary>
    public void ConnectShell()
    {
        if (engine.GetService<ShellHooks>() is { } hooks)
        {
            hooks.RecordsPanel = () => new RecordsPanel(Records, Replays);
            hooks.RecordsReset += Records.Clear;
        }
    }

    public void Dispose() => capture?.Dispose();
}
