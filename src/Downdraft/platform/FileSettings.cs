namespace Downdraft.Platform;

/// <summary>
/// Stored settings kept in <see cref="FileName"/> in one folder (the host passes
/// <see cref="DataFolder.Default"/> or its <c>--data-dir</c>). Records are read once, here, and
/// written whole on every <see cref="IStoredSettings.Save"/> through a <see cref="CrashSafeFile"/>.
/// A damaged file is set aside and reported, never written over; a folder that cannot be written
/// leaves the records in memory, and so does a folder another copy of the game holds.
/// Ints and floats come back bit for bit; a text with an unpaired surrogate is stored with U+FFFD in its place.
/// <para>
/// Keys of known kinds (the game's records) must hold that kind, and a float of a known key must
/// be finite: a file that breaks this is damaged like an unreadable one, so a record that cannot
/// be read is never taken as 0 and then saved over with a lower one.
/// </para>
/// </summary>
public sealed class FileSettings : MemorySettings
{
    public const string FileName = "settings.json";

    private readonly CrashSafeFile file;
    private readonly IReadOnlyDictionary<string, Type> knownKinds;

    public FileSettings(string folder)
        : this(folder, TimeProvider.System)
    {
    }

    /// <summary>The settings of a locked data folder; <paramref name="knownKinds"/> maps a key to typeof(int), typeof(float) or typeof(string).</summary>
    public FileSettings(DataFolderLock folder, IReadOnlyDictionary<string, Type>? knownKinds = null)
        : this(folder.Folder, TimeProvider.System, readOnly: !folder.MayWrite, knownKinds)
    {
    }

    internal FileSettings(string folder, TimeProvider clock, bool readOnly = false, IReadOnlyDictionary<string, Type>? knownKinds = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        this.knownKinds = knownKinds ?? new Dictionary<string, Type>();
        file = new CrashSafeFile(FilePath, "settings", readOnly, clock: clock);
        if (file.Load(Parse) is { } values)
        {
            foreach (var (key, value) in values)
            {
                Values[key] = value;
            }
        }
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string BackupPath => file.BackupPath;

    /// <summary>False when saves stay in memory: another copy holds the folder, or a damaged file is in the way.</summary>
    public bool Writable => file.Writable;

    public override void Save()
    {
        base.Save();
        file.Save(SettingsFileFormat.Write(Values));
    }

    private Dictionary<string, object> Parse(ReadOnlyMemory<byte> bytes)
    {
        var values = SettingsFileFormat.Read(bytes);
        foreach (var (key, kind) in knownKinds)
        {
            if (!values.TryGetValue(key, out var value))
            {
                continue;
            }

            if (value.GetType() != kind)
            {
                throw new FormatException($"\"{key}\" holds {KindName(value.GetType())}, and it must be {KindName(kind)}");
            }

            if (value is float f && !float.IsFinite(f))
            {
                throw new FormatException($"\"{key}\" holds the float {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}, and it must be a finite number");
            }
        }

        return values;
    }

    private static string KindName(Type kind) =>
        kind == typeof(int) ? "an int" : kind == typeof(float) ? "a float" : "a text";
}
