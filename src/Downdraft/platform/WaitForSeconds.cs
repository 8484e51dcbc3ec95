namespace Downdraft.Platform;

/// <summary>Yielded by a timed routine: resume after this many seconds of game time (0 resumes in a later frame).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
