/*
 * Finds the repository by walking up from the working folder to the drive's root, then again from
 * the program's own folder, which helps when the release is started from outside the working copy.
 */
namespace Downdraft.Release;

/// <summary>The working copy the release is built from: the folder holding Downdraft.slnx.</summary>
public static class RepositoryRoot
{
    public static string Find()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            {
                if (File.Exists(Path.Combine(folder.FullName, "Downdraft.slnx")))
                {
                    return folder.FullName;
                }
            }
        }

        throw new ReleaseException("no Downdraft.slnx above the working folder: run the release from the repository");
    }
}
