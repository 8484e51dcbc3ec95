using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// The host's own notes about devices (sound card, gamepad, window, clips it cannot draw). They go
/// to the log file and the console but not through the engine's log, so a trace holds only what
/// the game did and a headless replay of a windowed session traces the same lines.
/// </summary>
public sealed class HostLog(Action<LogLevel, string> sink)
{
    private readonly HashSet<string> warned = [];

    public void Write(LogLevel level, string text) => sink(level, text);

    public void Info(string text) => sink(LogLevel.Information, text);

    public void Warning(string text) => sink(LogLevel.Warning, text);

    public void Error(string text) => sink(LogLevel.Error, text);

    /// <summary>Warns the first time a key is seen; repeats of the same fault stay quiet.</summary>
    public void WarnOnce(string key, string text)
    {
        if (warned.Add(key))
        {
            sink(LogLevel.Warning, text);
        }
    }
}
