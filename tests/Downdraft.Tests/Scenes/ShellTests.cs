/*
 * Drives the pause menu, settings, records, toast and title hints through fed keys, pointer moves
 * and a MemoryShellHost in place of the desktop host. Most tests begin with Start, which registers
 * the host, loads the scene and may tap into a round; tests that need stored settings or hooks in
 * place earlier build the run themselves. The shell sits in the persistent scene, apart from the
 * game scene's objects, and is fetched from there. Input is only seen when a frame is stepped, so
 * each feed call is followed by a step. What a panel offers depends on whether a round is running,
 * and the key sequences below count on that order of items.
 */
using System.Numerics;
using Downdraft.Game;
using Downdraft.Platform;
using Downdraft.Shell;

namespace Downdraft.Tests.Scenes;

/// <summary>The menus around the round, in the real game scene with the host double.</summary>
[Collection("Static")]
public class ShellTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so volumes, mute and keys set here
    /// do not leak into the next one.
    /// </summary>
    private readonly MemoryShellHost host = new();

    /// <summary>
    /// The host is registered before the scene loads; without it there is no menu, as the test on
    /// the title menu without a key shows. The tap has to put the manager into the GAME state, or
    /// tests meant for a round would silently check the menu instead.
    /// </summary>
    private (GameRun Run, ShellRoot Shell) Start(bool inRound)
    {
        var run = new GameRun();
        run.Engine.SetService<IShellHost>(host);
        run.StartGameScene();
        run.Host.Step(3);
        if (inRound)
        {
            run.Tap();
            Assert.Equal(GameManager.GameState.GAME, run.Get<GameManager>("Managers/GameManager").currentState);
        }

        var shell = run.Engine.Scenes.Persistent.Find("Shell")!.GetComponent<ShellRoot>()!;
        return (run, shell);
    }

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that the same key pressed
    /// again counts as a new press.
    /// </summary>
    private static void Press(GameRun run, Key key)
    {
        run.Engine.Input.Feed.KeyDown(key);
        run.Host.Step();
        run.Engine.Input.Feed.KeyUp(key);
        run.Host.Step();
    }

    /// <summary>
    /// Names of the visible items in panel order; hidden ones such as Resume outside a round drop
    /// out, so the tests can compare the whole list.
    /// </summary>
    private static string[] Shown(ShellPanel panel) => [.. panel.Items.Where(i => i.Visible).Select(i => i.Root.name)];

    /// <summary>
    /// P opens the menu only in a round, while Escape and Start also open it from the title. Enter
    /// stands for a key that does not open it.
    /// </summary>
    [Theory]
    [InlineData(true, Key.Escape, true)]
    [InlineData(true, Key.P, true)]
    [InlineData(true, Key.GamepadStart, true)]
    [InlineData(false, Key.Escape, true)]
    [InlineData(false, Key.GamepadStart, true)]
    [InlineData(false, Key.P, false)]
    [InlineData(true, Key.Enter, false)]
    public void The_pause_menu_opens_with_its_keys_with_resume_and_restart_only_in_a_round(bool inRound, Key key, bool opens)
    {
        var (run, shell) = Start(inRound);
        Press(run, key);

        Assert.Equal(opens, shell.IsOpen);
        Assert.Equal(opens, run.Engine.IsGamePaused);
        if (opens)
        {
            Assert.Same(shell.refs.pause, shell.Top);
            Assert.Equal(inRound ? ["Resume", "Restart", "Settings", "Quit"] : ["Settings", "Quit"], Shown(shell.refs.pause));
            Assert.True(host.MusicDucked);
        }
    }

    [Fact]
    public void Escape_B_and_Start_close_it_and_the_round_goes_on()
    {
        var (run, shell) = Start(inRound: true);
        // Each pass opens with Escape and closes with another key, so it also shows that the menu
        // opens again after each way of closing.
        foreach (var close in new[] { Key.Escape, Key.GamepadB, Key.GamepadStart })
        {
            Press(run, Key.Escape);
            Assert.True(shell.IsOpen);
            Press(run, close);
            Assert.False(shell.IsOpen, $"{close} left the menu open");
            Assert.False(run.Engine.IsGamePaused);
            Assert.False(host.MusicDucked);
        }

        // Start leaves from deep inside too; Escape goes back one panel at a time.
        Press(run, Key.Escape);
        // Focus starts on Resume; two steps down pass Restart and land on Settings.
        Press(run, Key.Down);
        Press(run, Key.Down);
        Press(run, Key.Enter);
        Assert.Same(shell.Settings, shell.Top);
        Press(run, Key.Escape);
        Assert.Same(shell.refs.pause, shell.Top);
        // Enter alone is enough here, because going back left the focus on Settings.
        Press(run, Key.Enter);
        Assert.Same(shell.Settings, shell.Top);
        Press(run, Key.GamepadStart);
        Assert.False(shell.IsOpen);
    }

    [Fact]
    public void A_panel_pops_in_on_real_time_while_the_game_stands_still()
    {
        var (run, shell) = Start(inRound: true);
        // The key is fed directly and only two frames are stepped, to catch the panel while it is
        // still growing.
        run.Engine.Input.Feed.KeyDown(Key.Escape);
        run.Host.Step(2);
        var body = shell.refs.pause.Root.Find("Panel")!.transform;
        Assert.True(body.localScale.X < 1f);
        var time = run.Engine.Time.time;

        run.Host.Step(30);
        Assert.Equal(1f, body.localScale.X, 4);
        // Half a second of frames has finished the pop, yet the game clock has not moved at all,
        // so the animation cannot be running on game time.
        Assert.Equal(time, run.Engine.Time.time);
    }

    [Fact]
    public void The_cursor_hides_in_a_round_and_shows_over_the_menus_and_outside_rounds()
    {
        var (run, _) = Start(inRound: false);
        Assert.True(host.CursorVisible);
        run.Tap();
        run.Host.Step();
        Assert.False(host.CursorVisible);
        Press(run, Key.Escape);
        Assert.True(host.CursorVisible);
        Press(run, Key.Escape);
        Assert.False(host.CursorVisible);
    }

    /// <summary>
    /// Outside a round there is nothing to interrupt, so the lost pad leaves the menu closed.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_pad_in_use_pauses_a_round_only(bool inRound, bool opens)
    {
        var (run, shell) = Start(inRound);
        run.Engine.Input.Feed.PadLost();
        run.Host.Step();
        Assert.Equal(opens, shell.IsOpen);
    }

    [Fact]
    public void Losing_the_focus_puts_the_pause_menu_up_without_a_key()
    {
        var (run, shell) = Start(inRound: true);
        // No frame is stepped before the assertions: the menu must be up as soon as the
        // application is paused, and coming back must not close it.
        run.Engine.SetApplicationPaused(true);
        run.Engine.SetApplicationPaused(false);
        Assert.True(shell.IsOpen);
        Assert.True(run.Engine.IsGamePaused);
    }

    [Fact]
    public void Mute_shows_an_icon_while_on_and_a_toast_each_time_it_changes()
    {
        var (run, shell) = Start(inRound: true);
        var icon = shell.refs.muteIcon;
        var toast = shell.refs.toast;
        // Checked before any change, so the toast below is known to come from the change and not
        // from the start.
        Assert.False(icon.activeSelf || toast.gameObject.activeSelf);

        host.Muted = true;
        run.Host.Step();
        Assert.True(icon.activeSelf);
        Assert.True(toast.gameObject.activeSelf);
        Assert.Equal(ShellRoot.SoundOffText, toast.text);

        // Two seconds outlast the toast, while the icon stays for as long as the sound is off.
        run.Host.StepSeconds(2);
        Assert.True(icon.activeSelf);
        Assert.False(toast.gameObject.activeSelf);

        host.Muted = false;
        run.Host.Step();
        Assert.False(icon.activeSelf);
        Assert.Equal(ShellRoot.SoundOnText, toast.text);
    }

    [Fact]
    public void Records_is_offered_once_a_records_panel_is_supplied_and_opens_it()
    {
        var (run, shell) = Start(inRound: false);
        Press(run, Key.Escape);
        Assert.DoesNotContain("Records", Shown(shell.refs.pause));
        Press(run, Key.Escape);

        var made = 0;
        // Supplied after the shell was built and while the menu is closed, so Records can only
        // appear if the panel works out its items on opening.
        shell.Hooks.RecordsPanel = () =>
        {
            made++;
            return new TestPanel();
        };
        Press(run, Key.Escape);
        Assert.Equal(["Settings", "Records", "Quit"], Shown(shell.refs.pause));
        // Outside a round Settings comes first, so one step down is Records.
        Press(run, Key.Down);
        Press(run, Key.Enter);
        Assert.IsType<TestPanel>(shell.Top);
        Press(run, Key.Escape);
        // The focus is still on Records, so Enter opens it a second time; the count of one shows
        // that the panel was kept and not made again.
        Press(run, Key.Enter);
        Assert.Equal(1, made);
    }

    /// <summary>
    /// Left and right stop at 0 and 1, while Enter steps up and wraps from 1 to 0. A value between
    /// tenths lands on the grid: 0.35 moved right gives 0.5, not 0.45.
    /// </summary>
    [Theory]
    [InlineData(1f, Key.Left, 0.9f)]
    [InlineData(1f, Key.Right, 1f)]
    [InlineData(0f, Key.Left, 0f)]
    [InlineData(0.35f, Key.Right, 0.5f)]
    [InlineData(1f, Key.Enter, 0f)]
    [InlineData(0.6f, Key.Enter, 0.7f)]
    public void Volumes_move_in_tenths_inside_their_range(float start, Key key, float expected)
    {
        host.MusicVolume = start;
        var (run, shell) = Start(inRound: false);
        Press(run, Key.Escape);
        // Opens Settings, the first item outside a round, where the focus then rests on the music
        // volume as the first row.
        Press(run, Key.Enter);
        Press(run, key);
        Assert.Equal(expected, host.MusicVolume, 4);
        // The row shows whole percent, so 0.9 has to read "90 %". Rounding keeps a float just
        // under 0.9 from reading 89.
        Assert.Equal(((int)MathF.Round(expected * 100)) + " %", shell.Settings.Items[0].Value!.text);
    }

    [Fact]
    public void A_new_effects_volume_plays_a_sample()
    {
        var (run, _) = Start(inRound: false);
        Press(run, Key.Escape);
        Press(run, Key.Enter);
        Press(run, Key.Down);
        // Counted after the way through the menu, so a sound made by opening or moving does not
        // enter the difference; only the change of volume may add one.
        var before = run.Host.Audio.Played.Count;
        Press(run, Key.Left);
        Assert.Equal(0.9f, host.EffectsVolume, 4);
        Assert.Equal(before + 1, run.Host.Audio.Played.Count);
    }

    [Fact]
    public void Reset_records_is_offered_only_outside_a_round_and_raises_the_hook()
    {
        // Both halves share one host but have their own run. The second Start resets the static
        // bus, so the first run is finished with before it begins.
        var (round, inRound) = Start(inRound: true);
        Press(round, Key.Escape);
        inRound.Open(inRound.Settings);
        Assert.DoesNotContain("ResetRecords", Shown(inRound.Settings));

        var (run, shell) = Start(inRound: false);
        var resets = 0;
        // Subscribed before the panel is used, so a reset raised merely by opening the
        // confirmation would show in the count of zero.
        shell.Hooks.RecordsReset += () => resets++;
        run.Engine.Settings.SetInt("highscore", 9);
        Press(run, Key.Escape);
        shell.Open(shell.Settings);
        Assert.Contains("ResetRecords", Shown(shell.Settings));
        shell.Open(shell.ConfirmReset);
        // The focus starts on the harmless answer, so a hasty Enter keeps the records; it takes a
        // move up to reach the one that resets.
        Assert.Equal("Keep", shell.ConfirmReset.Navigator.Focused!.Root.name);
        Assert.Equal(0, resets);
        Press(run, Key.Up);
        Press(run, Key.Enter);
        Assert.Equal(1, resets);
        Assert.Equal(0, run.Engine.Settings.GetInt("highscore"));
    }

    [Fact]
    public void The_pointer_focuses_what_it_moves_over_and_a_click_on_it_activates_it()
    {
        var (run, shell) = Start(inRound: true);
        Press(run, Key.Escape);
        var settings = shell.refs.pause.Items.First(i => i.Root.name == "Settings");
        // The middle of the item's bounds is aimed at, so the test does not depend on where the
        // layout puts the row.
        var (min, max) = settings.Root.GetComponent<RectTransform>()!.WorldBounds();
        var on = (min + max) / 2f;
        var feed = run.Engine.Input.Feed;

        feed.PointerMove(on);
        run.Host.Step();
        Assert.Same(settings, shell.refs.pause.Navigator.Focused);

        // Pressed on one item and let go on another is no click.
        feed.PointerDown(on);
        run.Host.Step();
        feed.PointerUp(on + new Vector2(0f, 400f));
        run.Host.Step();
        Assert.Same(shell.refs.pause, shell.Top);

        feed.PointerDown(on);
        run.Host.Step();
        feed.PointerUp(on);
        run.Host.Step();
        Assert.Same(shell.Settings, shell.Top);
    }

    /// <summary>
    /// The pad's prompt wins over the bound key, and a digit key shows its digit: D4 reads as 4.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, false, "CLICK OR PRESS SPACE")]
    [InlineData(Key.W, false, "CLICK OR PRESS W")]
    [InlineData(Key.D4, false, "CLICK OR PRESS 4")]
    [InlineData(Key.Space, true, "PRESS A")]
    public void The_prompt_names_the_bound_key_or_the_pad(Key key, bool pad, string expected)
    {
        // The key and the pad are set before the scene starts, and the first launch brings up the
        // tutorial, where this prompt is.
        host.TrySetFingerKey(0, key);
        host.PadInUse = pad;
        var (run, _) = Start(inRound: false);
        run.Host.Step();
        Assert.Equal(expected, run.Get<Text>("Canvas/TutorialView/TapToStart").text);
    }

    /// <summary>
    /// The hint names Records only when a panel for it was supplied, and the list at the end checks
    /// that the opened menu keeps that promise.
    /// </summary>
    [Theory]
    [InlineData(false, true, Key.Escape, "ESC FOR SETTINGS AND RECORDS")]
    [InlineData(true, true, Key.GamepadStart, "START FOR SETTINGS AND RECORDS")]
    [InlineData(false, false, Key.Escape, "ESC FOR SETTINGS")]
    public void The_title_menu_says_which_key_opens_the_menu_and_that_key_opens_it_with_what_it_promises(bool pad, bool records, Key key, string hint)
    {
        // A press on the title screen starts the round, so the way to the settings and records has to be told.
        var settings = new MemorySettings();
        // Marks an earlier launch, so the title menu with the hint line appears and not the
        // tutorial.
        settings.SetString("inst", "0");
        var run = new GameRun(settings);
        run.Engine.SetService<IShellHost>(host);
        if (records)
        {
            // Registered as a service before the scene loads, so the hint already knows about the
            // records when it is first written.
            run.Engine.SetService(new ShellHooks { RecordsPanel = () => new TestPanel() });
        }

        host.PadInUse = pad;
        run.StartGameScene();
        run.Host.Step(3);
        var line = run.Get<Text>("Canvas/MenuView/MenuKeys");
        Assert.True(line.gameObject.activeInHierarchy);
        Assert.Equal(hint, line.text);

        var shell = run.Engine.Scenes.Persistent.Find("Shell")!.GetComponent<ShellRoot>()!;
        Press(run, key);
        Assert.True(shell.IsOpen);
        Assert.Equal(records ? ["Settings", "Records", "Quit"] : ["Settings", "Quit"], Shown(shell.refs.pause));
    }

    [Fact]
    public void The_title_menu_says_nothing_will_be_saved_while_another_copy_holds_the_data()
    {
        var settings = new MemorySettings();
        settings.SetString("inst", "0");
        var run = new GameRun(settings);
        run.Engine.SetService<IShellHost>(host);
        // Set before the scene starts; the warning then takes the place of the key hint on the
        // same line.
        host.SavesNothing = true;
        run.StartGameScene();
        run.Host.Step(3);
        Assert.Equal(MenuKeyHint.SavesNothingText, run.Get<Text>("Canvas/MenuView/MenuKeys").text);
    }

    [Fact]
    public void The_title_menu_names_no_key_where_there_is_no_menu()
    {
        var settings = new MemorySettings();
        settings.SetString("inst", "0");
        // No shell host is registered here, so no menu exists that a key could open and the line
        // has to stay empty.
        var run = new GameRun(settings).StartGameScene();
        run.Host.Step(3);
        Assert.Equal("", run.Get<Text>("Canvas/MenuView/MenuKeys").text);
    }

    /// <summary>
    /// Escape and the pad's B must behave alike: one panel back, with the focus where the player
    /// left it.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadB)]
    public void Going_back_leaves_the_focus_on_the_item_that_opened_the_panel(Key back)
    {
        var (run, shell) = Start(inRound: true);
        Press(run, Key.Escape);
        // From Resume past Restart to Settings, an item that is not the first, so a focus reset to
        // the top would be noticed.
        Press(run, Key.Down);
        Press(run, Key.Down);
        Assert.Equal("Settings", shell.refs.pause.Navigator.Focused!.Root.name);
        Press(run, Key.Enter);
        Assert.Same(shell.Settings, shell.Top);

        Press(run, back);
        Assert.Same(shell.refs.pause, shell.Top);
        Assert.Equal("Settings", shell.refs.pause.Navigator.Focused!.Root.name);

        // A menu opened afresh starts at its top again.
        Press(run, Key.Escape);
        Assert.False(shell.IsOpen);
        Press(run, Key.Escape);
        Assert.Equal("Resume", shell.refs.pause.Navigator.Focused!.Root.name);
    }

    [Fact]
    public void The_settings_show_a_mute_or_full_screen_switched_by_the_host_keys_while_they_are_open()
    {
        var (run, shell) = Start(inRound: true);
        Press(run, Key.Escape);
        shell.Open(shell.Settings);
        run.Host.Step();
        // Looks the row up and reads its text at each call, so it sees what the panel shows now
        // and not a value kept from before.
        string ValueOf(string row) => shell.Settings.Items.First(i => i.Root.name == row).Value!.text;
        Assert.Equal(("OFF", "OFF"), (ValueOf("Mute"), ValueOf("Fullscreen")));

        // What M and F11 do in the host, which keeps those keys from the menus.
        host.Muted = true;
        // One frame is enough for the open panel to pick up a change it did not make itself.
        run.Host.Step();
        Assert.Equal(("ON", "OFF"), (ValueOf("Mute"), ValueOf("Fullscreen")));
        host.Fullscreen = true;
        run.Host.Step();
        Assert.Equal(("ON", "ON"), (ValueOf("Mute"), ValueOf("Fullscreen")));
    }

    /// <summary>
    /// What is on screen behind the toast. Pause, Settings and Records are reached from a running
    /// round, since only Menu skips the tap.
    /// </summary>
    public enum Backdrop
    {
        Menu,
        Round,
        GameOver,
        Pause,
        Settings,
        Records,
    }

    [Theory]
    [InlineData(1080, 1920, Backdrop.Menu)]
    [InlineData(1080, 1920, Backdrop.Round)]
    [InlineData(1080, 1920, Backdrop.GameOver)]
    [InlineData(1080, 1920, Backdrop.Pause)]
    [InlineData(1080, 1920, Backdrop.Settings)]
    [InlineData(1080, 1920, Backdrop.Records)]
    [InlineData(1536, 2048, Backdrop.GameOver)]
    [InlineData(1536, 2048, Backdrop.Settings)]
    [InlineData(640, 960, Backdrop.Menu)]
    [InlineData(640, 960, Backdrop.Pause)]
    public void The_sound_toast_covers_no_label_or_picture_of_the_interface(int width, int height, Backdrop backdrop)
    {
        var settings = new MemorySettings();
        settings.SetString("inst", "0");
        var run = new GameRun(settings, width, height);
        run.Engine.SetService<IShellHost>(host);
        // The real records panel is used here, unlike the stub in other tests, because its labels
        // are what the toast must not cover. Its records live in memory.
        run.Engine.SetService(new ShellHooks { RecordsPanel = () => new RecordsPanel(Downdraft.Records.RecordsFile.InMemory(), null) });
        run.StartGameScene();
        run.Host.Step(3);
        var shell = run.Engine.Scenes.Persistent.Find("Shell")!.GetComponent<ShellRoot>()!;
        if (backdrop != Backdrop.Menu)
        {
            run.Tap();
        }

        if (backdrop == Backdrop.GameOver)
        {
            // Must follow the tap, as it only steps frames until the unattended egg has lost the
            // round.
            InterfaceBoxes.PlayUntilGameOver(run);
        }

        if (backdrop is Backdrop.Pause or Backdrop.Settings or Backdrop.Records)
        {
            // Settings and Records go on top of the pause menu, so that is opened first for all
            // three.
            Press(run, Key.Escape);
        }

        if (backdrop == Backdrop.Settings)
        {
            shell.Open(shell.Settings);
        }

        if (backdrop == Backdrop.Records)
        {
            shell.OpenRecords();
        }

        // Half a second lets a panel finish popping in, so its labels are measured at their final
        // size and place.
        run.Host.Step(30);
        // Muting is what brings up the toast, so it comes last, with just two frames after it,
        // well before the toast goes away.
        host.Muted = true;
        run.Host.Step(2);
        var toast = shell.refs.toast;
        Assert.True(toast.gameObject.activeInHierarchy);
        Assert.Equal(ShellRoot.SoundOffText, toast.text);
        // The toast is passed as the exception because it would otherwise count as covering
        // itself; both the game's canvas and the shell's are searched.
        InterfaceBoxes.AssertCoversNothing("toast", toast.rectTransform!.WorldBounds(), width, height, toast.gameObject, run.Find("Canvas"), shell.refs.canvas);
    }

    /// <summary>
    /// A minimal panel for the records hook; its own type lets a test tell that the supplied panel
    /// was opened.
    /// </summary>
    private sealed class TestPanel() : ShellPanel("TestPanel", "TEST")
    {
        /// <summary>
        /// The one button goes back a panel, the same way out that Escape takes.
        /// </summary>
        protected override void Compose() => Button("Close", "CLOSE", () => Shell.Back());
    }
}
