using Downdraft.Platform;

namespace Sound;

/// <summary>Holds the music source. When the music plays is set on the source itself (it loops from its creation).</summary>
public sealed class SoundTrackManager : Component
{
    public References refs = new();

    public sealed class References
    {
        public AudioSource audioSource = null!;
    }

    public void onGameStart() => refs.audioSource.Play();

    public void onGameEnd() => refs.audioSource.Stop();
}
