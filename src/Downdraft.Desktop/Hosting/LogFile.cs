using System.Globalization;
using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// Where log lines end up: the console (standard error, so standard output stays for what a
/// script prints) and <c>downdraft.log</c> in the data folder. The previous run's log is kept
/// beside it as <c>downdraft.previous.log</c>.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "downdraft.log";
    public const string PreviousFileName = "downdraft.previous.log";

    private readonly object gate = new();
    private readonly TextWriter? file;
    private readonly TextWriter console;

    private LogFile(string? path, TextWriter? file, TextWriter console)
    {
        Path = path;
        this.file = file;
        this.console = console;
    }

    /// <summary>The log file, or null when the folder could not be written.</summary>
    public string? Path { get; }

    /// <summary>Opens the log in <paramref name="folder"/>; when that fails the log goes to the console only, and says so.</summary>
    public static LogFile Open(string folder, TextWriter console)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path))
            {
                File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
            }

            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            return new LogFile(path, writer, console);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var log = new LogFile(null, null, console);
            log.Write(LogLevel.Warning, $"cannot write the log file {path} ({e.Message}); logging to the console only");
            return log;
        }
    }

    /// <summary>
    /// The least level the console shows; every line still goes to the file. A window run shows
    /// warnings and errors only, so the terminal it was started from stays quiet.
    /// </summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Information;

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            if (level >= ConsoleLevel)
            {
                console.WriteLine($"[{Tag(level)}] {text}");
            }

            WriteToFile(level, text);
        }
    }

    /// <summary>A line for the file alone: a stack trace, when the console gets one short line instead.</summary>
    public void WriteToFile(LogLevel level, string text)
    {
        lock (gate)
        {
            file?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{Tag(level)}] {text}"));
        }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
        }
    }
}
