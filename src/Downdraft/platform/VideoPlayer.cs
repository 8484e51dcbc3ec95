namespace Downdraft.Platform;

/// <summary>
/// Plays a clip in game time; the host draws the frame at <see cref="time"/>. A clip of length 0
/// (missing or broken) never plays.
/// </summary>
public sealed class VideoPlayer : Component
{
    private bool playing;

    public VideoClip? clip { get; set; }

    public bool playOnAwake { get; set; } = true;

    public bool isLooping { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public double time { get; private set; }

    public bool isPlaying => playing;

    public void Play()
    {
        if (clip is { length: > 0f })
        {
            playing = true;
        }
    }

    public void Pause() => playing = false;

    public void Stop()
    {
        playing = false;
        time = 0;
    }

    protected override void Start()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected override void Update()
    {
        if (!playing || clip is null)
        {
            return;
        }

        time += Time.deltaTime;
        if (time >= clip.length)
        {
            if (isLooping)
            {
                time %= clip.length;
            }
            else
            {
                time = clip.length;
                playing = false;
            }
        }
    }
}
