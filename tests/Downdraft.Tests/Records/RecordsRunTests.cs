/*
 * Plays complete games without a window, either through App.Run with scripts and options or
 * through a HostRun ticked by hand, and checks the records, replays and settings they leave
 * behind. The RecordedRounds fixture is created once for the class, so tests read its trace,
 * replay and file snapshots, or copy the files through PlayersFolder, and must not change them. A
 * replay is shown to be the same round by comparing trace lines. A test that launches the game
 * twice calls ResetStatics in between, because both launches share one process.
 */
using System.Text.Json;
using Downdraft.Desktop;
using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Hosting;
using Downdraft.Desktop.Scripting;
using Downdraft.Platform;
using Downdraft.Records;
using Downdraft.Score;
using Downdraft.Tests.Desktop;

namespace Downdraft.Tests.Records;

/// <summary>The records and the best round's replay of whole headless runs of the game.</summary>
[Collection("Static")]
public sealed class RecordsRunTests(RecordedRounds played) : StaticTest, IClassFixture<RecordedRounds>
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this folder is private to one
    /// test while the recorded rounds are shared.
    /// </summary>
    private readonly TempFolder temp = new();

    [Fact]
    public void Three_rounds_give_three_rows_best_first_and_totals_that_match_the_trace()
    {
        Assert.Equal(ExitCodes.Ok, played.PlayCode);
        var records = RecordsFile.Open(played.Data).Book;
        var scores = records.Rounds.Select(r => r.Score).ToList();

        Assert.Equal(3, scores.Count);
        Assert.Equal(scores.OrderDescending(), scores);
        // The rows are sorted best first, so the last one is the lowest: one of the three rounds
        // ended without a point.
        Assert.Equal(0, scores[^1]);
        Assert.Equal(new FileSettings(played.Data).GetInt("highscore"), scores[0]);
        Assert.Equal(3, records.Totals.Rounds);
        // Stars are counted independently of the records, from the trace. The match is on the end
        // of the line, so it relies on the event name being the last property written.
        Assert.Equal(played.Trace.Count(l => l.EndsWith("\"event\":\"STAR_COLLECTED\"}", StringComparison.Ordinal)), records.Totals.Stars);
        Assert.Equal(records.Totals.Stars, records.Rounds.Sum(r => r.Stars));
        Assert.Contains("\"version\": 1", File.ReadAllText(played.RecordsPath));
    }

    [Fact]
    public void The_best_rounds_replay_plays_the_same_round_event_for_event()
    {
        Assert.True(File.Exists(played.BestReplay));
        Assert.Equal(ExitCodes.Ok, played.ReplayCode);
        Assert.NotEmpty(played.ReplayTrace);

        // The best was the second round: its scene's first line is the second GAME_INITIALIZED.
        var loads = Enumerable.Range(0, played.Trace.Length).Where(i => played.Trace[i].Contains("\"GAME_INITIALIZED\"", StringComparison.Ordinal)).ToList();
        var start = loads[1];
        Assert.Equal(played.Trace[start], played.ReplayTrace[0]);
        Assert.Equal(played.Trace[start..(start + played.ReplayTrace.Length)], played.ReplayTrace);
        // The death need not be the very last line, since other lines may follow it in the same
        // moment. Joining the last three accepts it in any of those places.
        Assert.Contains("\"event\":\"ROCK_DIED\"", played.ReplayTrace[^1] + played.ReplayTrace[^2] + played.ReplayTrace[^3]);
        var best = RecordsFile.Open(played.Data).Book.Rounds[0].Score;
        // The high score in the text equals the round's own score, which shows that the replayed
        // round ended as a new best, as it did when first played.
        Assert.Contains(played.ReplayTrace, l => l.Contains($"\"text\":\"SCORE: {best} HS: {best}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_round_paused_in_its_middle_replays_with_its_pause()
    {
        // The menu's pause is no input of the round: the replay must bring it back on its own.
        var data = temp.File("data");
        // The second press begins 0.4 seconds before Escape opens the menu and is released only
        // while the menu is up. The replay therefore has to reproduce both the pause and a finger
        // that changes during it.
        var script = temp.Write("s.txt", """
            seed 6
            await GAME_INITIALIZED 30
            wait 0.5
            press
            frames 2
            release
            await GAME_START 5
            wait 1.5
            press
            wait 0.4
            keydown Escape
            frames 2
            key Escape
            wait 1
            release
            keydown Escape
            frames 2
            key Escape
            await ROCK_DIED 90
            """);
        Assert.Equal(ExitCodes.Ok, App.Run(["--headless", "--script", script, "--data-dir", data, "--trace", temp.File("a.jsonl")], TextWriter.Null, TextWriter.Null));
        ResetStatics();

        Assert.Equal(ExitCodes.Ok, App.Run(["--headless", "--replay", Path.Combine(data, "replays", "best.replay"), "--data-dir", data, "--trace", temp.File("b.jsonl")], TextWriter.Null, TextWriter.Null));

        var original = File.ReadAllLines(temp.File("a.jsonl"));
        var replay = File.ReadAllLines(temp.File("b.jsonl"));
        // Both checks are needed: the first proves that the field is in the file, and the second
        // that its list is not empty. Without the first, a file lacking the field would pass.
        Assert.Contains("\"pauseSwitches\":[", File.ReadAllText(Path.Combine(data, "replays", "best.replay")));
        Assert.DoesNotContain("\"pauseSwitches\":[]", File.ReadAllText(Path.Combine(data, "replays", "best.replay")));
        // Only one round is played here, so the comparison starts at the first line. The original
        // is cut to the replay's length, and a replay longer than the original would fail at the
        // slice.
        Assert.Equal(original[..replay.Length], replay);
        // Guards against a match on a short opening stretch: the replay must have run far enough
        // to show the score text.
        Assert.Contains(replay, l => l.Contains("\"text\":\"SCORE: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Watching_a_replay_leaves_the_players_files_as_they_were()
    {
        // The keys are paths relative to the data folder. Fixing the whole list first keeps the
        // loop below from passing over an empty or incomplete snapshot.
        Assert.Equal(["records.json", Path.Combine("replays", "best.replay"), "settings.json"], played.Before.Keys.Order());
        foreach (var (name, bytes) in played.Before)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(played.After[name]), $"{name} changed while the replay played");
        }
    }

    [Fact]
    public void The_game_over_screen_shows_the_stored_bests_and_the_level_reached()
    {
        var data = temp.File("data");
        // Each dump prints one line to standard output, in script order, so the best score, best
        // depth and level must stay in the order of the expected list below.
        var script = temp.Write("s.txt", """
            seed 8
            await GAME_INITIALIZED 30
            wait 0.5
            press
            frames 2
            release
            await GAME_START 5
            await ROCK_DIED 90
            wait 1.5
            dump Canvas/GameOverView/Panel/Records/BestScore/Value
            dump Canvas/GameOverView/Panel/Records/BestDepth/Value
            dump Canvas/GameOverView/Panel/Records/Level/Value
            """);
        var stdout = new StringWriter();

        Assert.Equal(ExitCodes.Ok, App.Run(["--headless", "--script", script, "--data-dir", data], stdout, TextWriter.Null));

        var stored = new FileSettings(data);
        var round = RecordsFile.Open(data).Book.Rounds.Single();
        var texts = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(TextOf).ToList();
        Assert.True(stored.GetInt("highscore") > 0, "the round should have scored");
        // Depth is stored as a negative distance, so below zero means that a depth was reached.
        // MetresOfStoredDistance turns it into the metres that are shown and recorded.
        Assert.True(stored.GetFloat("highscoreDistance") < 0, "the round should have stored a depth");
        Assert.Equal(
            [stored.GetInt("highscore").ToString(), Depth.Text(Depth.MetresOfStoredDistance(stored.GetFloat("highscoreDistance"))), round.Level.ToString()],
            texts);
        // With a single round played, the best depth in the settings and the depth in the round's
        // record come from the same dive and must agree after conversion.
        Assert.Equal(round.Depth, Depth.MetresOfStoredDistance(stored.GetFloat("highscoreDistance")));
    }

    [Fact]
    public void A_damaged_records_file_is_set_aside_with_one_warning_and_play_goes_on()
    {
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        // The JSON stops in the middle of the first round, as after an interrupted write, so it
        // cannot be parsed.
        File.WriteAllText(Path.Combine(data, "records.json"), "{\"version\":1,\"rounds\":[{\"score\":");
        var script = temp.Write("s.txt", "seed 8\nawait GAME_INITIALIZED 30\nwait 0.5\npress\nframes 2\nrelease\nawait GAME_START 5\nawait ROCK_DIED 90\nframes 1\n");
        var stderr = new StringWriter();

        Assert.Equal(ExitCodes.Ok, App.Run(["--headless", "--script", script, "--data-dir", data], TextWriter.Null, stderr));

        var warnings = stderr.ToString().Split('\n').Where(l => l.Contains("[warning]", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.Contains("records file", warnings[0]);
        Assert.Contains("damaged", warnings[0]);
        // The name after the prefix is not fixed, hence the wildcard. Assert.Single also hands
        // back the one path found, whose content must be the damaged text unchanged.
        var aside = Assert.Single(Directory.GetFiles(data, "records.json.corrupt-*"));
        Assert.Equal("{\"version\":1,\"rounds\":[{\"score\":", File.ReadAllText(aside));
        // The round just played is in a new, readable file under the usual name, so setting the
        // old one aside did not stop recording.
        Assert.Single(RecordsFile.Open(data).Book.Rounds);
    }

    /// <summary>
    /// Each row fails at a different check: parsing, version, layout. The last row has no version
    /// at all yet is reported for its layout 7, so the layout fault takes precedence over the
    /// missing version.
    /// </summary>
    public static TheoryData<string, string> BadReplays => new()
    {
        { "not a replay at all", "is not JSON" },
        { "{\"format\":1,\"version\":\"0.0.1-elsewhere\"}", "recorded by version 0.0.1-elsewhere" },
        { "{\"format\":7}", "layout 7" },
    };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void A_replay_that_cannot_be_played_gives_one_message_naming_the_file(string content, string fault)
    {
        var replay = temp.Write("bad.replay", content);
        var stderr = new StringWriter();

        var code = App.Run(["--headless", "--replay", replay, "--data-dir", temp.File("data")], TextWriter.Null, stderr);

        Assert.Equal(ExitCodes.Failure, code);
        // Exactly one line may name the file, so a message printed twice fails here.
        var line = Assert.Single(stderr.ToString().Split('\n'), l => l.Contains("bad.replay", StringComparison.Ordinal));
        Assert.Contains($"The replay '{replay}' cannot be played: ", line);
        Assert.Contains(fault, line);
        // Lines of a .NET stack trace begin with this text, so its absence shows that the user
        // gets a message and not a raw exception.
        Assert.DoesNotContain("   at ", stderr.ToString());
    }

    [Fact]
    public void A_replay_of_another_version_is_refused_even_when_whole()
    {
        // Only the version text changes; the rest is a replay that plays. If the text to replace
        // were not found, the file would stay playable and the exit code below would expose it.
        var json = File.ReadAllText(played.BestReplay).Replace($"\"version\":\"{Downdraft.Desktop.Records.AppVersion.Current}\"", "\"version\":\"9.9.9\"", StringComparison.Ordinal);
        var replay = temp.Write("old.replay", json);
        var stderr = new StringWriter();

        Assert.Equal(ExitCodes.Failure, App.Run(["--headless", "--replay", replay, "--data-dir", temp.File("data")], TextWriter.Null, stderr));
        Assert.Contains("recorded by version 9.9.9 of the game", stderr.ToString());
    }

    [Fact]
    public void Watching_in_a_running_game_counts_nothing_and_a_bad_replay_leaves_the_game_as_it_was()
    {
        // The player starts with one key, a high score of 3, so any key added or value changed by
        // the watch stands out in the checks below.
        var player = MemorySettings.Of([new("highscore", 3)]);
        using var captured = Log.Capture();
        using var run = new HostRun(new HostOptions(), null, player, new SteppedClock(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local)), windowed: false);
        var records = run.Engine.RequireService<RecordsFile>();
        var recorded = 0;
        // Subscribed before the run starts, so no recorded round can slip by uncounted.
        records.RoundRecorded += (_, _) => recorded++;
        run.Start();
        Frames(run, 30);

        // An empty object parses as JSON but holds no replay, so Begin must return false, and the
        // scene that was active stays active.
        Assert.False(run.Replays.Begin(temp.Write("bad.replay", "{}")));
        Assert.Contains(captured.TextsAt(LogLevel.Warning), t => t.Contains("bad.replay", StringComparison.Ordinal));
        Assert.Equal("Splash", run.Engine.Scenes.activeScene!.name);
        Frames(run, 2);

        Assert.True(run.Replays.Begin(played.BestReplay));
        Assert.True(run.Replays.Watching);
        // Next supplies the replay's input frame by frame and Tick plays it. The pattern also
        // fails on null, so the loop ends when the steps run out or a step of another kind comes.
        while (run.Replays.Next(goOn: false) is { Kind: ScriptStepKind.Frame } step)
        {
            run.Session.Tick(step.Reading);
        }

        // The watched round died with its score, but nothing of the player's moved.
        Assert.Contains(captured.TextsAt(LogLevel.Information), t => t.StartsWith("SCORE: ", StringComparison.Ordinal));
        Assert.Equal(0, recorded);
        Assert.Empty(records.Book.Rounds);
        // The round wrote none of its own keys here, which shows that the watch ran on other
        // settings than the player's. Once the watch has ended, score_build does appear in them.
        Assert.Equal(["highscore"], player.Snapshot().Keys);
        Assert.Equal(3, player.GetInt("highscore"));

        run.Replays.End();
        Assert.False(run.Replays.Watching);
        Assert.Equal("Game", run.Engine.Scenes.activeScene!.name);
        Assert.True(player.HasKey("score_build"), "the menu after the watch runs on the player's settings");
    }

    // Escape opens the menu; its second item (the first in a round, resume, is hidden) is the records.
    private const string WatchFromThePanel = """
            await GAME_INITIALIZED 30
            wait 1
            keydown Escape
            frames 2
            key Escape
            keydown Down
            frames 2
            key Down
            keydown Enter
            frames 2
            key Enter
            frames 2
            dump Shell/RecordsPanel/Panel/WatchBest/Label
            keydown Enter
            frames 2
            key Enter
            await ROCK_DIED 1
            frames 2
            dump Shell/RecordsPanel
            """;

    [Fact]
    public void Watch_best_round_in_the_records_panel_plays_it_and_comes_back_to_the_panel()
    {
        var data = PlayersFolder("data");
        // The script's first dump is the label of the watch button and the second is the whole
        // panel after the round, so dumps[0] and dumps[1] below follow that order.
        var script = temp.Write("s.txt", WatchFromThePanel);
        var stdout = new StringWriter();
        var trace = temp.File("trace.jsonl");

        Assert.Equal(ExitCodes.Ok, App.Run(["--headless", "--script", script, "--data-dir", data, "--trace", trace], stdout, TextWriter.Null));

        var dumps = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Shell.RecordsPanel.WatchText, TextOf(dumps[0]));
        Assert.Contains("\"activeSelf\":true", dumps[1]);
        var best = RecordsFile.Open(data).Book.Rounds[0].Score;
        Assert.Contains(File.ReadLines(trace), l => l.Contains($"\"text\":\"SCORE: {best} HS: {best}\"", StringComparison.Ordinal));
        foreach (var (name, bytes) in played.Before)
        {
            // The files are compared in this test's own copy of the folder, the one the run was
            // given, with the snapshot it was made from.
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(data, name))), $"{name} changed while the best round was watched");
        }
    }

    [Fact]
    public void A_damaged_best_round_brings_the_records_panel_back_with_the_reason()
    {
        var data = PlayersFolder("data");
        File.WriteAllText(Path.Combine(data, "replays", "best.replay"), "{\"format\":1");
        // A replay that cannot be read never reaches ROCK_DIED, so that wait is swapped for a few
        // frames. The raw string has no line break at its end, so the added dump needs one in
        // front; it becomes dumps[2].
        var script = temp.Write("s.txt", WatchFromThePanel.Replace("await ROCK_DIED 1", "frames 3", StringComparison.Ordinal) + "\ndump Shell/RecordsPanel/Panel/Note\n");
        var stdout = new StringWriter();

        Assert.Equal(ExitCodes.Ok, App.Run(["--headless", "--script", script, "--data-dir", data], stdout, TextWriter.Null));

        var dumps = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("\"activeSelf\":true", dumps[1]);
        var note = TextOf(dumps[2]);
        Assert.StartsWith($"The replay '{Path.Combine(data, "replays", "best.replay")}' cannot be played: it is not JSON", note);
        // Unlike a damaged records file, which is moved aside, the damaged replay stays in place
        // unchanged.
        Assert.Equal("{\"format\":1", File.ReadAllText(Path.Combine(data, "replays", "best.replay")));
    }

    [Fact]
    public void A_recording_of_a_session_that_watched_the_best_round_replays_to_the_same_trace()
    {
        var script = temp.Write("s.txt", WatchFromThePanel);
        var recording = temp.File("session.txt");
        // The two runs get separate folders with the same starting files, so the second does not
        // begin from anything the first has written.
        Assert.Equal(ExitCodes.Ok, App.Run(["--headless", "--script", script, "--data-dir", PlayersFolder("a"), "--record", recording, "--trace", temp.File("a.jsonl")], TextWriter.Null, TextWriter.Null));
        ResetStatics();

        // A recording is itself a script, so it goes back in through the same option.
        Assert.Equal(ExitCodes.Ok, App.Run(["--headless", "--script", recording, "--data-dir", PlayersFolder("b"), "--trace", temp.File("b.jsonl")], TextWriter.Null, TextWriter.Null));

        // The script touched only keys: the fingers of the watched round are the replay's, not the session's.
        Assert.DoesNotContain(File.ReadLines(recording), l => l.StartsWith("press", StringComparison.Ordinal) || l.StartsWith("release", StringComparison.Ordinal));
        var original = File.ReadAllLines(temp.File("a.jsonl"));
        // Two equal traces would prove little if the watch had never played, so the score text
        // must be there.
        Assert.Contains(original, l => l.Contains("\"text\":\"SCORE: ", StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllLines(temp.File("b.jsonl")));
    }

    [Fact]
    public void A_replay_of_another_screen_is_refused_naming_both()
    {
        using var captured = Log.Capture();
        using var run = new HostRun(new HostOptions { Screen = new ScreenSize(640, 960) }, null, new MemorySettings(), new SteppedClock(DateTime.Now), windowed: false);

        // The run is not started: the screen sizes are compared when the replay is opened, before
        // any frame is played.
        Assert.False(run.Replays.Begin(played.BestReplay));
        Assert.Contains(captured.TextsAt(LogLevel.Warning), t => t.Contains("recorded on a 1080x1920 screen, and this run's screen is 640x960", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_without_a_data_folder_keeps_its_records_in_memory()
    {
        // Neither a folder nor file settings are passed, so there is no place to write. The
        // service still exists, with null for both paths, and callers have to allow for that.
        using var run = new HostRun(new HostOptions(), null, new MemorySettings(), new SteppedClock(DateTime.Now), windowed: false);

        var records = run.Engine.RequireService<RecordsFile>();
        Assert.Null(records.FilePath);
        Assert.Null(records.BestReplayPath);
        Assert.False(run.Replays.HasBestRound);
    }

    protected override void CleanUp() => temp.Dispose();

    /// <summary>The two runs of one test must start from a clean bus, as two launches would.</summary>
    private static void ResetStatics()
    {
        // These types keep their state in static members, which outlive App.Run within one
        // process. Leftovers from the first run could otherwise reach the second and make the
        // traces differ.
        GameEventSystem.EventManager.ResetForTests();
        Log.ResetForTests();
        Downdraft.Level.Utils.ResetForTests();
    }

    /// <summary>A data folder holding the player's files of the three recorded rounds.</summary>
    private string PlayersFolder(string name)
    {
        var data = temp.File(name);
        // Creates the data folder as well, since missing parents are made too. The replays folder
        // must exist before the loop writes best.replay into it.
        Directory.CreateDirectory(Path.Combine(data, "replays"));
        foreach (var (file, bytes) in played.Before)
        {
            File.WriteAllBytes(Path.Combine(data, file), bytes);
        }

        return data;
    }

    private static void Frames(HostRun run, int count)
    {
        for (var i = 0; i < count; i++)
        {
            run.Session.Tick();
        }
    }

    /// <summary>The text of the label in one dumped object.</summary>
    private static string TextOf(string dump)
    {
        // Returns the text of the first component that has one: components
        // [{"enabled":true},{"text":"40"}] give 40. An object without any text throws with the
        // dump in the message, so a wrong path in a script is easy to spot.
        using var json = JsonDocument.Parse(dump);
        foreach (var component in json.RootElement.GetProperty("components").EnumerateArray())
        {
            if (component.TryGetProperty("text", out var text))
            {
                return text.GetString()!;
            }
        }

        throw new InvalidOperationException("no text in " + dump);
    }
}
