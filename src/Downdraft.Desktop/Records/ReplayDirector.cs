using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Hosting;
using Downdraft.Desktop.Scripting;
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Records;
using Downdraft.Scenes;
using Downdraft.Shell;

namespace Downdraft.Desktop.Records;

/// <summary>
/// Plays a replay in a running session: the engine is put where the recorded round started (its
/// clocks, generators, fingers and keys, and an in-memory copy of its stored values), the game
/// scene is composed afresh, and the recorded input and clock readings drive the frames. Nothing
/// of the player's changes meanwhile: the records are frozen, the capture of rounds is paused and
/// the stored settings are the copy. Ending puts the player's state back and reloads the game
/// scene to the menu.
/// </summary>
internal sealed class ReplayDirector : IReplayHost
{
    // Frames after the recorded ones (the game-over screen, while the watcher looks) run at the game's own rate.
    private const double TailFrameSeconds = 1.0 / 60.0;

    private readonly Engine engine;
    private readonly HostSession session;
    private readonly SwitchableSettings settings;
    private readonly RecordsFile records;
    private readonly ReplayCapture? capture;
    private readonly ScreenSize screen;
    private IReadOnlyList<ScriptCommand> commands = [];
    private ReplayFile? playing;
    private LiveState? live;
    private string? pending;
    private bool pendingFromMenu;
    private int next;
    private int ticks;
    private int switches;
    private double lastRealTime;

    public ReplayDirector(Engine engine, HostSession session, SwitchableSettings settings, RecordsFile records, ReplayCapture? capture, ScreenSize screen)
    {
        this.engine = engine;
        this.session = session;
        this.settings = settings;
        this.records = records;
        this.capture = capture;
        this.screen = screen;
    }

    public bool Watching => playing is not null;

    public bool HasBestRound => records.BestReplayPath is { } path && File.Exists(path);

    public string? Fault { get; private set; }

    public void WatchBestRound()
    {
        pending = records.BestReplayPath;
        pendingFromMenu = true;
    }

    /// <summary>The menus around the round, when the run has them (the host's test card has none).</summary>
    private ShellRoot? Shell => engine.Scenes.Persistent.Find("Shell")?.GetComponent<ShellRoot>();

    /// <summary>Plays <paramref name="path"/> from the next frame on.</summary>
    public void Watch(string path)
    {
        pending = path;
        pendingFromMenu = false;
    }

    /// <summary>
    /// Starts a replay now: true when it plays. A damaged replay, one of another version or of
    /// another screen gives one warning naming the file, and the game goes on as it was.
    /// </summary>
    public bool Begin(string path)
    {
        pending = null;
        ReplayFile replay;
        Script script;
        try
        {
            replay = ReplayFile.Read(path);
            if (replay.Screen != screen)
            {
                throw new ReplayException(path, $"it was recorded on a {replay.Screen} screen, and this run's screen is {screen}");
            }

            script = replay.ToScript(path);
        }
        catch (ReplayException e)
        {
            Log.Warning(e.Message);
            Fault = e.Message;
            return false;
        }

        Fault = null;

        if (playing is null)
        {
            live = new LiveState(engine.Random.State, engine.Presentation.CosmeticRandom.State, Utils.State, engine.Time.frameCount, engine.Time.time, engine.ClockState, engine.Input.debugKeysEnabled);
        }

        // The menus sleep through a watch: the recorded keys are the round's, not theirs.
        if (Shell is { } shell)
        {
            shell.CloseAll();
            shell.refs.canvas.SetActive(false);
        }

        playing = replay;
        session.Replaying = true;
        commands = script.Commands;
        next = 0;
        ticks = 0;
        switches = 0;
        lastRealTime = replay.RealTime;
        records.Frozen = true;
        if (capture is not null)
        {
            capture.Paused = true;
        }

        settings.Use(MemorySettings.Of(replay.Settings));
        engine.Input.debugKeysEnabled = replay.Debug;
        engine.Time.frameCount = replay.Frame;
        engine.Time.time = replay.GameTime;
        engine.Time.realtimeSinceStartup = replay.RealTime;
        engine.Time.deltaTime = (float)replay.DeltaTime;
        engine.Time.unscaledDeltaTime = (float)replay.DeltaTime;
        engine.Time.localNow = replay.LocalNow;
        engine.ClockState = replay.Clock;
        engine.Input.Restore(replay.Input);
        session.RestoreInput(replay.Session);

        // The generators last: composing nothing may draw before the scene does.
        engine.Random.Restore(replay.EngineRandom);
        engine.Presentation.CosmeticRandom.Restore(replay.CosmeticRandom);
        Utils.Restore(replay.UtilsRandom);
        engine.Scenes.LoadNow(GameBootstrap.GameScene);
        return true;
    }

    /// <summary>
    /// The next frame of a watch, after carrying out the input recorded before it; null when no
    /// replay plays. Once the recorded frames are done, <paramref name="goOn"/> says whether frames
    /// keep coming (a window, until the watcher ends it) or the watch is finished.
    /// </summary>
    public ScriptStep? Next(bool goOn)
    {
        if (pending is { } path)
        {
            // Asked for in the records panel, a replay that cannot play brings the panel back with the reason.
            if (!Begin(path) && pendingFromMenu)
            {
                Shell?.OpenRecords();
            }
        }

        if (playing is not { } replay)
        {
            return null;
        }

        while (next < commands.Count)
        {
            var command = commands[next++];
            switch (command)
            {
                case ScriptCommand.Tick t:
                    if (switches < replay.PauseSwitches.Count && replay.PauseSwitches[switches] == ticks)
                    {
                        switches++;
                        engine.SetGamePaused(!engine.IsGamePaused);
                    }

                    ticks++;
                    lastRealTime = t.RealTime;
                    return ScriptStep.Frame(new ClockReading(t.RealTime, t.DeltaTime, replay.LocalStart.AddSeconds(t.RealTime)));
                default:
                    session.ApplyInput(command);
                    break;
            }
        }

        if (!goOn)
        {
            return ScriptStep.Finished;
        }

        lastRealTime += TailFrameSeconds;
        return ScriptStep.Frame(new ClockReading(lastRealTime, TailFrameSeconds, replay.LocalStart.AddSeconds(lastRealTime)));
    }

    /// <summary>Ends a watch: the player's settings, records, generators and clocks come back and the game scene reloads to the menu.</summary>
    public void End()
    {
        if (playing is null || live is not { } state)
        {
            return;
        }

        playing = null;
        session.Replaying = false;
        live = null;
        commands = [];
        settings.UsePlayers();
        records.Frozen = false;
        if (capture is not null)
        {
            capture.Paused = false;
        }

        engine.Input.debugKeysEnabled = state.DebugKeys;
        engine.Time.frameCount = state.Frame;
        engine.Time.time = state.GameTime;
        engine.ClockState = state.Clock;
        engine.Input.Restore(new InputState([], [], [], []));
        session.RestoreInput(new SessionInput(0, default, []));
        engine.Random.Restore(state.EngineRandom);
        engine.Presentation.CosmeticRandom.Restore(state.CosmeticRandom);
        Utils.Restore(state.UtilsRandom);
        engine.Scenes.LoadNow(GameBootstrap.GameScene);
        if (Shell is { } shell)
        {
            shell.refs.canvas.SetActive(true);
            shell.OpenRecords();
        }

    }

    private sealed record LiveState(RandomState EngineRandom, RandomState CosmeticRandom, RandomState? UtilsRandom, long Frame, double GameTime, EngineClockState Clock, bool DebugKeys);
}
