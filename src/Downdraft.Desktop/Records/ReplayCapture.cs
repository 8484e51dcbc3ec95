using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Hosting;
using Downdraft.Desktop.Scripting;
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Records;
using Downdraft.Scenes;

namespace Downdraft.Desktop.Records;

/// <summary>
/// Records every round from the moment its scene is composed, in memory, and saves the one that
/// sets a new best score as the best round's replay at the end of the frame the egg died in.
/// What a round starts from is taken once the old scene is gone and before the new one is built,
/// since building it already draws random numbers and reads the stored values.
/// </summary>
internal sealed class ReplayCapture : IDisposable
{
    // About four and a half hours at 60 frames a second: a longer round is kept in the records but not as a replay, which would outgrow what a replay may weigh.
    private const int MaxFrames = 1_000_000;

    private readonly Engine engine;
    private readonly HostSession session;
    private readonly MemorySettings player;
    private readonly RecordsFile records;
    private readonly ScreenSize screen;
    private readonly DateTime localStart;
    // Kept as the session reports them; written out as lines only when a round is saved.
    private readonly List<ScriptCommand> commands = [];
    private readonly List<int> pauseSwitches = [];
    private int ticks;
    private bool paused;
    private ReplayFile? start;
    private int? bestScore;

    public ReplayCapture(Engine engine, HostSession session, MemorySettings player, RecordsFile records, ScreenSize screen, DateTime localStart)
    {
        this.engine = engine;
        this.session = session;
        this.player = player;
        this.records = records;
        this.screen = screen;
        this.localStart = localStart;
        engine.Scenes.SceneBuilding += OnSceneBuilding;
        session.Recorded += OnRecorded;
        records.RoundRecorded += OnRoundRecorded;
        engine.FrameEnded += OnFrameEnded;
    }

    /// <summary>Set while a replay plays: its round is not the player's.</summary>
    public bool Paused { get; set; }

    public void Dispose()
    {
        engine.Scenes.SceneBuilding -= OnSceneBuilding;
        session.Recorded -= OnRecorded;
        records.RoundRecorded -= OnRoundRecorded;
        engine.FrameEnded -= OnFrameEnded;
    }

    /// <summary>What a round composed now starts from, with no input yet.</summary>
    public static ReplayFile Take(Engine engine, HostSession session, MemorySettings settings, ScreenSize screen, DateTime localStart) => new()
    {
        Version = AppVersion.Current,
        Screen = screen,
        Debug = engine.Input.debugKeysEnabled,
        LocalStart = localStart,
        Frame = engine.Time.frameCount,
        GameTime = engine.Time.time,
        RealTime = engine.Time.realtimeSinceStartup,
        DeltaTime = engine.Time.deltaTime,
        LocalNow = engine.Time.localNow,
        Clock = engine.ClockState,
        EngineRandom = engine.Random.State,
        CosmeticRandom = engine.Presentation.CosmeticRandom.State,
        UtilsRandom = Utils.State,
        Settings = settings.Snapshot(),
        Input = engine.Input.Capture(),
        Session = session.CaptureInput(),
        Commands = [],
    };

    private void OnSceneBuilding(int buildIndex)
    {
        commands.Clear();
        pauseSwitches.Clear();
        ticks = 0;
        paused = engine.IsGamePaused;
        bestScore = null;
        start = !Paused && buildIndex == GameBootstrap.GameScene ? Take(engine, session, player, screen, localStart) : null;
    }

    private void OnRecorded(ScriptCommand command)
    {
        if (start is null || Paused)
        {
            return;
        }

        if (command is ScriptCommand.Tick)
        {
            // The menus' pause is not in the input: it is written down as the frames it changed before.
            if (engine.IsGamePaused != paused)
            {
                paused = engine.IsGamePaused;
                pauseSwitches.Add(ticks);
            }

            ticks++;
            if (ticks > MaxFrames)
            {
                start = null;
                commands.Clear();
                return;
            }
        }

        commands.Add(command);
    }

    private void OnRoundRecorded(RoundRecord round, bool newBest)
    {
        if (newBest && start is not null && !Paused)
        {
            bestScore = round.Score;
        }
    }

    private void OnFrameEnded()
    {
        if (bestScore is not { } score || start is null)
        {
            return;
        }

        bestScore = null;

        // The records file says once if the replay cannot be written; play goes on either way.
        records.SaveBestReplay((start with { Commands = [.. commands.Select(c => c.ToLine())], PauseSwitches = [.. pauseSwitches], Score = score }).ToJson());
    }
}
