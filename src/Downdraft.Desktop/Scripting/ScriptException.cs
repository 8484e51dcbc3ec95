namespace Downdraft.Desktop.Scripting;

/// <summary>A script that cannot be read or cannot go on; the message names the file and line.</summary>
public sealed class ScriptException(string message) : Exception(message)
{
    public static ScriptException At(string source, int line, string problem) => new($"{source}:{line}: {problem}");
}
