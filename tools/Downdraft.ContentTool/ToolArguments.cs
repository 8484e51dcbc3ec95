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

    public static ToolArguments Parse(IReadOnlyList<string> args)
    {
        if (args.Count == 0)
        {
            throw new UsageException("no command given");
        }

        string command = args[0];
        string output = command switch
        {
            "audio" => Path.Combine("assets", "audio"),
            "splash" => Path.Combine("assets", "video", "splash.webp"),
            "icon" => Path.Combine("out", "icon"),
            _ => throw new UsageException($"unknown command \"{command}\""),
        };
        for (int i = 1; i < args.Count; i++)
        {
            if (args[i] != "--out")
            {
                throw new UsageException($"unknown option \"{args[i]}\" for {command}");
            }

            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                throw new UsageException("--out needs a path after it");
            }

            output = args[++i];
        }
        return new ToolArguments(command, output);
    }
}
