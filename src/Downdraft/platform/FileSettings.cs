using System.Globalization;

namespace Downdraft.Platform;

/// <summary>
/// Stored settings kept in <see cref="FileName"/> in one folder (the host passes
/// <see cref="DataFolder.Default"/> or its <c>--data-dir</c>). Records are read once, here, and
/// written whole on every <see cref="IStoredSettings.Save"/>. A damaged file is set aside and
/// reported, never written over; a folder that cannot be written leaves the records in memory.
/// Ints and floats come back bit for bit; a text with an unpaired surrogate is stored with U+FFFD in its place.
/// </summary>
public sealed class FileSettings : MemorySettings
{
    public const string FileName = "settings.json";

    // A settings file is a few kilobytes: anything this large is not one of ours.
    private const long MaxFileBytes = 16 * 1024 * 1024;

    private readonly TimeProvider clock;

    // Set when a damaged file could not be set aside: writing would destroy it, so saves stay in memory.
    private bool fileLeftAlone;
    private bool warnedUnsaved;

    public FileSettings(string folder)
        : this(folder, TimeProvider.System)
    {
    }

    internal FileSettings(string folder, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        this.clock = clock;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string BackupPath => FilePath + ".bak";

    private string TempPath => FilePath + ".tmp";

    private string BackupTempPath => BackupPath + ".tmp";

    public override void Save()
    {
        base.Save();
        if (fileLeftAlone)
        {
            return;
        }

        try
        {
            WriteAtomically(SettingsFileFormat.Write(Values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saves come at every game over; one line says it all, and a later save may still succeed.
            if (!warnedUnsaved)
            {
                warnedUnsaved = true;
                Log.Warning($"The settings cannot be saved to '{FilePath}': {e.Message} "
                    + "Play goes on with them in memory; they are lost when the game ends unless a later save succeeds.");
            }
        }
    }

    private void WriteAtomically(byte[] content)
    {
        Directory.CreateDirectory(Folder);
        WriteToDisk(TempPath, content);

        // Only whole files are ever renamed into place, so a process killed at any moment leaves the
        // main file holding the last save or this one, and the backup holding the one before.
        if (File.Exists(FilePath))
        {
            WriteToDisk(BackupTempPath, File.ReadAllBytes(FilePath));
            File.Move(BackupTempPath, BackupPath, overwrite: true);
        }

        File.Move(TempPath, FilePath, overwrite: true);
    }

    private static void WriteToDisk(string path, byte[] content)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }

    private void Load()
    {
        var main = Read(FilePath);
        if (main.Values is { } values)
        {
            Fill(values);
            return;
        }

        var backup = Read(BackupPath);
        if (main.Fault is null && backup.Fault is null)
        {
            if (backup.Values is { } saved)
            {
                Fill(saved);
                Log.Info($"The settings file '{FilePath}' is missing; loaded its backup '{Path.GetFileName(BackupPath)}'.");
            }

            return;
        }

        var report = main.Fault is { } fault
            ? $"The settings file '{FilePath}' is damaged: {fault}. {SetAside(FilePath)}"
            : $"The settings file '{FilePath}' is missing.";
        if (backup.Values is { } kept)
        {
            Fill(kept);
            report += $" Loaded its backup '{Path.GetFileName(BackupPath)}' instead.";
        }
        else
        {
            report += backup.Fault is { } backupFault
                ? $" Its backup '{Path.GetFileName(BackupPath)}' is damaged as well: {backupFault}. {SetAside(BackupPath)}"
                : " There is no backup.";
            report += " Play starts with no stored settings.";
        }

        Log.Warning(report);
    }

    private void Fill(Dictionary<string, object> records)
    {
        Values.Clear();
        foreach (var (key, value) in records)
        {
            Values[key] = value;
        }
    }

    /// <summary>Renames a damaged file to a name no earlier one has; says what happened, as a sentence.</summary>
    private string SetAside(string path)
    {
        var stem = $"{path}.corrupt-{clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (var n = 1; ; n++)
        {
            var target = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(path, target, overwrite: false);
                return $"It is kept as '{Path.GetFileName(target)}'.";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(target))
                {
                    continue;
                }

                fileLeftAlone = true;
                return $"It could not be set aside ({Reason(e)}), so it is left untouched and nothing is saved to this folder until the game restarts.";
            }
        }
    }

    private static FileRead Read(string path)
    {
        byte[] bytes;
        try
        {
            using var stream = File.OpenRead(path);
            if (stream.Length > MaxFileBytes)
            {
                return new(null, $"it is {stream.Length} bytes long, far too large for a settings file");
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, $"it cannot be read ({Reason(e)})");
        }

        try
        {
            return new(SettingsFileFormat.Read(bytes), null);
        }
        catch (FormatException e)
        {
            return new(null, e.Message);
        }
    }

    private static string Reason(Exception e) => e.Message.TrimEnd('.');

    /// <summary>What reading one file gave: its records, or a fault, or neither when it is not there.</summary>
    private readonly record struct FileRead(Dictionary<string, object>? Values, string? Fault);
}
