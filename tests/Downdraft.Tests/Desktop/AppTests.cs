/*
 * Drives App.Run with real command-line options and judges each run by its exit code, the two
 * captured writers and the files it leaves: trace, log and recording. Input comes from small
 * script files with one command to a line. Runs with --demo log known "demo:" lines to look for,
 * and runs without it start the game itself. The shared "Static" collection keeps these tests from
 * running in parallel with others in that collection.
 */
using Downdraft.Desktop;
using Downdraft.Desktop.Hosting;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

/// <summary>The executable's whole path in this process, headless: options, script, trace, log and exit codes.</summary>
[Collection("Static")]
public class AppTests : StaticTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the folder and both writers start fresh every
    /// time.
    /// </summary>
    private readonly TempFolder temp = new();
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    /// <summary>
    /// Both writers keep what earlier calls wrote, so a test that runs the app twice sees the text
    /// of both runs together.
    /// </summary>
    private int Run(params string[] args) => App.Run(args, stdout, stderr);

    [Fact]
    public void A_headless_script_runs_dumps_traces_and_logs_into_the_data_folder()
    {
        // The dump stands between press and release, so the colour looked for below is the panel's
        // colour while the finger is down.
        var script = temp.Write("s.txt", "seed 9\nawait GAME_START 3\npress 100 200\nframes 2\ndump Canvas/TouchPanel\nrelease\nframes 2\n");
        var data = temp.File("data");
        var trace = temp.File("out/trace.jsonl");

        var code = Run("--demo", "--headless", "--script", script, "--data-dir", data, "--trace", trace);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("\"path\":\"Canvas/TouchPanel\"", stdout.ToString());
        Assert.Contains("\"color\":[0,1,0,1]", stdout.ToString());
        var lines = File.ReadAllLines(trace);
        // EndsWith also fixes the layout: the event must be the last field of its line.
        Assert.Contains(lines, l => l.EndsWith("\"event\":\"GAME_START\"}", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"text\":\"demo: finger down\"", StringComparison.Ordinal));
        // Read straight after the run, so the log must have reached the disk by the time Run
        // returns.
        Assert.Contains("demo: finger up", File.ReadAllText(Path.Combine(data, LogFile.FileName)));
        Assert.Contains("[info] demo: finger down", stderr.ToString());
    }

    [Fact]
    public void The_previous_runs_log_is_kept_beside_the_new_one()
    {
        var script = temp.Write("s.txt", "frames 1\n");
        var data = temp.File("data");
        Run("--demo", "--headless", "--script", script, "--data-dir", data);
        // A marker added by hand to the first log, so that its text can be followed through the
        // second run.
        File.AppendAllText(Path.Combine(data, LogFile.FileName), "first run\n");

        Run("--demo", "--headless", "--script", script, "--data-dir", data);

        Assert.Contains("first run", File.ReadAllText(Path.Combine(data, LogFile.PreviousFileName)));
        // The new log must start empty instead of continuing the old one.
        Assert.DoesNotContain("first run", File.ReadAllText(Path.Combine(data, LogFile.FileName)));
    }

    [Fact]
    public void A_seeded_script_gives_the_same_trace_every_time()
    {
        // The number after the event name is the longest wait in seconds.
        var script = temp.Write("s.txt", "seed 21\nawait GAME_START 3\npress\nwait 0.5\nrelease\nwait 0.5\npress\nframes 5\nquit\n");
        var first = temp.File("a.jsonl");
        var second = temp.File("b.jsonl");

        Assert.Equal(ExitCodes.Ok, Run("--demo", "--headless", "--script", script, "--data-dir", temp.File("d1"), "--trace", first));
        // The second run gets its own data folder, so it cannot pick up anything the first one
        // saved.
        Assert.Equal(ExitCodes.Ok, Run("--demo", "--headless", "--script", script, "--data-dir", temp.File("d2"), "--trace", second));

        // Two empty traces would be equal too, so this check has to come first.
        Assert.NotEmpty(File.ReadAllText(first));
        Assert.Equal(File.ReadAllText(first), File.ReadAllText(second));
    }

    [Fact]
    public void The_game_starts_in_its_splash_scene()
    {
        var script = temp.Write("s.txt", "seed 1\nframes 1\ndump Canvas/Video\n");

        var code = Run("--headless", "--script", script, "--data-dir", temp.File("d"));

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("\"type\":\"VideoPlayer\"", stdout.ToString());
        Assert.Contains("\"clip\":\"splash\"", stdout.ToString());
    }

    [Fact]
    public void A_recording_replays_to_the_same_trace()
    {
        // The script sets no seed, so whatever the trace depends on has to come through the
        // recording.
        var script = temp.Write("s.txt", "await GAME_START 3\npress 10 10\nframes 3\nmove 20 30\nframes 2\nfocus lost\nfocus gained\nrelease\npress\nrelease\nframes 4\nkey Escape\nframes 1\n");
        var recording = temp.File("rec.txt");
        var original = temp.File("a.jsonl");
        var replay = temp.File("b.jsonl");
        Run("--demo", "--headless", "--script", script, "--data-dir", temp.File("d1"), "--record", recording, "--trace", original);

        // A recording is itself a script and is played with the same option.
        var code = Run("--demo", "--headless", "--script", recording, "--data-dir", temp.File("d2"), "--trace", replay);

        Assert.Equal(ExitCodes.Ok, code);
        // Without this, two traces that both lacked the pause would still count as a match.
        Assert.Contains("demo: paused", File.ReadAllText(original));
        Assert.Equal(File.ReadAllText(original), File.ReadAllText(replay));
    }

    [Fact]
    public void The_attribution_key_is_looked_for_in_the_data_folder()
    {
        // The outcome depends on the machine's environment, so the test runs only where the
        // variable is unset or empty.
        Assert.SkipWhen(Environment.GetEnvironmentVariable(AttributionKey.EnvironmentVariable) is { Length: > 0 }, "the attribution key is set in this environment");
        var script = temp.Write("s.txt", "frames 1\n");
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, AttributionKey.FileName), "too-short");

        var code = Run("--headless", "--script", script, "--data-dir", data);

        // A bad key is reported but does not stop the game.
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains($"the API key in the file {Path.Combine(data, AttributionKey.FileName)} is not 32", stderr.ToString());
        // The message may name the file but must not show what is in it.
        Assert.DoesNotContain("too-short", stderr.ToString());
    }

    [Theory]
    [InlineData("wait\n", "s.txt:1: wait: write wait SECONDS")]
    [InlineData("frames 1\nscreenshot x.png\n", "s.txt:2: a screenshot needs a window; run without --headless")]
    [InlineData("await GAME_START 0.1\n", "s.txt:1: GAME_START was not sent within 0.1 s")]
    public void A_failing_script_says_where_and_exits_one(string text, string message)
    {
        var script = temp.Write("s.txt", text);

        var code = Run("--demo", "--headless", "--script", script, "--data-dir", temp.File("d"));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains(message, stderr.ToString());
        Assert.DoesNotContain("   at ", stderr.ToString());
    }

    [Fact]
    public void A_trace_that_cannot_be_written_is_a_clear_fault()
    {
        var script = temp.Write("s.txt", "frames 1\n");
        // An ordinary file stands where the trace's folder would have to be, so the trace cannot
        // be created.
        var blocker = temp.Write("file", "not a folder");

        var code = Run("--demo", "--headless", "--script", script, "--data-dir", temp.File("d"), "--trace", Path.Combine(blocker, "trace.jsonl"));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("cannot write the trace file", stderr.ToString());
    }

    [Fact]
    public void Headless_without_a_script_is_a_usage_fault()
    {
        // This is a fault in the options, so the code is Usage and not the Failure of a script
        // that went wrong.
        Assert.Equal(ExitCodes.Usage, Run("--headless", "--data-dir", temp.File("d")));
        Assert.Contains("--headless needs --script FILE", stderr.ToString());
    }

    [Fact]
    public void A_bad_option_prints_the_usage_and_exits_two()
    {
        Assert.Equal(ExitCodes.Usage, Run("--sideways"));
        Assert.Contains("unknown option '--sideways'", stderr.ToString());
        Assert.Empty(stdout.ToString());
    }

    /// <summary>
    /// The temp folder is released through the base class's hook, so this class needs no Dispose of
    /// its own.
    /// </summary>
    protected override void CleanUp() => temp.Dispose();
}
