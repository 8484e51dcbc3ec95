using Downdraft.ContentTool.Synth;

namespace Downdraft.Tests.Content;

public class LoopFoldTests
{
    private const int Rate = 44100;
    private const int Loop = 44100;

    // A held low note that starts near the loop's end and rings on past it, as the last chord of
    // a bar does. At 57.5 Hz it is on a crest when the loop ends (5.75 cycles after its start),
    // so cutting the render at the loop length would leave a step at the seam.
    private static AudioBuffer RenderPastTheSeam()
    {
        var render = new AudioBuffer(Rate, 2, Loop + Rate / 2);
        render.Play(new Tone { Pitch = 57.5, Envelope = new Envelope(0.01, 0.05, 0.8, 0.3), Gate = 0.2 }, 0.9, pan: 0.3);
        return render;
    }

    [Fact]
    public void FoldedLoopIsContinuousAcrossItsSeam()
    {
        AudioBuffer render = RenderPastTheSeam();
        AudioBuffer loop = render.FoldToLoop(Loop);

        for (int c = 0; c < loop.ChannelCount; c++)
        {
            double[] samples = loop.Channel(c);
            double seam = Math.Abs(samples[0] - samples[^1]);
            double normalStep = SignalMeasure.MaxStep(samples);
            Assert.True(seam <= normalStep, $"channel {c}: step {seam} at the seam, at most {normalStep} elsewhere");
        }
    }

    [Fact]
    public void CuttingInsteadOfFoldingWouldClick()
    {
        // The fixture really does ring across the seam, so the test above can fail.
        double[] cut = RenderPastTheSeam().Channel(0)[..Loop];
        double seam = Math.Abs(cut[0] - cut[^1]);
        Assert.True(seam > 3 * SignalMeasure.MaxStep(cut), $"step {seam} at the cut seam is no click");
    }

    [Fact]
    public void FoldingLosesNothing()
    {
        AudioBuffer render = RenderPastTheSeam();
        AudioBuffer loop = render.FoldToLoop(Loop);
        Assert.Equal(render.Channel(1).Sum(), loop.Channel(1).Sum(), 9);
        Assert.Equal(Loop, loop.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(70000)]
    public void ALoopLongerThanTheRenderOrEmptyIsRefused(int length)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new AudioBuffer(Rate, 1, 66150).FoldToLoop(length));
        Assert.Contains("66150", e.Message);
    }
}
