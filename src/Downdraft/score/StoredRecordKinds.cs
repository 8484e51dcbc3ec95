using Downdraft.Game;

namespace Downdraft.Score;

/// <summary>
/// The kind each of the game's stored records must hold. The host hands it to the settings file,
/// which treats a record of another kind, or a float that is not finite, as damage: read as the
/// default instead, the next round would save a lower record over the player's own.
/// </summary>
public static class StoredRecordKinds
{
    public static IReadOnlyDictionary<string, Type> All { get; } = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        [ScoreManager.BuildKey] = typeof(int),
        [ScoreManager.HighScoreKey] = typeof(int),
        [ScoreManager.HighScoreDistanceKey] = typeof(float),
        [ScoreManager.TotalPopsKey] = typeof(int),
        [GameManager.LaunchRecordKey] = typeof(string),
    };
}
