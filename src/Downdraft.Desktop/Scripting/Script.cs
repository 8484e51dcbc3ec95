/*
 * Separates the settings in a list of parsed commands from the commands to be run, so that a host
 * can read the settings up front and a runner can step through the rest by index.
 */
using Downdraft.Desktop.CommandLine;

namespace Downdraft.Desktop.Scripting;

/// <summary>A parsed script: its settings and the commands that run, in order.</summary>
public sealed class Script
{
    /// <summary>
    /// A repeated setting would silently replace the earlier one here; it is ScriptParser that
    /// refuses repeats and settings placed late.
    /// </summary>
    public Script(string source, IReadOnlyList<ScriptCommand> commands)
    {
        Source = source;
        var runs = new List<ScriptCommand>();
        foreach (var command in commands)
        {
            switch (command)
            {
                case ScriptCommand.ScreenSetting s:
                    Screen = s.Size;
                    break;
                case ScriptCommand.SeedSetting s:
                    Seed = s.Seed;
                    break;
                case ScriptCommand.DebugSetting s:
                    Debug = s.On;
                    break;
                case ScriptCommand.LocalTimeSetting s:
                    LocalStart = s.Start;
                    break;
                default:
                    runs.Add(command);
                    break;
            }
        }

        Commands = runs;
    }

    /// <summary>The file name, for messages.</summary>
    public string Source { get; }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>
    /// Null means the script does not set it, as with the three settings below, so "debug off"
    /// (false) differs from no debug line.
    /// </summary>
    public ScreenSize? Screen { get; }

    public int? Seed { get; }

    public bool? Debug { get; }

    public DateTime? LocalStart { get; }

    /// <summary>The first command that needs a window, if any.</summary>
    public ScriptCommand? FirstWindowOnlyCommand => Commands.FirstOrDefault(c => c is ScriptCommand.Screenshot);
}
