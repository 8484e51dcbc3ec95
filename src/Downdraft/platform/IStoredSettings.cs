namespace Downdraft.Platform;

/// <summary>
/// The engine's persistent key-value store of ints, floats and texts. Changes live in memory
/// until <see cref="Save"/>; a key holds one kind of value, and reading it as another kind gives
/// the default.
/// </summary>
public interface IStoredSettings
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes the settings to storage at once.</summary>
    void Save();
}
