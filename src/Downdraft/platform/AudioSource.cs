/*
 * Hands playback to the engine's IAudioOutput service, looked up anew on each use, so with no
 * engine or no such service the calls do nothing and isPlaying is false.
 */
namespace Downdraft.Platform;

/// <summary>An audio output on a scene object: one-shot clips, and a track of its own.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    public bool playOnAwake { get; set; }

    public float volume { get; set; } = 1f;

    public AudioChannel channel { get; set; } = AudioChannel.Effects;

    public bool isPlaying => Output?.IsTrackPlaying(this) == true;

    private IAudioOutput? Output => gameObject.Engine?.GetService<IAudioOutput>();

    /// <summary>
    /// The two volumes multiply: a shot at 0.5 from a source at 0.4 goes out at 0.2.
    /// </summary>
    public void PlayOneShot(AudioClip oneShot, float oneShotVolume = 1f) => Output?.PlayOneShot(oneShot, oneShotVolume * volume, channel);

    /// <summary>Plays the source's own clip from its start.</summary>
    public void Play()
    {
        if (clip is not null)
        {
            Output?.PlayTrack(this, clip, volume, loop, channel);
        }
    }

    public void Stop() => Output?.StopTrack(this);

    public void Pause() => Output?.SetTrackPaused(this, true);

    public void UnPause() => Output?.SetTrackPaused(this, false);

    protected override void OnEnable()
    {
        // Runs on every enable; as OnDisable stops the track, re-enabling restarts the clip from
        // its beginning.
        if (playOnAwake && !isPlaying)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();
}
