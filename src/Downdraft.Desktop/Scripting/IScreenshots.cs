namespace Downdraft.Desktop.Scripting;

/// <summary>Saves what the logical screen shows now as a PNG file; only a window can.</summary>
public interface IScreenshots
{
    void Save(string path);
}
