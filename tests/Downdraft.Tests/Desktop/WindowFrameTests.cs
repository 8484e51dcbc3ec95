/*
 * Runs the demo as a separate process and looks at its window from outside, through X11
 * command-line tools. OpenWindow starts the process and waits until its script has run, WindowOf
 * finds the window by process id, and SizeAfterAsking and IconProperty poll, since the window
 * changes some time after it is asked to. Saved sizes are read back from the preferences file in
 * the data folder the test handed over. Tests skip themselves when there is no display or a needed
 * tool is not installed.
 */
using System.Globalization;
using Downdraft.Desktop.Hosting;

namespace Downdraft.Tests.Desktop;

/// <summary>
/// What the desktop sees of the window itself: the game's icon, a size it cannot be shrunk below,
/// and its size remembered however the run ends.
/// </summary>
[Collection("Window")]
public class WindowFrameTests : IDisposable
{
    /// <summary>
    /// Holds the script and the data folder. xunit makes a new instance for each test, so saved
    /// preferences do not leak from one test to the next.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public async Task The_window_carries_the_games_icon_and_cannot_be_made_smaller_than_360_by_640()
    {
        Assert.SkipWhen(DesktopProcess.WhyNoWindow() is not null, DesktopProcess.WhyNoWindow() ?? "");
        Assert.SkipUnless(DesktopProcess.HasTool("xdotool") && DesktopProcess.HasTool("xprop"), "no xdotool or xprop: install them to read the window's properties");
        using var app = await OpenWindow(temp.File("data"));
        var window = WindowOf(app);

        var icon = await IconProperty(window);
        // The expected picture is drawn from the same SVG at the same size, so the test needs no
        // stored image.
        var drawn = WindowIcon.Render(Path.Combine(AppContext.BaseDirectory, "assets", "icon", "downdraft.svg"), WindowIcon.Size);
        Assert.Equal(WindowIcon.Size * WindowIcon.Size, icon.Length);
        for (var i = 0; i < icon.Length; i++)
        {
            // The property holds ARGB words; the drawn icon is RGBA bytes.
            var (a, r, g, b) = ((int)(icon[i] >> 24) & 255, (int)(icon[i] >> 16) & 255, (int)(icon[i] >> 8) & 255, (int)icon[i] & 255);
            var (er, eg, eb, ea) = (drawn[i * 4], drawn[(i * 4) + 1], drawn[(i * 4) + 2], drawn[(i * 4) + 3]);
            // Alpha may differ by 1 and colours by 2, which leaves room for rounding. Where the
            // picture is fully transparent its colour cannot be seen, so only alpha counts there.
            Assert.True(Math.Abs(a - ea) <= 1 && (ea == 0 || (Math.Abs(r - er) <= 2 && Math.Abs(g - eg) <= 2 && Math.Abs(b - eb) <= 2)),
                $"icon pixel {i % WindowIcon.Size},{i / WindowIcon.Size} is {a},{r},{g},{b} (ARGB), the picture's is {ea},{er},{eg},{eb}");
        }

        // The limits hold for each side on its own: 660 by 90 keeps its width and only the height
        // grows to 640. A size above both limits is left as asked, and the last line shows the
        // minimum still holds after such a resize.
        Assert.Equal((360, 640), await SizeAfterAsking(window, 100, 100));
        Assert.Equal((660, 640), await SizeAfterAsking(window, 660, 90));
        Assert.Equal((420, 700), await SizeAfterAsking(window, 420, 700));
        Assert.Equal((360, 640), await SizeAfterAsking(window, 100, 100));
    }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public async Task An_exit_signal_closes_the_window_as_closing_it_does_and_its_size_is_remembered(string signal)
    {
        Assert.SkipWhen(DesktopProcess.WhyNoWindow() is not null, DesktopProcess.WhyNoWindow() ?? "");
        Assert.SkipUnless(DesktopProcess.HasTool("xdotool"), "no xdotool: install it to resize the window");
        var data = temp.File("data");
        using var app = await OpenWindow(data);
        var window = WindowOf(app);
        // An odd size, unlike the minimum, so finding it in the preferences later shows that this
        // very resize was saved.
        Assert.Equal((401, 702), await SizeAfterAsking(window, 401, 702));

        DesktopProcess.Tool("kill", "-s", signal, app.Id.ToString(CultureInfo.InvariantCulture));
        var (code, errors) = await app.Finish();

        // Exit code 0 shows the program handled the signal and shut down by itself; a process
        // killed by it would not report 0. The preferences are read only after the exit, when
        // saving is over.
        Assert.True(code == 0, $"exit code {code}: {errors}");
        var prefs = HostPreferences.Load(Path.Combine(data, HostPreferences.FileName), _ => { });
        Assert.Equal((401, 702), (prefs.WindowWidth, prefs.WindowHeight));
    }

    [Fact]
    public async Task Losing_the_focus_saves_the_window_size_at_once()
    {
        Assert.SkipWhen(DesktopProcess.WhyNoWindow() is not null, DesktopProcess.WhyNoWindow() ?? "");
        Assert.SkipUnless(DesktopProcess.HasTool("xdotool") && DesktopProcess.HasTool("xwininfo"), "no xdotool or xwininfo: install them to move the focus");
        var data = temp.File("data");
        var path = Path.Combine(data, HostPreferences.FileName);
        using var app = await OpenWindow(data);
        var window = WindowOf(app);
        Assert.Equal((403, 705), await SizeAfterAsking(window, 403, 705));
        // The new width must not be saved yet. Otherwise the 403 found below could come from the
        // resize and would prove nothing about the focus.
        Assert.NotEqual(403, HostPreferences.Load(path, _ => { }).WindowWidth);

        // The line reads like "xwininfo: Window id: 0x50d (the root window)", so the fourth word,
        // index 3, is the id. Giving the root window the focus takes it from the game.
        var root = DesktopProcess.Tool("xwininfo", "-root").Split('\n').First(l => l.Contains("Window id:", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[3];
        DesktopProcess.Tool("xdotool", "windowfocus", root);
        int? saved = null;
        // The game keeps running, so there is no exit to wait for; the file is read again every
        // 100 ms, for about 5 s at most.
        for (var tries = 0; tries < 50 && saved != 403; tries++)
        {
            await Task.Delay(100, TestContext.Current.CancellationToken);
            saved = HostPreferences.Load(path, _ => { }).WindowWidth;
        }

        Assert.Equal(403, saved);
    }

    /// <summary>The demo in a window, left open after its script until the test ends it.</summary>
    private async Task<DesktopProcess> OpenWindow(string data)
    {
        // The script has no quit, which keeps the window open. Its dump prints the one line
        // OpenWindow waits for, so callers get a window whose scene has started and run some
        // frames.
        var script = temp.Write("open.txt", "await GAME_START 20\nframes 10\ndump Canvas\n");
        var app = DesktopProcess.Start(["--demo", "--windowed", "--script", script, "--data-dir", data]);
        await app.NextLine();
        return app;
    }

    /// <summary>
    /// With --sync, xdotool waits until a visible window of the process exists. If several match,
    /// the last one listed is taken.
    /// </summary>
    private static string WindowOf(DesktopProcess app) =>
        DesktopProcess.Tool("xdotool", "search", "--sync", "--onlyvisible", "--pid", app.Id.ToString(CultureInfo.InvariantCulture))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];

    /// <summary>
    /// The _NET_WM_ICON property's pixels, after its width and height (both the icon's size). The
    /// game draws its icon once the first frame is up, so the engine's own may show for a moment.
    /// </summary>
    private static async Task<long[]> IconProperty(string window)
    {
        long[] values = [];
        var text = "";
        // Having an icon is not enough: polling goes on until the first value, the width, is that
        // of the game's icon, or until 50 tries are used up.
        for (var tries = 0; tries < 50 && !(values.Length > 2 && values[0] == WindowIcon.Size); tries++)
        {
            await Task.Delay(100, TestContext.Current.CancellationToken);
            text = DesktopProcess.Tool("xprop", "-id", window, "-notype", "32c", "_NET_WM_ICON");
            // Keeps the numbers after the equals sign: "_NET_WM_ICON = 2, 1, 7, 9" gives 2, 1, 7,
            // 9. Without an equals sign IndexOf gives -1, the slice begins at 0, and words that
            // are not numbers are dropped.
            values = [.. text[(text.IndexOf('=', StringComparison.Ordinal) + 1)..]
                .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(v => long.TryParse(v, CultureInfo.InvariantCulture, out _))
                .Select(v => long.Parse(v, CultureInfo.InvariantCulture))];
        }

        Assert.True(values.Length > 2, "the window has no icon: " + text);
        Assert.Equal((WindowIcon.Size, WindowIcon.Size), ((int)values[0], (int)values[1]));
        return values[2..];
    }

    /// <summary>Resizes the window as a user would, then waits for the size to settle.</summary>
    private static async Task<(int Width, int Height)> SizeAfterAsking(string window, int width, int height)
    {
        DesktopProcess.Tool("xdotool", "windowsize", window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        var size = (0, 0);
        for (var tries = 0; tries < 20; tries++)
        {
            await Task.Delay(100, TestContext.Current.CancellationToken);
            var now = Size(window);
            // Settled means two equal readings in a row, but not before the fourth. Otherwise the
            // old size, read twice before the resize took effect, would pass as the answer. After
            // 20 tries the last reading is returned as it is.
            if (now == size && tries >= 3)
            {
                break;
            }

            size = now;
        }

        return size;
    }

    private static (int Width, int Height) Size(string window)
    {
        var lines = DesktopProcess.Tool("xdotool", "getwindowgeometry", "--shell", window).Split('\n');
        // The output has one KEY=value pair per line. The equals sign is part of the match, so a
        // longer key that begins the same way is not taken.
        int Read(string key) => int.Parse(lines.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Read("WIDTH"), Read("HEIGHT"));
    }
}
