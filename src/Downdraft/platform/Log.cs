namespace Downdraft.Platform;

/// <summary>
/// The engine's log. It is static on purpose: the event bus and every component write to it,
/// and it is the one sink the host and the tests listen to. Lines go to every listener in the
/// order they were added; the console listener is added by the host, not here, so library code
/// and tests stay quiet unless someone asks.
/// </summary>
public static class Log
{
    private static Action<LogLevel, string>[] listeners = [];

    /// <summary>Called at each line, before it reaches the listeners; the host's trace uses it.</summary>
    public static Action<LogLevel, string>? Observer { get; set; }

    public static void Info(string text) => Write(LogLevel.Information, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        Observer?.Invoke(level, text);
        foreach (var listener in listeners)
        {
            listener(level, text);
        }
    }

    /// <summary>Adds a listener; disposing the result removes it again.</summary>
    public static IDisposable AddListener(Action<LogLevel, string> listener)
    {
        listeners = [.. listeners, listener];
        return new Subscription(listener);
    }

    internal static void RemoveListener(Action<LogLevel, string> listener)
    {
        var index = Array.IndexOf(listeners, listener);
        if (index >= 0)
        {
            listeners = [.. listeners[..index], .. listeners[(index + 1)..]];
        }
    }

    /// <summary>Drops every listener and the observer; only tests call it.</summary>
    internal static void ResetForTests()
    {
        listeners = [];
        Observer = null;
    }

    private sealed class Subscription(Action<LogLevel, string> listener) : IDisposable
    {
        public void Dispose() => RemoveListener(listener);
    }
}
