using Downdraft.ContentTool.Icon;

namespace Downdraft.Tests.Content;

/// <summary>The icon set written once for the tests that read it back, removed after them.</summary>
public sealed class IconSetFolder : IDisposable
{
    public IconSetFolder()
    {
        Folder = Directory.CreateTempSubdirectory("downdraft-icon-").FullName;
        Files = new IconSet(RepositoryFiles.Path("assets", "icon", "downdraft.svg")).Write(Folder);
    }

    public string Folder { get; }

    public IReadOnlyList<string> Files { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
