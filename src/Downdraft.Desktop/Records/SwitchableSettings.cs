using Downdraft.Platform;

namespace Downdraft.Desktop.Records;

/// <summary>
/// The stored settings the engine sees: the player's own, or, while a replay plays, an in-memory
/// copy of the values the recorded round started from, so watching writes nothing of the player's.
/// </summary>
public sealed class SwitchableSettings(IStoredSettings player) : IStoredSettings
{
    private IStoredSettings current = player;

    public IStoredSettings Player { get; } = player;

    public bool IsPlayers => ReferenceEquals(current, Player);

    /// <summary>Sends every read and write to <paramref name="settings"/> until <see cref="UsePlayers"/>.</summary>
    public void Use(IStoredSettings settings) => current = settings;

    public void UsePlayers() => current = Player;

    public bool HasKey(string key) => current.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => current.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => current.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => current.GetString(key, defaultValue);

    public void SetInt(string key, int value) => current.SetInt(key, value);

    public void SetFloat(string key, float value) => current.SetFloat(key, value);

    public void SetString(string key, string value) => current.SetString(key, value);

    public void DeleteKey(string key) => current.DeleteKey(key);

    public void DeleteAll() => current.DeleteAll();

    public void Save() => current.Save();
}
