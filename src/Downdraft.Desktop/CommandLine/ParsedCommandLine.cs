namespace Downdraft.Desktop.CommandLine;

/// <summary>
/// The outcome of reading the command line: options to run with, or an answer to print and an
/// exit code (help and version exit 0, a bad option 2).
/// </summary>
public sealed record ParsedCommandLine(HostOptions? Options, int ExitCode, string Output, bool OutputIsError)
{
    public static ParsedCommandLine Run(HostOptions options) => new(options, 0, "", false);

    public static ParsedCommandLine Answer(string text) => new(null, 0, text, false);

    public static ParsedCommandLine Fault(string text) => new(null, ExitCodes.Usage, text, true);
}
