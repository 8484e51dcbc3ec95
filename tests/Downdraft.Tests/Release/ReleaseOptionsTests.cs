/*
 * Checks the release tool's command line at two levels: ReleaseOptions.Parse for what good
 * arguments yield, and ReleaseCommand.Run for how bad ones are reported. The bad cases stop at
 * parsing, so no release is built.
 */
using Downdraft.Release;

namespace Downdraft.Tests.Release;

public class ReleaseOptionsTests
{
    /// <summary>
    /// Without --only all three systems are chosen. With it they keep the order in which they were
    /// first given, and a repeat is dropped: macos, linux, macos gives macos,linux.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1.2.3" }, "1.2.3", "out/release", "linux,windows,macos")]
    [InlineData(new[] { "0.1.0-beta.2", "--out", "/tmp/r" }, "0.1.0-beta.2", "/tmp/r", "linux,windows,macos")]
    [InlineData(new[] { "2.0.0", "--only", "macos", "--only", "linux", "--only", "macos" }, "2.0.0", "out/release", "macos,linux")]
    public void The_version_the_folder_and_the_systems_are_read(string[] args, string version, string output, string systems)
    {
        var options = ReleaseOptions.Parse(args);

        Assert.Equal(version, options.Version);
        // Both sides are brought to the platform's separator, so the test holds on Windows too.
        Assert.Equal(output.Replace('/', Path.DirectorySeparatorChar), options.OutputFolder.Replace('/', Path.DirectorySeparatorChar));
        Assert.Equal(systems, string.Join(',', options.Targets.Select(t => t.Name)));
    }

    [Theory]
    [InlineData(new string[0], "no version given")]
    [InlineData(new[] { "--out", "x" }, "no version given")]
    [InlineData(new[] { "1.2" }, "'1.2' is not a version")]
    [InlineData(new[] { "1.2.3; rm -rf /" }, "is not a version")]
    [InlineData(new[] { "1.2.3", "--only", "android" }, "'android' is not one of linux, windows, macos")]
    [InlineData(new[] { "1.2.3", "--out" }, "--out needs a value")]
    [InlineData(new[] { "1.2.3", "--fast" }, "unknown option '--fast'")]
    public void A_bad_command_line_gets_its_fault_and_the_usage_and_exit_code_2(string[] args, string fault)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = ReleaseCommand.Run(args, output, errors);

        Assert.Equal(2, code);
        Assert.Contains(fault, errors.ToString());
        Assert.Contains("usage: tools/release.sh VERSION", errors.ToString());
        // The fault and usage go to the error writer alone.
        Assert.Empty(output.ToString());
    }
}
