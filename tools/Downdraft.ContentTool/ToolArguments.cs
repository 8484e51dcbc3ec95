using System.CommandLine;

namespace Downdraft.ContentTool;

/// <summary>A parsed command line: the command and where its output goes.</summary>
public sealed record ToolArguments(string Command, string OutputPath)
{
    public const string Usage = """
        usage: Downdraft.ContentTool <command> [--out PATH]
          audio    writes the game's sound files (default folder: assets/audio)
          splash   writes the splash clip (default file: assets/video/splash.webp)
          icon     writes the icon's sizes, .ico and .icns from assets/icon/downdraft.svg (default folder: out/icon)
        """;

    /// <summary>The command of <c>--help</c>: print the usage and stop.</summary>
    public const string HelpCommand = "help";

    /// <summary>Reads the command line; throws <see cref="UsageException"/> with every fault it finds, one a line.</summary>
    public static ToolArguments Parse(IReadOnlyList<string> args)
    {
        var audioOut = Output(Path.Combine("assets", "audio"));
        var splashOut = Output(Path.Combine("assets", "video", "splash.webp"));
        var iconOut = Output(Path.Combine("out", "icon"));
        var root = new RootCommand("Downdraft's content tool")
        {
            new Command("audio", "writes the game's sound files") { audioOut },
            new Command("splash", "writes the splash clip") { splashOut },
            new Command("icon", "writes the icon's sizes, .ico and .icns from assets/icon/downdraft.svg") { iconOut },
        };

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            throw new UsageException(string.Join(Environment.NewLine, result.Errors.Select(e => e.Message)));
        }

        if (result.Action is System.CommandLine.Help.HelpAction)
        {
            return new ToolArguments(HelpCommand, "");
        }

        var command = result.CommandResult.Command.Name;
        return command switch
        {
            "audio" => new ToolArguments(command, result.GetValue(audioOut)!),
            "splash" => new ToolArguments(command, result.GetValue(splashOut)!),
            "icon" => new ToolArguments(command, result.GetValue(iconOut)!),
            _ => throw new UsageException("no command given"),
        };
    }

    private static Option<string> Output(string fallback)
    {
        var option = new Option<string>("--out") { DefaultValueFactory = _ => fallback, Description = "where the output goes" };
        option.Validators.Add(r =>
        {
            // An option name where the path should be is a slip, not a file to write.
            if (r.Tokens.Count > 0 && r.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
            {
                r.AddError("--out needs a path after it");
            }
        });
        return option;
    }
}
