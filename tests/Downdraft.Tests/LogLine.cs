using Downdraft.Platform;

namespace Downdraft.Tests;

/// <summary>One line of the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);
