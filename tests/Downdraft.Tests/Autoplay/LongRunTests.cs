using Downdraft.Bench.Runs;
using Downdraft.Tests.Scenes;

namespace Downdraft.Tests.Autoplay;

/// <summary>
/// The short forms of the soak and fuzz runs (the bench's commands run the long ones). Memory is
/// compared only by the soak command: other tests share this process's heap.
/// </summary>
[Collection("Static")]
public class LongRunTests
{
    [Fact]
    public void Three_hundred_autoplayed_rounds_log_no_warning_and_every_reload_leaves_the_bus_and_scene_the_same_size()
    {
        var report = SoakRun.Run(GameRun.Content, rounds: 300, seed: 3, giveUpAtLevel: 1);
        var text = new StringWriter();
        report.WriteTo(text);
        Assert.Equal(300, report.Rounds);
        Assert.True(report.LogFaultCount == 0 && report.SizeFaults.Count == 0, text.ToString());
        Assert.True(report.Final!.Blocks > 1 && report.Final.SimpleHandlers > 0, text.ToString());
    }

    [Fact]
    public void A_hundred_thousand_frames_of_random_input_break_no_invariant()
    {
        var report = FuzzRun.Run(GameRun.Content, frames: 100_000, seed: 11);
        var text = new StringWriter();
        report.WriteTo(text);
        Assert.True(report.Passed, text.ToString());
        Assert.Equal(100_000, report.Frames);
        Assert.True(report.Reloads >= 10, text.ToString());
    }
}
