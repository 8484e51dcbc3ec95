namespace Downdraft.Platform;

/// <summary>Stored settings that live only in memory: tests and the fall-back of an unwritable folder.</summary>
public class MemorySettings : IStoredSettings
{
    protected Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    /// <summary>A copy of every key and value, as ints, floats and strings.</summary>
    public Dictionary<string, object> Snapshot() => new(Values, StringComparer.Ordinal);

    /// <summary>Settings in memory holding a copy of <paramref name="values"/>.</summary>
    public static MemorySettings Of(IEnumerable<KeyValuePair<string, object>> values)
    {
        var settings = new MemorySettings();
        foreach (var (key, value) in values)
        {
            settings.Values[key] = value;
        }

        return settings;
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Values[key] = value;

    public void SetFloat(string key, float value) => Values[key] = value;

    public void SetString(string key, string value) => Values[key] = value;

    public void DeleteKey(string key) => Values.Remove(key);

    public void DeleteAll() => Values.Clear();

    public virtual void Save() => SaveCount++;
}
