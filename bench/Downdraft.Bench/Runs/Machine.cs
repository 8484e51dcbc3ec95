/*
 * Builds the one-line machine summary that RoundMeasure prints ahead of its figures.
 */
namespace Downdraft.Bench.Runs;

/// <summary>The line that says what a figure was measured on.</summary>
public static class Machine
{
    public static string Describe()
    {
        var model = "unknown CPU";
        try
        {
            // Without /proc/cpuinfo, as off Linux, the read throws an IOException and model stays
            // "unknown CPU"; a file with no such line falls back through ??.
            model = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? model;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return $"machine: {Environment.ProcessorCount} cores (nproc), {model}, .NET {Environment.Version}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}";
    }
}
