/*
 * Covers ScriptParser in both directions: text into settings and commands, and ToLine back into
 * text that parses to the same value. Settings such as screen and seed land in the script's own
 * properties, while commands stay in order in Commands, each with the line it came from. Faults
 * arrive as ScriptException. Where commands are compared with ones built by hand, Line is first
 * set to 0, because the hand-built ones carry no line and the records compare by value.
 */
using System.Numerics;
using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Scripting;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Tests.Desktop;

public class ScriptParserTests
{
    [Fact]
    public void A_script_reads_into_its_settings_and_commands()
    {
        // The raw literal drops the indentation of its closing quotes, so the parser sees each
        // line from its first character.
        var script = ScriptParser.Parse("""
            # a comment, then a blank line

            screen 640x960
            seed 42
            debug on
            localtime 2026-03-04T05:06:07
            wait 1.5
            frames 3
            await CHUTE_OPEN
            await hazard_hit 2.5
            press
            press 10 20.5
            move 11 21
            release
            touch 2 down 5 6
            touch 2 move 7 8
            touch 2 up
            keydown Escape
            key escape
            focus lost
            focus gained
            dump Canvas/HUD/Score Label
            screenshot out/shot one.png
            tick 1.25 0.016
            quit
            """, "test.txt");

        Assert.Equal(new ScreenSize(640, 960), script.Screen);
        Assert.Equal(42, script.Seed);
        Assert.True(script.Debug);
        Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7), script.LocalStart);
        // A bare await gets 10 seconds. Event and key names match in any case (hazard_hit,
        // escape), key alone means the key goes up, and a dump path or a screenshot name keeps its
        // spaces.
        ScriptCommand[] expected =
        [
            new ScriptCommand.Wait(1.5),
            new ScriptCommand.Frames(3),
            new ScriptCommand.Await(SimpleEvent.CHUTE_OPEN, 10),
            new ScriptCommand.Await(SimpleEvent.HAZARD_HIT, 2.5),
            new ScriptCommand.Press(null),
            new ScriptCommand.Press(new Vector2(10, 20.5f)),
            new ScriptCommand.Move(new Vector2(11, 21)),
            new ScriptCommand.Release(null),
            new ScriptCommand.Touch(2, TouchAction.Down, new Vector2(5, 6)),
            new ScriptCommand.Touch(2, TouchAction.Move, new Vector2(7, 8)),
            new ScriptCommand.Touch(2, TouchAction.Up, null),
            new ScriptCommand.KeyDown(Key.Escape),
            new ScriptCommand.KeyUp(Key.Escape),
            new ScriptCommand.Focus(false),
            new ScriptCommand.Focus(true),
            new ScriptCommand.Dump("Canvas/HUD/Score Label"),
            new ScriptCommand.Screenshot("out/shot one.png"),
            new ScriptCommand.Tick(1.25, 0.016),
            new ScriptCommand.Quit(),
        ];
        Assert.Equal(expected, script.Commands.Select(c => c with { Line = 0 }));
        // Lines count from 1 and include comments and blanks: the comment is 1, the blank 2, the
        // four settings 3 to 6, so the first wait is on 7.
        Assert.Equal(7, script.Commands[0].Line);
        Assert.IsType<ScriptCommand.Screenshot>(script.FirstWindowOnlyCommand);
    }

    [Theory]
    [InlineData("jump", 1, "unknown command")]
    [InlineData("frames 1\nwait", 2, "wait: write wait SECONDS")]
    [InlineData("wait -1", 1, "'-1' is not a number of seconds")]
    [InlineData("wait NaN", 1, "is not a number of seconds")]
    [InlineData("frames 1.5", 1, "'1.5' is not a whole number")]
    [InlineData("await NO_SUCH_EVENT", 1, "no event is named 'NO_SUCH_EVENT'")]
    [InlineData("await 4", 1, "no event is named '4'")]
    [InlineData("await GAME_START 1 2", 1, "write await EVENT [SECONDS]")]
    [InlineData("press 10", 1, "write press [X Y]")]
    [InlineData("move 1", 1, "write move X Y")]
    [InlineData("touch 1 sideways", 1, "'sideways' is not down, up or move")]
    [InlineData("touch 1 move", 1, "a move needs a position")]
    [InlineData("touch x down", 1, "'x' is not a whole number")]
    [InlineData("key 3", 1, "no key is named '3'")]
    [InlineData("key None", 1, "no key is named 'None'")]
    [InlineData("focus away", 1, "neither 'lost' nor 'gained'")]
    [InlineData("dump", 1, "write dump OBJECT-PATH")]
    [InlineData("quit now", 1, "write quit")]
    [InlineData("screen 100", 1, "is not a size")]
    [InlineData("debug maybe", 1, "neither 'on' nor 'off'")]
    [InlineData("localtime soon", 1, "is not a date and time")]
    [InlineData("frames 1\n\n# note\nseed 3", 4, "'seed' is a setting and must come before")]
    [InlineData("seed 1\nseed 2", 2, "'seed' is set twice")]
    [InlineData("tick 1e300 1e300", 1, "tick: '1e300' seconds is more than the 1000000 s")]
    [InlineData("tick 1 1000000.5", 1, "tick: '1000000.5' seconds is more than")]
    [InlineData("wait 1000001", 1, "wait: '1000001' seconds is more than")]
    [InlineData("await GAME_START 1e10", 1, "await: '1e10' seconds is more than")]
    [InlineData("localtime 9999-12-31T23:59:59", 1, "localtime: '9999-12-31T23:59:59' is outside the years 1900 to 2999")]
    [InlineData("localtime 0001-01-01T00:00:00", 1, "is outside the years 1900 to 2999")]
    public void A_fault_names_the_file_and_line(string text, int line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text, "play.txt"));

        Assert.StartsWith($"play.txt:{line}: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// These values are the last ones accepted; the fault table above holds values beyond them,
    /// such as 1000001 seconds.
    /// </summary>
    [Theory]
    [InlineData("wait 1000000")]
    [InlineData("tick 1000000 1000000")]
    [InlineData("await GAME_START 1000000")]
    [InlineData("localtime 2999-12-31T23:59:59")]
    [InlineData("localtime 1900-01-01T00:00:00")]
    public void The_bounds_themselves_are_allowed(string text)
    {
        // The comparison is on text, so ToLine must give the limit back in the same plain digits
        // and not in exponent form.
        var script = ScriptParser.Parse(text, "edge.txt");

        // Settings are taken out of the commands into the script's own fields.
        Assert.Equal(text, script.LocalStart is { } start ? new ScriptCommand.LocalTimeSetting(start).ToLine() : Assert.Single(script.Commands).ToLine());
    }

    /// <summary>
    /// The rows fail at different points: reading a number, which the trailing x spoils, looking up
    /// a command, and looking up a key. Each of these messages has to shorten its quote.
    /// </summary>
    public static TheoryData<string, string> LongLines => new()
    {
        // a line with a word of a million characters, the part of the message before the quote
        { "wait " + new string('7', 1_000_000) + "x", "long.txt:1: wait: '" },
        { new string('j', 1_000_000), "long.txt:1: " },
        { "key " + new string('K', 1_000_000), "long.txt:1: key: no key is named '" },
    };

    [Theory]
    [MemberData(nameof(LongLines))]
    public void A_message_quotes_at_most_200_characters_of_a_line(string text, string start)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text, "long.txt"));

        Assert.StartsWith(start, e.Message);
        // Allows for the fixed start, the longest quote and 200 characters of other wording. A
        // message that quoted the whole word would run past a million.
        Assert.InRange(e.Message.Length, start.Length, start.Length + ScriptException.MaxQuoted + 200);
        Assert.Contains("…", e.Message);
    }

    [Fact]
    public void A_script_must_be_a_regular_file_of_at_most_16_MB()
    {
        using var folder = new TempFolder();
        var big = folder.File("big.txt");
        using (var file = File.Create(big))
        {
            // SetLength gives the file its size without any content being written. The limit is 16
            // × 1024 × 1024 = 16777216 bytes, and this is one more.
            file.SetLength(ScriptParser.MaxFileBytes + 1);
        }

        // /dev/zero never ends, so the kind of file must be checked before reading, or the call
        // would not come to an end. Windows has no such path, so a folder is used there.
        var device = Assert.Throws<ScriptException>(() => ScriptParser.ParseFile(OperatingSystem.IsWindows() ? folder.Path : "/dev/zero"));
        var large = Assert.Throws<ScriptException>(() => ScriptParser.ParseFile(big));

        Assert.Contains("a script must be a regular file, and this is a", device.Message);
        Assert.Equal($"{big}: the script is 16777217 bytes long; a script is at most 16777216 bytes (16 MB)", large.Message);
    }

    [Fact]
    public void Windows_line_ends_are_read_too()
    {
        // A \r left on a line would become part of its last word, as in "2\r" or "quit\r".
        var script = ScriptParser.Parse("frames 2\r\nquit\r\n", "crlf.txt");

        Assert.Equal([new ScriptCommand.Frames(2), new ScriptCommand.Quit()], script.Commands.Select(c => c with { Line = 0 }));
    }

    [Fact]
    public void A_missing_file_is_a_clear_fault()
    {
        // A failure to open the file must also come as a ScriptException, and its message has no
        // line number because no line was read.
        var e = Assert.Throws<ScriptException>(() => ScriptParser.ParseFile("/nonexistent/dir/script.txt"));

        Assert.StartsWith("/nonexistent/dir/script.txt: cannot read the script", e.Message);
    }

    /// <summary>
    /// The values are ones that are easy to lose in writing: a third as a float and
    /// 12.345678901234567 need all their digits, a null position must stay absent, and D7 must not
    /// come out as a bare digit, which the parser refuses as a key name.
    /// </summary>
    public static TheoryData<ScriptCommand> Commands =>
    [
        new ScriptCommand.Wait(0.1),
        new ScriptCommand.Frames(7),
        new ScriptCommand.Await(SimpleEvent.LEVEL_COMPLETED_TRIGGERED, 3),
        new ScriptCommand.Press(new Vector2(0.1f, 1919.9f)),
        new ScriptCommand.Press(null),
        new ScriptCommand.Release(new Vector2(1f / 3f, 2f / 3f)),
        new ScriptCommand.Move(new Vector2(540, 960)),
        new ScriptCommand.Touch(3, TouchAction.Move, new Vector2(1, 2)),
        new ScriptCommand.Touch(1, TouchAction.Up, null),
        new ScriptCommand.KeyUp(Key.GamepadStart),
        new ScriptCommand.KeyDown(Key.D7),
        new ScriptCommand.Focus(false),
        new ScriptCommand.Dump("Canvas/Panel"),
        new ScriptCommand.Tick(12.345678901234567, 1.0 / 60.0),
        new ScriptCommand.Quit(),
    ];

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_command_written_out_reads_back_the_same(ScriptCommand command)
    {
        var read = ScriptParser.Parse(command.ToLine(), "round.txt").Commands.Single();

        Assert.Equal(command, read with { Line = 0 });
    }

    [Fact]
    public void Settings_written_out_read_back_the_same()
    {
        // The 123 milliseconds check that the fraction of a second is written out and read back.
        var start = new DateTime(2026, 5, 6, 7, 8, 9, 123, DateTimeKind.Local);
        var text = string.Join('\n', new ScriptCommand[]
        {
            new ScriptCommand.ScreenSetting(new ScreenSize(1536, 2048)),
            new ScriptCommand.SeedSetting(-5),
            new ScriptCommand.DebugSetting(false),
            new ScriptCommand.LocalTimeSetting(start),
        }.Select(c => c.ToLine()));

        var script = ScriptParser.Parse(text, "settings.txt");

        Assert.Equal(new ScreenSize(1536, 2048), script.Screen);
        Assert.Equal(-5, script.Seed);
        Assert.False(script.Debug);
        // DateTime equality compares ticks only, so the Local kind plays no part in this check.
        Assert.Equal(start, script.LocalStart);
        Assert.Empty(script.Commands);
    }
}
