/*
 * Subscribes to the log when constructed and stores the lines in the order they arrive, until
 * Dispose ends the subscription.
 */
using Downdraft.Platform;

namespace Downdraft.Tests;

/// <summary>The lines written to the log while this capture is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable subscription;
    private readonly List<LogLine> lines = [];

    public LogCapture()
    {
        subscription = Log.AddListener((level, text) => lines.Add(new LogLine(level, text)));
    }

    /// <summary>
    /// A live view: later lines appear in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<LogLine> Lines => lines;

    public IEnumerable<string> TextsAt(LogLevel level) => lines.Where(l => l.Level == level).Select(l => l.Text);

    public void Clear() => lines.Clear();

    public void Dispose() => subscription.Dispose();
}
