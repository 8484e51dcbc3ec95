/*
 * Checks CommandLineParser.Parse, a static call that turns an argument list into one result. A
 * good line gives Options and exit code 0. Help, version and mistakes give null Options with
 * Output text, and OutputIsError tells an answer from a complaint. The tests hand over literal
 * arrays and share no state, so they can run in any order.
 */
using Downdraft.Desktop;
using Downdraft.Desktop.CommandLine;

namespace Downdraft.Tests.Desktop;

public class CommandLineParserTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Values come both as the next argument and after an equals sign. The seed shows that a
        // value may itself begin with a dash: "-12" is read as a number, not as an unknown option.
        var parsed = CommandLineParser.Parse([
            "--screen", "640x960", "--fullscreen", "--data-dir=/tmp/d", "--seed", "-12", "--debug", "--mute",
            "--reduce-motion", "--headless", "--script", "s.txt", "--record=r.txt", "--trace", "t.jsonl", "--autoplay", "--demo", "--verbose",
            "--replay=best.replay",
        ]);

        Assert.Equal(0, parsed.ExitCode);
        // The whole options object is compared by value, so a switch that also set some other
        // property would fail here too.
        Assert.Equal(new HostOptions
        {
            Screen = new ScreenSize(640, 960),
            Fullscreen = true,
            DataDir = "/tmp/d",
            Seed = -12,
            Debug = true,
            Mute = true,
            ReduceMotion = true,
            Headless = true,
            ScriptPath = "s.txt",
            RecordPath = "r.txt",
            TracePath = "t.jsonl",
            ReplayPath = "best.replay",
            Autoplay = true,
            Demo = true,
            Verbose = true,
        }, parsed.Options);
    }

    [Fact]
    public void Nothing_given_leaves_every_choice_open()
    {
        // Null means "not given", which lets a caller tell an absent --fullscreen from an explicit
        // choice. Headless has no such third state and is plainly false.
        var options = CommandLineParser.Parse([]).Options!;

        Assert.Null(options.Screen);
        Assert.Null(options.Fullscreen);
        Assert.Null(options.Seed);
        Assert.False(options.Headless);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--version")]
    public void Help_and_version_answer_and_exit_zero(string arg)
    {
        // The unknown --nonsense stands after the answering option and must not turn the result
        // into a usage error.
        var parsed = CommandLineParser.Parse(["--debug", arg, "--nonsense"]);

        Assert.Null(parsed.Options);
        Assert.Equal(ExitCodes.Ok, parsed.ExitCode);
        Assert.False(parsed.OutputIsError);
        Assert.Contains(arg == "--version" ? "downdraft 0." : "--screen WxH", parsed.Output);
    }

    /// <summary>
    /// "--screen --debug" shows that a following option is not swallowed as the value, while
    /// "--measure-frames -1" does get as far as the number check. 99999999999 is too big for a
    /// 32-bit integer and is reported like text that is no number. The fullscreen and windowed
    /// clash is tried in both orders.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--screen" }, "--screen needs a value")]
    [InlineData(new[] { "--screen", "--debug" }, "--screen needs a value")]
    [InlineData(new[] { "--screen", "1080by1920" }, "--screen: '1080by1920' is not a size")]
    [InlineData(new[] { "--screen", "8x8" }, "--screen: 8x8 is outside 16..8192")]
    [InlineData(new[] { "--screen=99999x100" }, "outside 16..8192")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed: '1.5' is not a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "is not a whole number")]
    [InlineData(new[] { "--debug=yes" }, "--debug takes no value")]
    [InlineData(new[] { "--reduce-motion=on" }, "--reduce-motion takes no value")]
    [InlineData(new[] { "--fullscreen", "--windowed" }, "--fullscreen and --windowed cannot both be given")]
    [InlineData(new[] { "--windowed", "--fullscreen" }, "cannot both be given")]
    [InlineData(new[] { "--script=" }, "--script needs a value")]
    [InlineData(new[] { "--replay" }, "--replay needs a value")]
    [InlineData(new[] { "--measure-frames", "-1" }, "--measure-frames: '-1' is not a whole number of frames")]
    [InlineData(new[] { "--measure-frames=2000000" }, "is not a whole number of frames from 0")]
    public void A_bad_command_line_says_what_is_wrong_shows_the_usage_and_exits_two(string[] args, string message)
    {
        var parsed = CommandLineParser.Parse(args);

        Assert.Null(parsed.Options);
        Assert.Equal(ExitCodes.Usage, parsed.ExitCode);
        Assert.True(parsed.OutputIsError);
        Assert.Contains(message, parsed.Output);
        Assert.Contains("Usage: downdraft", parsed.Output);
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("1200", 1200)]
    public void The_frame_measure_is_a_hidden_option(string value, int frames)
    {
        // Zero is a valid count, the lowest accepted. Hidden means that the option parses but the
        // usage text leaves it out.
        Assert.Equal(frames, CommandLineParser.Parse(["--measure-frames", value]).Options!.MeasureFrames);
        Assert.DoesNotContain("--measure-frames", CommandLineParser.Usage, StringComparison.Ordinal);
    }
}
