namespace Downdraft.Autoplay;

/// <summary>
/// How fast the shaft goes by, as the autopilot has felt it: the distance a frame for each frame
/// since the finger was lifted, the hanging speed, and how many frames a press takes to slow the
/// fall. It starts from the game's usual feel and keeps what it sees, so a tuned speed is learnt.
/// </summary>
internal sealed class DescentModel
{
    public const int FallFrames = 64;

    // The usual feel in reference units (a 1920 high screen): the hanging speed and the climb after a release.
    private const float HangSpeed = 1.5f;
    private const float ClimbStep = 3.75f;
    private const int FramesPerStep = 7;

    private readonly float[] fall = new float[FallFrames];
    private float hold;

    public DescentModel(float unit)
    {
        hold = HangSpeed * unit;
        fall[0] = hold;
        for (var k = 1; k < FallFrames; k++)
        {
            fall[k] = MathF.Min(24f, HangSpeed + (ClimbStep * (1 + ((k - 1) / FramesPerStep)))) * unit;
        }

        Unit = unit;
    }

    /// <summary>World units per reference unit.</summary>
    public float Unit { get; }

    /// <summary>Frames after a press that still fall at the old speed; the largest seen.</summary>
    public int PressLatency { get; private set; } = 2;

    public float Hold => hold;

    /// <summary>Distance of the frame <paramref name="framesSinceRelease"/> frames after the finger was lifted (0: the frame of the release).</summary>
    public float Fall(int framesSinceRelease) => fall[Math.Min(framesSinceRelease, FallFrames - 1)];

    /// <summary>The distance of one frame, seen after it ran, with the finger's state it ran with.</summary>
    public void Observe(bool held, int framesSinceChange, float distance, float previous)
    {
        if (distance < 0f || distance > 2f * fall[FallFrames - 1] + (4f * Unit))
        {
            // The golden egg's dash, or a new round: not the fall the finger controls.
            return;
        }

        if (!held)
        {
            if (framesSinceChange < FallFrames)
            {
                fall[framesSinceChange] = distance;
            }

            return;
        }

        if (framesSinceChange <= 4 && distance >= previous - (0.01f * Unit) && distance > hold * 1.5f)
        {
            // Still falling at the old speed after the press.
            PressLatency = Math.Max(PressLatency, framesSinceChange + 1);
        }
        else if (framesSinceChange > PressLatency + 1)
        {
            hold = distance;
        }
    }
}
