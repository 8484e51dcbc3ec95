using System.Globalization;
using Downdraft.Platform;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// Where log lines end up: the console (standard error, so standard output stays for what a
/// script prints) and <c>downdraft.log</c> in the data folder. The previous run's log is kept
/// beside it as <c>downdraft.previous.log</c>. A write that fails (a full disk) never stops the
/// game: the console says so once and the log goes on there alone.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "downdraft.log";
    public const string PreviousFileName = "downdraft.previous.log";

    private readonly object gate = new();
    private readonly TextWriter console;
    private TextWriter? file;

    private LogFile(string? path, TextWriter? file, TextWriter console)
    {
        Path = path;
        this.file = file;
        this.console = console;
    }

    /// <summary>The log file, or null when the folder could not be written or is not this process's to write.</summary>
    public string? Path { get; }

    /// <summary>A log on the console alone: a run that must leave the data folder as it is.</summary>
    public static LogFile ConsoleOnly(TextWriter console) => new(null, null, console);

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
                WriteToConsole($"[{Tag(level)}] {text}");
            }

            WriteToFile(level, text);
        }
    }

    /// <summary>A line for the file alone: a stack trace, when the console gets one short line instead.</summary>
    public void WriteToFile(LogLevel level, string text)
    {
        lock (gate)
        {
            if (file is null)
            {
                return;
            }

            try
            {
                file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{Tag(level)}] {text}"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk: the lines written so far stay; later ones go to the console alone.
                var broken = file;
                file = null;
                CloseQuietly(broken);
                WriteToConsole($"[warning] cannot write the log file {Path} ({e.Message}); logging to the console only");
            }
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
            CloseQuietly(file);
            file = null;
        }
    }

    // Standard error itself may be a full disk or a closed pipe; the game plays on regardless.
    private void WriteToConsole(string line)
    {
        try
        {
            console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere left to say it.
        }
    }

    private static void CloseQuietly(TextWriter? writer)
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Its buffer could not reach the disk either; what is there stays.
        }
    }
}
