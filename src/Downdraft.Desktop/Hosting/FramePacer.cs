namespace Downdraft.Desktop.Hosting;

/// <summary>
/// Decides how many frames run on each pass of the window's loop, so the game runs at its target
/// rate (60 unless it sets another) whatever the monitor's refresh: a 144 Hz loop runs a frame on
/// some passes only, a 30 Hz loop two frames a pass. A frame may start a little early (up to a
/// fifth of a frame), which keeps a 60 Hz loop with jitter at one frame a pass; the time owed is
/// kept, so the rate over time is exact. After a stall the frames owed beyond a few are dropped
/// rather than run in a burst.
/// </summary>
public sealed class FramePacer
{
    public const int DefaultRate = 60;
    public const int MaxFramesPerPass = 4;
    private const double EarlyShare = 0.2;

    private double owed;

    public static double FrameSeconds(int targetFrameRate) => 1.0 / (targetFrameRate > 0 ? targetFrameRate : DefaultRate);

    /// <summary>Adds the real time since the last pass and returns how many frames to run now.</summary>
    public int Advance(double elapsedSeconds, int targetFrameRate)
    {
        var frame = FrameSeconds(targetFrameRate);
        owed += Math.Max(0, elapsedSeconds);
        if (owed > frame * (MaxFramesPerPass + 1))
        {
            owed = 0;
            return MaxFramesPerPass;
        }

        var frames = (int)Math.Floor((owed + (frame * EarlyShare)) / frame);
        owed -= frames * frame;
        return frames;
    }

    /// <summary>Seconds until a pass would run a frame; the loop may sleep that long.</summary>
    public double SecondsUntilNextFrame(int targetFrameRate)
    {
        var frame = FrameSeconds(targetFrameRate);
        return Math.Max(0, frame - (frame * EarlyShare) - owed);
    }
}
