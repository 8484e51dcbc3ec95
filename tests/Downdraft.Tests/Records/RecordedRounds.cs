using Downdraft.Desktop;
using Downdraft.Level;
using Downdraft.Platform;
using Downdraft.Tests.Desktop;
using GameEventSystem;

namespace Downdraft.Tests.Records;

/// <summary>
/// Three seeded rounds played headless in one data folder, traced: the first held on the
/// parachute all the way (no score), the second dropped through (the new best, in the middle of
/// the session, on generators the first round has moved on), the third dropped through again.
/// Then the best round's replay played with --replay into the same folder, traced too.
/// </summary>
public sealed class RecordedRounds : IDisposable
{
    public const string Rounds = """
        seed 5
        await GAME_INITIALIZED 30
        wait 0.5
        press
        frames 2
        release
        await GAME_START 5
        frames 3
        press
        await ROCK_DIED 200
        wait 2.5
        release
        frames 2
        press
        frames 2
        release
        await GAME_INITIALIZED 5
        wait 0.5
        press
        frames 2
        release
        await GAME_START 5
        await ROCK_DIED 90
        wait 2.5
        press
        frames 2
        release
        await GAME_INITIALIZED 5
        wait 0.5
        press
        frames 2
        release
        await GAME_START 5
        await ROCK_DIED 90
        wait 1
        """;

    private readonly TempFolder temp = new();

    public RecordedRounds()
    {
        Data = temp.File("data");
        var script = temp.Write("rounds.txt", Rounds);

        // Each run in its own clean process state, as two launches of the game would be: the
        // components of a run that was never unloaded stay connected to the bus.
        ResetStatics();
        PlayCode = App.Run(["--headless", "--script", script, "--data-dir", Data, "--trace", temp.File("play.jsonl")], TextWriter.Null, PlayErrors);
        Trace = File.ReadAllLines(temp.File("play.jsonl"));
        Before = Snapshot();
        ResetStatics();
        ReplayCode = App.Run(["--headless", "--replay", BestReplay, "--data-dir", Data, "--trace", temp.File("replay.jsonl")], TextWriter.Null, ReplayErrors);
        ReplayTrace = File.Exists(temp.File("replay.jsonl")) ? File.ReadAllLines(temp.File("replay.jsonl")) : [];
        After = Snapshot();
        ResetStatics();
    }

    public string Data { get; }

    public string RecordsPath => Path.Combine(Data, "records.json");

    public string BestReplay => Path.Combine(Data, "replays", "best.replay");

    public int PlayCode { get; }

    public StringWriter PlayErrors { get; } = new();

    public string[] Trace { get; }

    public int ReplayCode { get; }

    public StringWriter ReplayErrors { get; } = new();

    public string[] ReplayTrace { get; }

    /// <summary>The player's files before and after the replay was watched, by name.</summary>
    public Dictionary<string, byte[]> Before { get; }

    public Dictionary<string, byte[]> After { get; }

    public void Dispose() => temp.Dispose();

    private static void ResetStatics()
    {
        EventManager.ResetForTests();
        Log.ResetForTests();
        Utils.ResetForTests();
    }

    private Dictionary<string, byte[]> Snapshot() =>
        new[] { "settings.json", "records.json", Path.Combine("replays", "best.replay") }
            .Where(name => File.Exists(Path.Combine(Data, name)))
            .ToDictionary(name => name, name => File.ReadAllBytes(Path.Combine(Data, name)));
}
