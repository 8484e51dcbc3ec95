namespace Downdraft.Platform;

/// <summary>
/// Where sound goes: the host plays it, tests record it. One-shots overlap freely; a track is a
/// clip an audio source plays on its own (looping or not), addressed by the source.
/// </summary>
public interface IAudioOutput
{
    void PlayOneShot(AudioClip clip, float volume, AudioChannel channel);

    void PlayTrack(AudioSource source, AudioClip clip, float volume, bool loop, AudioChannel channel);

    void StopTrack(AudioSource source);

    void SetTrackPaused(AudioSource source, bool paused);

    bool IsTrackPlaying(AudioSource source);
}
