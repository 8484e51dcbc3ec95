/*
 * Checks the content tool's command line at two levels. ToolArguments.Parse is asked what it reads
 * from good lines, and ContentCommands.Run is judged by its exit code and by the text it sends to
 * the two writers passed in. The codes seen here are 0 for help, 1 for an output that cannot be
 * written and 2 for a bad command line.
 */
using Downdraft.ContentTool;

namespace Downdraft.Tests.Content;

public class ToolArgumentsTests
{
    /// <summary>
    /// Rows without --out expect the command's own default path.
    /// </summary>
    [Theory]
    [InlineData(new[] { "audio" }, "audio", "assets/audio")]
    [InlineData(new[] { "splash" }, "splash", "assets/video/splash.webp")]
    [InlineData(new[] { "audio", "--out", "/tmp/sounds" }, "audio", "/tmp/sounds")]
    [InlineData(new[] { "splash", "--out", "clip.webp" }, "splash", "clip.webp")]
    [InlineData(new[] { "icon" }, "icon", "out/icon")]
    public void CommandsAndOutputsAreRead(string[] args, string command, string output)
    {
        var parsed = ToolArguments.Parse(args);
        Assert.Equal(command, parsed.Command);
        // Slashes on both sides become the platform's separator, so the rows hold on Windows too.
        Assert.Equal(output.Replace('/', Path.DirectorySeparatorChar), parsed.OutputPath.Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// In the row with --out twice running, the second must not be taken as a path of that name.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Required command was not provided.")]
    [InlineData(new[] { "video" }, "Unrecognized command or argument 'video'.")]
    [InlineData(new[] { "audio", "--out" }, "Required argument missing for option: '--out'.")]
    [InlineData(new[] { "audio", "--out", "--out" }, "--out needs a path")]
    [InlineData(new[] { "splash", "--fps", "60" }, "Unrecognized command or argument '--fps'.")]
    [InlineData(new[] { "audio", "--out", "a", "--out", "b" }, "Option '--out' expects a single argument but 2 were provided.")]
    [InlineData(new[] { "audio", "splash" }, "Unrecognized command or argument 'splash'.")]
    public void BadCommandLinesGetAMessageAndTheUsage(string[] args, string message)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = new ContentCommands(output, errors).Run(args);

        Assert.Equal(2, code);
        Assert.Contains($"error: {message}", errors.ToString());
        Assert.Contains("usage:", errors.ToString());
        // A .NET stack trace starts its lines this way, so none may have leaked into the message.
        Assert.DoesNotContain("   at ", errors.ToString());
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void HelpPrintsTheUsageAndRunsNothing()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // Usage that was asked for goes to the output; after a bad line it goes to the errors.
        int code = new ContentCommands(output, errors).Run(["--help"]);

        Assert.Equal(0, code);
        Assert.Contains("usage:", output.ToString());
        Assert.Empty(errors.ToString());
    }

    [Fact]
    public void AnUnwritableOutputIsReportedWithoutAStackTrace()
    {
        // This creates a real file. Using it as the parent folder of the output makes writing
        // fail.
        string file = Path.GetTempFileName();
        try
        {
            var errors = new StringWriter();
            int code = new ContentCommands(new StringWriter(), errors).Run(["audio", "--out", Path.Combine(file, "sounds")]);
            Assert.Equal(1, code);
            Assert.Contains($"error: cannot write {Path.Combine(file, "sounds")}", errors.ToString());
            Assert.DoesNotContain("   at ", errors.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }
}
