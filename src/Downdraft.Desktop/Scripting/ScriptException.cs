namespace Downdraft.Desktop.Scripting;

/// <summary>A script that cannot be read or cannot go on; the message names the file and line.</summary>
public sealed class ScriptException(string message) : Exception(message)
{
    /// <summary>The most of a script's text a message quotes: a line may be megabytes long.</summary>
    public const int MaxQuoted = 200;

    public static ScriptException At(string source, int line, string problem) => new($"{source}:{line}: {problem}");

    /// <summary>The text as a message shows it: its first <see cref="MaxQuoted"/> characters, and "…" when there is more.</summary>
    public static string Quote(string text) => text.Length <= MaxQuoted ? text : string.Concat(text.AsSpan(0, MaxQuoted), "…");
}
