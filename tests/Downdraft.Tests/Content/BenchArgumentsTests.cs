/*
 * Drives the bench's Commands class without starting a run. Refused lines go through Run with two
 * captured writers, so exit code, error text and silence on standard output can all be checked.
 * Accepted lines go only through Parse, which yields the values, and Handles is asked separately
 * which lines belong to these commands at all.
 */
using Downdraft.Bench;

namespace Downdraft.Tests.Content;

/// <summary>
/// The bench's command line is strict: a typo or a value that is not a number in its range gets
/// the usage and exit code 2 before any run starts, never a stack trace or a silent default.
/// </summary>
public sealed class BenchArgumentsTests
{
    /// <summary>
    /// The rows cover text that is no number, unknown options, missing values, stray words and
    /// numbers out of range. 99999999999 is whole but does not fit an int, so it must get the range
    /// message. An option the command does not take, as --give-up-at-level for fuzz, counts as
    /// unknown.
    /// </summary>
    [Theory]
    [InlineData(new[] { "soak", "--rounds", "abc" }, "--rounds: 'abc' is not a whole number")]
    [InlineData(new[] { "soak", "--round", "5" }, "Unrecognized command or argument '--round'.")]
    [InlineData(new[] { "soak", "--rounds", "0" }, "--rounds: 0 is not from 1 to 10,000,000")]
    [InlineData(new[] { "soak", "--rounds", "1.5" }, "--rounds: '1.5' is not a whole number")]
    [InlineData(new[] { "soak", "--rounds" }, "Required argument missing for option: '--rounds'.")]
    [InlineData(new[] { "autoplay", "--seed", "99999999999" }, "--seed: 99999999999 is not from -2,147,483,648 to 2,147,483,647")]
    [InlineData(new[] { "measure", "--warmup-seconds", "NaN" }, "--warmup-seconds: 'NaN' is not a number")]
    [InlineData(new[] { "measure", "--warmup-seconds", "601" }, "--warmup-seconds: 601 is not from 0 to 600")]
    [InlineData(new[] { "fuzz", "--frames", "10", "extra" }, "Unrecognized command or argument 'extra'.")]
    [InlineData(new[] { "fuzz", "--give-up-at-level", "3" }, "Unrecognized command or argument '--give-up-at-level'.")]
    public void A_bad_command_line_gets_the_usage_and_exit_code_2(string[] args, string message)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = Commands.Run(args, output, errors);

        Assert.Equal(Commands.UsageExit, code);
        Assert.Contains("Downdraft.Bench: " + message, errors.ToString(), StringComparison.Ordinal);
        Assert.Contains("Usage: Downdraft.Bench", errors.ToString(), StringComparison.Ordinal);
        // Lines of a .NET stack trace start with this text, so its absence shows that no exception
        // was dumped.
        Assert.DoesNotContain("   at ", errors.ToString(), StringComparison.Ordinal);
        Assert.Empty(output.ToString());
    }

    /// <summary>
    /// Rows that leave the option out pin its default, which differs by command: 10,000 rounds for
    /// soak, 50 for autoplay. The "-4" row shows that a leading minus is read as a value, not as
    /// another option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "soak" }, "--rounds", 10_000)]
    [InlineData(new[] { "soak", "--rounds", "12" }, "--rounds", 12)]
    [InlineData(new[] { "soak", "--rounds=12" }, "--rounds", 12)]
    [InlineData(new[] { "autoplay" }, "--rounds", 50)]
    [InlineData(new[] { "fuzz", "--seed", "-4" }, "--seed", -4)]
    public void A_good_command_line_reads_its_values_and_defaults(string[] args, string option, int value)
    {
        var parsed = Commands.Parse(args);

        Assert.Empty(parsed.Errors);
        Assert.Equal(value, parsed.GetValue<int>(option));
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--filter", "*" }, false)]
    [InlineData(new[] { "soak" }, true)]
    [InlineData(new[] { "fuzz", "--frames", "3" }, true)]
    public void Only_its_own_commands_are_read_here_the_rest_go_to_the_benchmarks(string[] args, bool handled) =>
        Assert.Equal(handled, Commands.Handles(args));
}
