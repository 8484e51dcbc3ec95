namespace Downdraft.Platform;

/// <summary>One line of the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);
