/*
 * Each test starts the executable as its own process with a script, and judges it by what it
 * leaves behind: dump lines on its output, screenshots, traces, a log or a wave file. In the mouse
 * tests script and test take turns: a dump prints a line that the test waits for with NextLine,
 * the test then moves or clicks through xdotool, and the script's next await holds until the game
 * has reacted. Finish waits for the exit, and files are read only after it, when they are
 * complete. The helpers at the end find and measure the window and read colours and samples.
 */
using System.Globalization;
using System.Text.Json;
using Downdraft.Desktop;
using Downdraft.Desktop.Demo;
using Downdraft.Desktop.Hosting;
using Downdraft.Platform;
using SkiaSharp;

namespace Downdraft.Tests.Desktop;

/// <summary>
/// The real executable in a real window on the display (Xvfb in CI): a held mouse button is a
/// touch, the screen is drawn the right way up, a sound reaches the audio output, and a window
/// session's recording replays headless to the same trace. Without a display they are skipped.
/// </summary>
[Collection("Window")]
public class WindowTests : IDisposable
{
    /// <summary>
    /// One folder per test, since xunit makes a new instance for each; Dispose removes the need for
    /// tests to clean up after themselves.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public async Task A_held_mouse_button_lights_the_panel_its_release_outside_ends_it_and_the_session_replays_headless()
    {
        Assert.SkipWhen(DesktopProcess.WhyNoWindow() is { } why, DesktopProcess.WhyNoWindow() ?? "");
        Assert.SkipUnless(DesktopProcess.HasTool("xdotool"), "no xdotool: install it to drive the mouse");
        var up = temp.File("up.png");
        var down = temp.File("down.png");
        // The first screenshot and dump come before the press, the second pair while the button is
        // held. The script stops at CHUTE_OPEN until the test presses, and at CHUTE_CLOSED until
        // it lets go, so the two cannot drift apart.
        var script = temp.Write("s.txt", $"""
            await GAME_START 20
            frames 10
            screenshot {up}
            dump Canvas/TouchPanel
            await CHUTE_OPEN 60
            frames 3
            screenshot {down}
            dump Canvas/TouchPanel
            await CHUTE_CLOSED 60
            frames 3
            quit
            """);
        var data = temp.File("data");
        var recording = temp.File("rec.txt");
        var windowTrace = temp.File("window.jsonl");
        using var app = DesktopProcess.Start(["--demo", "--windowed", "--script", script, "--data-dir", data, "--record", recording, "--trace", windowTrace]);

        // This line shows that the scene is up and the first screenshot has been asked for.
        // Pressing earlier could light the panel before its unlit state is taken.
        var before = await app.NextLine();
        var window = PointAtTouchPanel(app.Id);
        var (width, _) = Geometry(window);
        DesktopProcess.Tool("xdotool", "mousedown", "1");
        var held = await app.NextLine();

        // Let go outside the window: the finger must not stay down.
        var (left, top) = Position(window);
        var screenWidth = int.Parse(DesktopProcess.Tool("xdotool", "getdisplaygeometry").Split(' ')[0], CultureInfo.InvariantCulture);
        // Aims 20 pixels right of the window, or left of it if that would leave the screen. On a
        // screen 1280 wide, a window at 700 that is 600 wide gives 1320, too far, so 680 is used.
        var outside = left + width + 20 < screenWidth ? left + width + 20 : Math.Max(0, left - 20);
        DesktopProcess.Tool("xdotool", "mousemove", outside.ToString(CultureInfo.InvariantCulture), Math.Max(0, top - 5).ToString(CultureInfo.InvariantCulture));
        DesktopProcess.Tool("xdotool", "mouseup", "1");
        var (code, errors) = await app.Finish();

        Assert.True(code == ExitCodes.Ok, errors);
        // The raw JSON text is compared, so these are the exact numbers as the dump writes them:
        // grey before the press, green while held.
        Assert.Equal("[0.25,0.25,0.25,1]", ColourOf(before));
        Assert.Equal("[0,1,0,1]", ColourOf(held));
        // Logical y runs up and picture rows run down, so logical height 360 is row 1920 - 360 =
        // 1560. The same spot is checked in both pictures, and only the panel's colour may change.
        AssertPixel(up, 100, 1920 - 360, DemoScenes.PanelUp);
        AssertPixel(down, 100, 1920 - 360, DemoScenes.PanelDown);
        // One pixel near the top and one near the bottom, of different things: a picture drawn
        // upside down would fail here.
        AssertPixel(down, 30, 5, DemoScenes.TopBar);
        AssertPixel(down, 5, 1915, DemoScenes.Background);

        var prefs = HostPreferences.Load(Path.Combine(data, HostPreferences.FileName), _ => { });
        Assert.True(prefs.WindowHeight > 100, "the window's size is remembered");

        var replayTrace = temp.File("replay.jsonl");
        // The recording serves as the script of the second run, which has no window and a data
        // folder of its own, so nothing the first run saved can affect it.
        using var replay = DesktopProcess.Start(["--demo", "--headless", "--script", recording, "--data-dir", temp.File("replay"), "--trace", replayTrace]);
        var (replayCode, replayErrors) = await replay.Finish();
        Assert.True(replayCode == ExitCodes.Ok, replayErrors);
        var traced = File.ReadAllText(windowTrace);
        // Without these two checks, a pair of traces that both lack the touch would still be equal
        // and pass.
        Assert.Contains("demo: finger down", traced);
        Assert.Contains("demo: finger up", traced);
        Assert.Equal(traced, File.ReadAllText(replayTrace));
    }

    /// <summary>The button let go and pressed again by one command, far within a frame: the touch ends, and a new one begins.</summary>
    [Fact]
    public async Task A_release_and_press_in_one_moment_end_the_touch_and_begin_a_new_one()
    {
        Assert.SkipWhen(DesktopProcess.WhyNoWindow() is { } why, DesktopProcess.WhyNoWindow() ?? "");
        Assert.SkipUnless(DesktopProcess.HasTool("xdotool"), "no xdotool: install it to drive the mouse");
        // After the first hold the script waits for the touch to close and then to open again. If
        // the quick release were lost, CHUTE_CLOSED would not come at that point.
        var script = temp.Write("s.txt", """
            await GAME_START 20
            frames 10
            dump Canvas/TouchPanel
            await CHUTE_OPEN 60
            frames 3
            dump Canvas/TouchPanel
            await CHUTE_CLOSED 60
            await CHUTE_OPEN 2
            frames 3
            dump Canvas/TouchPanel
            await CHUTE_CLOSED 60
            frames 3
            quit
            """);
        var trace = temp.File("window.jsonl");
        using var app = DesktopProcess.Start(["--demo", "--windowed", "--script", script, "--data-dir", temp.File("data"), "--trace", trace]);

        await app.NextLine();
        PointAtTouchPanel(app.Id);
        DesktopProcess.Tool("xdotool", "mousedown", "1");
        var held = await app.NextLine();
        // One xdotool command sends both events, so there is no new process, and hardly any time,
        // between them.
        DesktopProcess.Tool("xdotool", "mouseup", "1", "mousedown", "1");
        var heldAgain = await app.NextLine();
        DesktopProcess.Tool("xdotool", "mouseup", "1");
        var (code, errors) = await app.Finish();

        Assert.True(code == ExitCodes.Ok, errors);
        Assert.Equal("[0,1,0,1]", ColourOf(held));
        Assert.Equal("[0,1,0,1]", ColourOf(heldAgain));
        // The panel is green before and after the quick click, so colour alone cannot show that
        // the touch ended. The order of the finger lines in the trace does: down, up, down, up.
        var fingers = File.ReadLines(trace).Where(l => l.Contains("demo: finger", StringComparison.Ordinal)).Select(l => l.Contains("finger down", StringComparison.Ordinal) ? "down" : "up");
        Assert.Equal(["down", "up", "down", "up"], fingers);
    }

    [Fact]
    public async Task A_press_plays_its_sound_through_the_audio_output()
    {
        Assert.SkipWhen(DesktopProcess.WhyNoWindow() is not null, DesktopProcess.WhyNoWindow() ?? "");
        var wave = temp.File("out.wav");
        // Makes OpenAL write its output into a wave file in place of a sound device, so the test
        // can measure what was played. The press comes from the script, so no mouse tool is
        // needed.
        var conf = temp.Write("alsoft.conf", $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");
        var script = temp.Write("s.txt", "await GAME_START 20\nframes 30\npress\nframes 3\nrelease\nframes 40\nquit\n");
        using var app = DesktopProcess.Start(["--demo", "--script", script, "--data-dir", temp.File("data")], new Dictionary<string, string>
        {
            ["ALSOFT_DRIVERS"] = "",
            ["ALSOFT_CONF"] = conf,
        });

        var (code, errors) = await app.Finish();

        Assert.True(code == ExitCodes.Ok, errors);
        Assert.True(File.Exists(wave), "OpenAL wrote no wave file; errors: " + errors);
        var loudest = Loudest(File.ReadAllBytes(wave));
        // Sources play with mixing headroom, so a full-scale beep arrives at about half scale.
        Assert.True(loudest > 0.1f, $"the loudest sample was {loudest}");
    }

    [Fact]
    public async Task Without_a_sound_device_the_game_plays_on_silently_after_one_warning()
    {
        Assert.SkipWhen(DesktopProcess.WhyNoWindow() is not null, DesktopProcess.WhyNoWindow() ?? "");
        var data = temp.File("data");
        // Two presses, because a warning given for each sound would appear twice and fail the
        // single-warning check below.
        var script = temp.Write("s.txt", "await GAME_START 20\nframes 30\npress\nframes 3\nrelease\nframes 10\npress\nframes 3\nrelease\nframes 30\nquit\n");

        // A driver list that names no real driver leaves OpenAL without a device.
        using var app = DesktopProcess.Start(["--demo", "--script", script, "--data-dir", data], new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver" });

        var (code, errors) = await app.Finish();

        Assert.True(code == ExitCodes.Ok, errors);
        var log = File.ReadAllLines(Path.Combine(data, LogFile.FileName));
        var warning = Assert.Single(log, l => l.Contains("[warning]", StringComparison.Ordinal));
        Assert.Contains("no sound device; the game plays on silently", warning, StringComparison.Ordinal);
        Assert.DoesNotContain(log, l => l.Contains("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_game_opens_in_a_window_and_shows_its_splash()
    {
        Assert.SkipWhen(DesktopProcess.WhyNoWindow() is not null, DesktopProcess.WhyNoWindow() ?? "");
        var shot = temp.File("splash.png");
        // No --demo here: this run shows the game itself, and 60 frames give the splash clip time
        // to begin.
        var script = temp.Write("s.txt", $"frames 60\nscreenshot {shot}\nquit\n");
        using var app = DesktopProcess.Start(["--script", script, "--data-dir", temp.File("data")]);

        var (code, errors) = await app.Finish();

        Assert.True(code == ExitCodes.Ok, errors);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((1080, 1920), (bitmap.Width, bitmap.Height));

        // The clip fills the screen with more than one colour once it plays.
        var colours = new HashSet<SKColor>();
        // A coarse grid of 20 rows by 13 columns, 260 pixels in all, is enough to tell a picture
        // from a plain or nearly plain screen.
        for (var y = 0; y < 1920; y += 97)
        {
            for (var x = 0; x < 1080; x += 89)
            {
                colours.Add(bitmap.GetPixel(x, y));
            }
        }

        Assert.True(colours.Count > 5, $"only {colours.Count} colours on the splash");
    }

    /// <summary>Moves the pointer to the middle of the demo's touch panel, logical (540, 360) of 1080x1920 with y up; returns the window.</summary>
    private static string PointAtTouchPanel(int pid)
    {
        var window = Window(pid);
        var (width, height) = Geometry(window);
        var x = (width / 2).ToString(CultureInfo.InvariantCulture);
        // Window y runs down, so the logical height is turned over: 360 of 1920 is 0.1875, and in
        // a window 640 high the pointer goes to 640 * 0.8125 = 520.
        var y = ((int)(height * (1 - (360.0 / 1920)))).ToString(CultureInfo.InvariantCulture);
        DesktopProcess.Tool("xdotool", "mousemove", "--window", window, x, y);
        return window;
    }

    private static string Window(int pid)
    {
        // Waits for a visible window of the process and takes the last id listed. A window that is
        // not shown yet is not returned.
        var ids = DesktopProcess.Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return ids[^1];
    }

    /// <summary>
    /// Each value is read by a separate xdotool call, so the window should not be moving or
    /// resizing meanwhile.
    /// </summary>
    private static (int Width, int Height) Geometry(string window) => (Shell(window, "WIDTH"), Shell(window, "HEIGHT"));

    private static (int X, int Y) Position(string window) => (Shell(window, "X"), Shell(window, "Y"));

    private static int Shell(string window, string key)
    {
        var shell = DesktopProcess.Tool("xdotool", "getwindowgeometry", "--shell", window);
        // Finds the line that begins with the key and an equals sign and parses the rest, so
        // "WIDTH=360" gives 360. A missing key throws and fails the test.
        return int.Parse(shell.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns the colour of the first Image among the dumped object's components, as raw JSON
    /// text. The text is a string of its own, so it outlives the document disposed here.
    /// </summary>
    private static string ColourOf(string dumpLine)
    {
        using var json = JsonDocument.Parse(dumpLine);
        foreach (var c in json.RootElement.GetProperty("components").EnumerateArray())
        {
            if (c.GetProperty("type").GetString() == "Image")
            {
                return c.GetProperty("color").GetRawText();
            }
        }

        throw new InvalidOperationException("no image in " + dumpLine);
    }

    private static void AssertPixel(string png, int x, int y, RgbaColor expected)
    {
        using var bitmap = SKBitmap.Decode(png);
        var p = bitmap.GetPixel(x, y);
        // Colours from 0 to 1 are scaled to bytes: 0.25 becomes 63.75 and rounds to 64. Each
        // channel may be off by 2, and alpha is not compared.
        var want = ((int)MathF.Round(expected.r * 255), (int)MathF.Round(expected.g * 255), (int)MathF.Round(expected.b * 255));
        Assert.True(Math.Abs(p.Red - want.Item1) <= 2 && Math.Abs(p.Green - want.Item2) <= 2 && Math.Abs(p.Blue - want.Item3) <= 2, $"{Path.GetFileName(png)} at {x},{y} is {p}, not {want}");
    }

    /// <summary>The largest sample of a 32-bit float WAV file; the header's sizes are not trusted, the file may not have been closed.</summary>
    private static float Loudest(byte[] wav)
    {
        // The first chunk follows the 12-byte RIFF header. A chunk is a 4-byte name, a 4-byte
        // length and its content, so a format chunk of 16 bytes at 12 leads to the next at 12 + 8
        // + 16 = 36.
        var data = 12;
        while (data + 8 <= wav.Length && !(wav[data] == 'd' && wav[data + 1] == 'a' && wav[data + 2] == 't' && wav[data + 3] == 'a'))
        {
            data += 8 + BitConverter.ToInt32(wav, data + 4);
        }

        var loudest = 0f;
        // Reads to the end of the file, not to the length in the data chunk's header, and leaves
        // out an incomplete last sample. If no data chunk was found this starts past the end and
        // the result is 0, which fails the caller's check.
        for (var i = data + 8; i + 4 <= wav.Length; i += 4)
        {
            loudest = MathF.Max(loudest, MathF.Abs(BitConverter.ToSingle(wav, i)));
        }

        return loudest;
    }
}
