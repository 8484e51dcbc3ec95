using System.Diagnostics;
using Downdraft.Desktop.Hosting;

namespace Downdraft.Tests.Desktop;

/// <summary>The real executable, headless: a change made in the menus is on the disk before the process is killed.</summary>
public sealed class PreferencesKillTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public async Task A_volume_changed_in_the_menus_survives_a_kill_a_second_later()
    {
        var data = temp.File("data");
        var keys = string.Concat(new[] { "Escape", "Enter", "Left", "Left", "Left" }.Select(k => $"keydown {k}\nkey {k}\nframes 1\n"));
        var script = temp.Write("s.txt", "await GAME_INITIALIZED 30\nwait 0.5\n" + keys + "dump Shell/SettingsPanel/Panel/Music/Value\nwait 100000\n");
        using var app = DesktopProcess.Start(["--headless", "--script", script, "--data-dir", data]);

        var shown = await app.NextLine();
        Assert.Contains("\"text\":\"70 %\"", shown);
        await Task.Delay(TimeSpan.FromSeconds(1), TestContext.Current.CancellationToken);
        using (var process = Process.GetProcessById(app.Id))
        {
            // SIGKILL: no handler, no flush, no exit code of its own.
            process.Kill();
            await process.WaitForExitAsync(TestContext.Current.CancellationToken);
        }

        var prefs = HostPreferences.Load(Path.Combine(data, HostPreferences.FileName), warning => Assert.Fail(warning));
        Assert.Equal(0.7f, prefs.MusicVolume, 4);
    }
}
