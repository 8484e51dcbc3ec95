/*
 * Runs the desktop program twice on one seeded script, once plain and once with --reduce-motion,
 * and compares the two trace files. Trace gives each run its own data folder and trace file, reads
 * the one dump line the script prints, then waits for a clean exit. Offset takes the background's
 * scroll out of that line, which shows whether the option had its effect.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Downdraft.Tests.Desktop;

/// <summary>Reduce motion changes the look only: the same seeded round sends the same events with it on or off.</summary>
public partial class ReduceMotionTests : IDisposable
{
    private readonly TempFolder temp = new();

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(42)]
    public async Task A_seeded_autoplayed_minute_gives_the_same_trace_to_the_byte_with_reduce_motion_and_without(int seed)
    {
        var script = temp.Write($"s{seed}.txt", $"seed {seed}\nwait 60\ndump World/Parallax/Far\nquit\n");

        var (moving, movingOut) = await Trace(script, $"moving{seed}");
        var (still, stillOut) = await Trace(script, $"still{seed}", "--reduce-motion");

        // Two empty traces would be equal as well, so this makes sure that a round really started.
        Assert.Contains("\"event\":\"GAME_START\"", File.ReadAllText(moving));
        Assert.True(File.ReadAllBytes(moving).AsSpan().SequenceEqual(File.ReadAllBytes(still)), "the traces differ");

        // The option did reach the game: only the moving run's background scrolled.
        Assert.True(Offset(movingOut) > 0f, movingOut);
        Assert.Equal(0f, Offset(stillOut));
    }

    public void Dispose()
    {
        temp.Dispose();
        GC.SuppressFinalize(this);
    }

    private async Task<(string Trace, string Output)> Trace(string script, string name, params string[] extra)
    {
        var trace = temp.File(name + ".jsonl");
        using var app = DesktopProcess.Start(["--headless", "--autoplay", "--script", script, "--data-dir", temp.File(name), "--trace", trace, .. extra]);
        // The script prints its dump just before it quits, so one line is read before waiting for
        // the end.
        var dump = await app.NextLine();
        var (code, errors) = await app.Finish();
        Assert.True(code == 0, $"exit code {code}: {errors}");
        return (trace, dump);
    }

    private static float Offset(string dump)
    {
        var m = OffsetField().Match(dump);
        Assert.True(m.Success, "no offset in " + dump);
        return float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The class takes signs and exponents too, so a value such as 1.5e-05 is read whole.
    /// </summary>
    [GeneratedRegex("\"offset\":([-0-9.eE]+)")]
    private static partial Regex OffsetField();
}
