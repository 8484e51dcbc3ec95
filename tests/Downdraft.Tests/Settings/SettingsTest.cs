using Downdraft.Platform;

namespace Downdraft.Tests.Settings;

/// <summary>A fresh folder and a capture of the log, which starts clean, for each settings test.</summary>
public abstract class SettingsTest : IDisposable
{
    protected SettingsTest()
    {
        Log.ResetForTests();
        Captured = Log.Capture();
    }

    protected TempFolder Folder { get; } = new();

    protected LogCapture Captured { get; }

    public void Dispose()
    {
        Captured.Dispose();
        Folder.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Loads a copy of one settings file on its own, away from the files beside it.</summary>
    protected static FileSettings LoadAlone(string settingsFile)
    {
        using var alone = new TempFolder();
        File.Copy(settingsFile, alone.Combine(FileSettings.FileName));
        return new FileSettings(alone.Path);
    }
}
