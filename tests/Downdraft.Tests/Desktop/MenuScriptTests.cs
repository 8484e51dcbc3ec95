/*
 * Runs the whole application headless on small scripts and checks the menus through what it leaves
 * behind. Trace writes a script, runs App with a data folder and returns the trace file as JSON
 * elements, which First, Is, Frame and GameTime search and measure. Dump commands print panel
 * state to stdout instead. Tests that need saved state pass the same data folder to several runs;
 * the others get a new one each time.
 */
using System.Text.Json;
using Downdraft.Desktop;
using Downdraft.Desktop.Hosting;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

/// <summary>The menus driven headless through scripts, as a player at the keyboard would.</summary>
[Collection("Static")]
public class MenuScriptTests : StaticTest
{
    /// <summary>
    /// Starts a round with a bare press, not a key, so it works whatever the hold keys are bound
    /// to.
    /// </summary>
    private const string Tap = "await GAME_INITIALIZED 30\nwait 0.5\npress\nframes 2\nrelease\nawait GAME_START 5\n";
    private readonly TempFolder temp = new();
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    /// <summary>Each key is pressed and let go, a frame apart, so every one is its own press.</summary>
    private static string Keys(params string[] keys) => string.Concat(keys.Select(k => $"keydown {k}\nkey {k}\nframes 1\n"));

    /// <summary>
    /// Unique file names let one test run several scripts in its temporary folder. Without a data
    /// folder the run gets a new one, so no settings or records leak in. The writers are shared by
    /// the runs of a test, so stdout gathers the dumps of them all.
    /// </summary>
    private List<JsonElement> Trace(string script, string? data = null, params string[] more)
    {
        var trace = temp.File($"trace-{Guid.NewGuid():N}.jsonl");
        var code = App.Run(["--headless", "--script", temp.Write($"s-{Guid.NewGuid():N}.txt", script), "--data-dir", data ?? temp.File("data-" + Guid.NewGuid().ToString("N")), "--trace", trace, .. more], stdout, stderr);
        // A script that fails, for instance on an await that is not met, should show up here with
        // the application's own error text.
        Assert.True(code == ExitCodes.Ok, stderr.ToString());
        return [.. File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)];
    }

    /// <summary>
    /// Game events carry their name in "event" and log lines in "text", so both are tried. The
    /// default of -1 lets frame 0 match, and a missing entry throws, which fails the test.
    /// </summary>
    private static JsonElement First(List<JsonElement> trace, string eventOrText, long afterFrame = -1) =>
        trace.First(e => e.GetProperty("frame").GetInt64() > afterFrame && (Is(e, "event", eventOrText) || Is(e, "text", eventOrText)));

    /// <summary>
    /// Entries of other kinds may lack the property; that counts as no match, not as an error.
    /// </summary>
    private static bool Is(JsonElement e, string property, string value) => e.TryGetProperty(property, out var p) && p.GetString() == value;

    private static long Frame(JsonElement e) => e.GetProperty("frame").GetInt64();

    private static double GameTime(JsonElement e) => e.GetProperty("gameTime").GetDouble();

    [Fact]
    public void Escape_pauses_a_round_and_after_it_the_first_hit_comes_after_as_many_running_frames()
    {
        // The same seed gives both runs the same round, so any difference between them comes from
        // the pause.
        var plain = Trace("seed 4\n" + Tap + "await HAZARD_HIT 60\nquit\n");
        var paused = Trace("seed 4\n" + Tap + "wait 0.5\n" + Keys("Escape") + "wait 10\n" + Keys("Escape") + "await HAZARD_HIT 60\nquit\n");

        var start = First(plain, "GAME_START");
        var hit = First(plain, "HAZARD_HIT");
        // The paused run opens the menu half a second into the round. Had the hit come before
        // that, the comparison below would prove nothing.
        Assert.True(GameTime(hit) - GameTime(start) > 0.6, "the first hit came before the pause would have");

        var pauseFrame = Frame(First(paused, "game paused"));
        var resumeFrame = Frame(First(paused, "game resumed"));
        // Ten seconds at sixty frames a second are 600 frames; the room above that covers the
        // frames spent on the key presses.
        Assert.InRange(resumeFrame - pauseFrame, 600, 610);
        Assert.DoesNotContain(paused, e => Is(e, "event", "HAZARD_HIT") && Frame(e) <= resumeFrame);

        var pausedStart = First(paused, "GAME_START");
        var pausedHit = First(paused, "HAZARD_HIT");
        Assert.Equal(GameTime(hit) - GameTime(start), GameTime(pausedHit) - GameTime(pausedStart), 9);
        // Frames are still counted under the menu while game time stands still, so the length of
        // the pause is taken off here but not from the game times above.
        Assert.Equal(Frame(hit) - Frame(start), Frame(pausedHit) - Frame(pausedStart) - (resumeFrame - pauseFrame));
    }

    [Fact]
    public void No_press_starts_a_round_while_the_menu_is_open_and_the_press_that_closes_it_is_no_touch()
    {
        var trace = Trace("seed 2\nawait GAME_INITIALIZED 30\nwait 0.5\n" + Keys("Escape") + "press\nframes 3\nrelease\nframes 30\n" + Keys("Escape") + "press\nframes 3\nrelease\nframes 30\nquit\n");

        Assert.DoesNotContain(trace, e => Is(e, "event", "GAME_START") && Frame(e) < Frame(First(trace, "game resumed")));
        // Together with the check above, this puts the start of the round after the menu closed.
        // It shows that the same press does work once the menu is gone.
        Assert.Contains(trace, e => Is(e, "event", "GAME_START"));
    }

    [Fact]
    public void The_computer_player_keeps_its_hands_off_an_open_menu()
    {
        // Three seconds into an autoplayed round; its presses land at the centre, where a click would choose a menu item.
        var trace = Trace("seed 6\nawait GAME_INITIALIZED 30\nwait 3\n" + Keys("Escape") + "wait 10\ndump Shell/PausePanel\nquit\n", null, "--autoplay");

        // The panel is still up ten seconds after it opened, while the computer player was
        // running.
        Assert.Contains("\"activeSelf\":true", stdout.ToString());
        Assert.DoesNotContain(trace, e => Is(e, "text", "game resumed"));
    }

    [Fact]
    public void Quit_ends_the_run_there_and_then()
    {
        // Up and Enter choose Quit from the item focused when the menu opens. The wait and the
        // dump after it must not be reached, which is why stdout has to stay empty.
        var trace = Trace("await GAME_INITIALIZED 30\n" + Keys("Escape", "Up", "Enter") + "wait 30\ndump Shell\n");

        Assert.Empty(stdout.ToString());
        // The wait alone would have added 1800 frames, so a last entry within 60 frames of the
        // start shows that the run stopped at the menu choice.
        Assert.True(Frame(trace[^1]) < Frame(First(trace, "GAME_INITIALIZED")) + 60);
    }

    [Fact]
    public void Focus_loss_puts_the_pause_menu_up_and_the_game_runs_its_frames_under_it_once_the_focus_is_back()
    {
        var trace = Trace("seed 5\n" + Tap + "wait 0.5\nfocus lost\nwait 1\nfocus gained\nframes 30\ndump Shell/PausePanel\n" + Keys("Escape") + "frames 5\nquit\n");

        Assert.Contains("\"activeSelf\":true", stdout.ToString());
        var paused = Frame(First(trace, "game paused"));
        var resumed = Frame(First(trace, "game resumed"));
        // The script gives no press after the focus returns, so these thirty frames ran without
        // one, unlike in a bare session, which waits in AwaitingPress.
        Assert.True(resumed - paused >= 30, $"the menu was up from frame {paused} to {resumed}");
    }

    [Fact]
    public void A_rebound_key_holds_the_finger_the_old_one_no_longer_does_and_the_hosts_keys_are_refused()
    {
        // Title menu: Settings has the focus; four steps down is the first hold key.
        var bind = Keys("Escape", "Enter", "Down", "Down", "Down", "Down", "Enter", "P", "F11") + "dump Shell/SettingsPanel/Panel/HoldKey1/Value\n"
            + Keys("W") + "dump Shell/SettingsPanel/Panel/HoldKey1/Value\n" + Keys("Escape", "Escape");
        // Space is held for 20 frames and followed by 5 idle ones before W goes down. An opening
        // more than 25 frames after the start therefore belongs to W.
        var trace = Trace("seed 3\nawait GAME_INITIALIZED 30\nwait 0.5\n" + bind + "wait 0.5\npress\nframes 2\nrelease\nawait GAME_START 5\n"
            + "keydown Space\nframes 20\nkey Space\nframes 5\nkeydown W\nframes 5\nkey W\nframes 5\nquit\n");

        // Each dump is one line: the first was taken after P and F11 were tried, the second after
        // W was accepted.
        var dumps = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("\"text\":\"" + Shell.SettingsPanel.KeyRefused + "\"", dumps[0]);
        Assert.Contains("\"text\":\"W\"", dumps[1]);

        var start = Frame(First(trace, "GAME_START"));
        var opens = trace.Where(e => Is(e, "event", "CHUTE_OPEN")).Select(Frame).ToList();
        // One opening in all: had Space still held the finger, its own press would have added
        // another.
        var open = Assert.Single(opens);
        Assert.True(open > start + 25, $"the parachute opened at frame {open}, with Space held from frame {start}");
    }

    [Fact]
    public void A_volume_changed_with_the_keys_is_in_the_preferences_file_and_never_in_the_settings()
    {
        var data = temp.File("data");
        // The first volume goes down two steps and the second one step. Each step is 0.1, from 1
        // to 0.8 and from 1 to 0.9.
        Trace("await GAME_INITIALIZED 30\nwait 0.5\n" + Keys("Escape", "Enter", "Left", "Left", "Down", "Left") + "quit\n", data);

        var prefs = HostPreferences.Load(Path.Combine(data, HostPreferences.FileName), _ => Assert.Fail("the preferences file is damaged"));
        Assert.Equal(0.8f, prefs.MusicVolume, 4);
        Assert.Equal(0.9f, prefs.EffectsVolume, 4);
        Assert.DoesNotContain("Volume", File.ReadAllText(Path.Combine(data, "settings.json")), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Reset_records_asks_first_and_clears_the_best_score_and_depth_but_not_the_launch_record()
    {
        var data = temp.File("data");
        // A first run fills the data folder, including the launch record stored under "inst",
        // before the scores are added by hand.
        Trace("await GAME_INITIALIZED 30\nquit\n", data);
        var stored = new FileSettings(data);
        stored.SetInt("highscore", 42);
        stored.SetFloat("highscoreDistance", 7.5f);
        stored.Save();
        var launch = new FileSettings(data).GetString("inst");

        // Settings, eight steps down to the reset, which asks; the focus starts on keeping them.
        var toReset = Keys("Escape", "Enter", "Down", "Down", "Down", "Down", "Down", "Down", "Down", "Enter");
        Trace("await GAME_INITIALIZED 30\nwait 0.5\n" + toReset + "dump Shell/ConfirmResetPanel\n" + Keys("Enter") + "quit\n", data);
        Assert.Contains("\"activeSelf\":true", stdout.ToString());
        // Enter on the item focused first keeps the records, so the score must still be 42. A new
        // FileSettings reads it from disk, not from the instance that wrote it.
        Assert.Equal(42, new FileSettings(data).GetInt("highscore"));

        // Runs on the same folder, where the records are still in place, and moves up to the other
        // answer before confirming.
        Trace("await GAME_INITIALIZED 30\nwait 0.5\n" + toReset + Keys("Up", "Enter") + "quit\n", data);
        var after = new FileSettings(data);
        Assert.Equal(0, after.GetInt("highscore"));
        Assert.Equal(0f, after.GetFloat("highscoreDistance"));
        // The launch record lives in the same settings as the scores, so a reset that emptied them
        // all would be caught here.
        Assert.Equal(launch, after.GetString("inst"));
    }

    protected override void CleanUp() => temp.Dispose();
}
