namespace Downdraft.Platform;

/// <summary>
/// The install-attribution API key, a deployment setting: the environment variable
/// <see cref="EnvironmentVariable"/>, else the file <see cref="FileName"/> in the data folder.
/// It must be 32 upper-case letters or digits. The key itself is never logged or shown.
/// </summary>
public sealed class AttributionKey
{
    public const string EnvironmentVariable = "DOWNDRAFT_ATTRIBUTION_KEY";
    public const string FileName = "attribution.key";
    public const int Length = 32;

    private AttributionKey(string? value)
    {
        Value = value;
    }

    /// <summary>The key when one of the right form is set; null keeps attribution off.</summary>
    public string? Value { get; }

    public static AttributionKey None { get; } = new(null);

    /// <summary>Finds the key once per run and says, without the key's text, what was found.</summary>
    public static AttributionKey Resolve(Func<string, string?> environment, string? dataFolder)
    {
        var raw = environment(EnvironmentVariable);
        var source = $"the environment variable {EnvironmentVariable}";
        if (string.IsNullOrWhiteSpace(raw) && dataFolder is not null)
        {
            var file = System.IO.Path.Combine(dataFolder, FileName);
            source = $"the file {file}";
            // A named pipe would block the start for good, a device or a huge file would stream without end.
            if (FileNode.NotARegularFile(file) is { } what)
            {
                Log.Warning($"install attribution is off: {source} cannot be read (it is {what}, not a regular file)");
                return None;
            }

            try
            {
                raw = File.Exists(file) ? ReadSmall(file) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"install attribution is off: {source} cannot be read ({e.GetType().Name})");
                return None;
            }
        }

        if (string.IsNullOrWhiteSpace(raw))
        {
            Log.Info("install attribution is off: no API key is set");
            return None;
        }

        var key = raw.Trim();
        if (!IsWellFormed(key))
        {
            Log.Warning($"install attribution is off: the API key in {source} is not {Length} upper-case letters or digits");
            return None;
        }

        return new AttributionKey(key);
    }

    // A key file holds 32 characters and perhaps a line end: reading a few kilobytes at most is
    // enough to see whether it holds a key, however large the file is.
    private static string ReadSmall(string file)
    {
        using var reader = new StreamReader(file);
        var buffer = new char[4096];
        return new string(buffer, 0, reader.ReadBlock(buffer));
    }

    public static bool IsWellFormed(string key)
    {
        if (key.Length != Length)
        {
            return false;
        }

        foreach (var ch in key)
        {
            if (ch is not ((>= 'A' and <= 'Z') or (>= '0' and <= '9')))
            {
                return false;
            }
        }

        return true;
    }

    public override string ToString() => Value is null ? "(no key)" : "(key set)";
}
