/*
 * Logs played sounds in a list and keeps the current track of each source in a dictionary, timed
 * by the clock given to the constructor. One-shots only reach the log; tracks reach both.
 */
namespace Downdraft.Platform;

/// <summary>An audio output that records what was played; headless runs and tests use it.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly Func<double> clock;
    /// <summary>
    /// Sources are matched by identity, whatever equality their type defines.
    /// </summary>
    private readonly Dictionary<AudioSource, Track> tracks = new(ReferenceEqualityComparer.Instance);

    public RecordingAudioOutput(Func<double> clock)
    {
        this.clock = clock;
    }

    public List<PlayedSound> Played { get; } = [];

    /// <summary>Whether <see cref="Played"/> grows; off for runs that go on for hours and never read it.</summary>
    public bool KeepsHistory { get; set; } = true;

    public void PlayOneShot(AudioClip clip, float volume, AudioChannel channel) => Note(clip, volume, channel);

    public void PlayTrack(AudioSource source, AudioClip clip, float volume, bool loop, AudioChannel channel)
    {
        // Replaces the source's former track, so playing again restarts the time and clears a
        // pause.
        tracks[source] = new Track(clip, loop, clock(), false);
        Note(clip, volume, channel);
    }

    public void StopTrack(AudioSource source) => tracks.Remove(source);

    public void SetTrackPaused(AudioSource source, bool paused)
    {
        if (tracks.TryGetValue(source, out var t))
        {
            tracks[source] = t with { Paused = paused };
        }
    }

    /// <summary>
    /// A finished track keeps its entry until it is stopped or replaced, so the answer comes from
    /// the time. A clip of length 2 started at 10 counts as playing until the clock reaches 12.
    /// </summary>
    public bool IsTrackPlaying(AudioSource source) =>
        tracks.TryGetValue(source, out var t) && !t.Paused && (t.Loop || clock() - t.Started < t.Clip.length);

    private void Note(AudioClip clip, float volume, AudioChannel channel)
    {
        if (KeepsHistory)
        {
            Played.Add(new PlayedSound(clip.name, volume, channel, clock()));
        }
    }

    private readonly record struct Track(AudioClip Clip, bool Loop, double Started, bool Paused);
}
