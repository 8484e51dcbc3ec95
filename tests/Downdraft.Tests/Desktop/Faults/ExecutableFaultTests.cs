using System.Text.RegularExpressions;

namespace Downdraft.Tests.Desktop.Faults;

/// <summary>
/// The real executable against one fault at a time, from every table of rows: each ends with its
/// exit code, says what is wrong in a line that names the file or the option (a failed run in
/// exactly one line starting "downdraft: "), never with a stack trace, and within a bounded time.
/// </summary>
public sealed partial class ExecutableFaultTests
{
    private static readonly TimeSpan RowLimit = TimeSpan.FromSeconds(10);

    private static readonly Dictionary<string, FaultCase> Cases =
        DataFaultCases.All.Concat(AssetFaultCases.All).ToDictionary(c => c.Name);

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_fault_ends_with_its_exit_code_and_a_line_naming_it(string name)
    {
        var row = Cases[name];
        using var run = new FaultRun();
        var args = row.Arrange(run).ToList();
        using var app = DesktopProcess.Start(args, run.Environment);

        var (code, errors) = await app.Finish(RowLimit);

        Assert.True(code == row.Exit, $"exit code {code}, not {row.Exit}; its errors:\n{errors}");
        var lines = errors.Split('\n');
        if (row.Exit != 0)
        {
            // A run that fails says why in one line of its own.
            var said = Assert.Single(lines, l => l.StartsWith("downdraft: ", StringComparison.Ordinal));
            Assert.Contains(row.Line ?? "", said, StringComparison.Ordinal);
        }
        else if (row.Line is { } line)
        {
            Assert.True(lines.Any(l => l.Contains(line, StringComparison.Ordinal)), $"no line holds \"{line}\"; the errors:\n{errors}");
        }

        Assert.DoesNotMatch(StackFrame(), errors);
        row.Check?.Invoke(run, errors);
    }

    [GeneratedRegex(@"^\s+at \S+\(", RegexOptions.Multiline)]
    private static partial Regex StackFrame();
}
