/*
 * Drives one release run and turns its outcome into an exit code. The arguments are parsed first,
 * so a usage fault stops the run before anything is built. Progress and the list of packages go to
 * the output writer, and failures to the error writer.
 */
namespace Downdraft.Release;

/// <summary>Runs the release tool: usage faults exit 2, a failed build or packing exits 1 with one line saying why.</summary>
public static class ReleaseCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ReleaseOptions options;
        try
        {
            options = ReleaseOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            errors.WriteLine($"release: {e.Message}");
            errors.WriteLine(ReleaseOptions.Usage);
            return 2;
        }

        try
        {
            var built = new ReleaseBuild(RepositoryRoot.Find(), options, output).Run();
            foreach (var package in built)
            {
                // Dividing by a floating-point number keeps the fraction: 5,767,168 bytes print as
                // 5.5 MiB.
                output.WriteLine($"{package.Path}: {package.Bytes / (1024.0 * 1024.0):0.0} MiB");
            }

            return 0;
        }
        catch (ReleaseException e)
        {
            errors.WriteLine($"release: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // File system faults from copying and packing arrive as they are, not wrapped in a
            // ReleaseException.
            errors.WriteLine($"release: cannot write the packages: {e.Message}");
            return 1;
        }
    }
}
