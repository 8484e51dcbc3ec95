namespace Downdraft.Platform;

/// <summary>What the records panel asks of the host about the best round's replay.</summary>
public interface IReplayHost
{
    /// <summary>Whether a best round has been saved to watch.</summary>
    bool HasBestRound { get; }

    /// <summary>Whether a replay is playing now.</summary>
    bool Watching { get; }

    /// <summary>Why the last replay asked for could not be played (it names the file), or null.</summary>
    string? Fault { get; }

    /// <summary>Plays the best round from the next frame on; when it ends the game scene reloads to the menu.</summary>
    void WatchBestRound();
}
