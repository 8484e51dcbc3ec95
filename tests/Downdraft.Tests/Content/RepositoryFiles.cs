namespace Downdraft.Tests.Content;

/// <summary>Finds the checked-in files of this working copy from the test's output folder.</summary>
internal static class RepositoryFiles
{
    public static string Path(params string[] parts)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(folder.FullName, "Downdraft.slnx")))
            {
                return System.IO.Path.Combine([folder.FullName, .. parts]);
            }
        }
        throw new InvalidOperationException($"no Downdraft.slnx above {AppContext.BaseDirectory}");
    }
}
