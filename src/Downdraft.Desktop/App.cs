using Downdraft.Desktop.Audio;
using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Devices;
using Downdraft.Desktop.Hosting;
using Downdraft.Desktop.Scripting;
using Downdraft.Platform;
using Downdraft.Score;

namespace Downdraft.Desktop;

/// <summary>
/// The executable: reads the command line, opens the log, builds the run and runs it with or
/// without a window. Faults the user can fix (a bad option, a bad script, a broken asset) end
/// with one clear line; anything else is logged with its stack trace, the stored settings are
/// saved, and the process exits non-zero saying where the log is.
/// </summary>
public static class App
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLineParser.Parse(args);
        if (parsed.Options is not { } options)
        {
            (parsed.OutputIsError ? stderr : stdout).WriteLine(parsed.Output);
            return parsed.ExitCode;
        }

        Script? script = null;
        try
        {
            if (options.ScriptPath is { } scriptPath)
            {
                script = ScriptParser.ParseFile(scriptPath);
                if (options.Headless && script.FirstWindowOnlyCommand is { } windowOnly)
                {
                    throw ScriptException.At(script.Source, windowOnly.Line, "a screenshot needs a window; run without --headless");
                }
            }
            else if (options.Headless && !options.Autoplay && options.ReplayPath is null)
            {
                stderr.WriteLine("downdraft: --headless needs --script FILE (or --autoplay or --replay FILE) to say what to do");
                return ExitCodes.Usage;
            }
        }
        catch (ScriptException e)
        {
            stderr.WriteLine("downdraft: " + e.Message);
            return ExitCodes.Failure;
        }

        var dataDir = options.DataDir ?? DataFolder.Default();
        if (PathProblem(options, dataDir) is { } pathProblem)
        {
            stderr.WriteLine("downdraft: " + pathProblem + Environment.NewLine + Environment.NewLine + CommandLineParser.Usage);
            return ExitCodes.Usage;
        }

        if (ScreenshotOnDataFile(script, dataDir) is { } shot)
        {
            stderr.WriteLine("downdraft: " + shot);
            return ExitCodes.Failure;
        }

        // A headless run keeps settings in a file only when told where, so a scripted run never
        // touches a player's progress (nor their log) and starts from nothing unless asked otherwise.
        var writesNothing = options.Headless && options.DataDir is null;
        using var dataFolder = writesNothing ? DataFolderLock.ReadOnly(dataDir) : DataFolderLock.Acquire(dataDir);
        using var logFile = dataFolder.MayWrite ? LogFile.Open(dataDir, stderr) : LogFile.ConsoleOnly(stderr);
        // Scripts and tests read a headless run's console, so it keeps every line.
        logFile.ConsoleLevel = options.Headless || options.Verbose ? LogLevel.Information : LogLevel.Warning;
        logFile.WriteToFile(LogLevel.Information, $"{CommandLineParser.Version} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription})");
        using var logListener = Log.AddListener(logFile.Write);
        var hostLog = new HostLog(logFile.Write);
        if (dataFolder.TakenByAnotherCopy)
        {
            logFile.Write(LogLevel.Warning, $"another copy is using the folder {dataFolder.Folder}; this one keeps its records in memory and saves nothing");
        }

        IStoredSettings settings = writesNothing ? new MemorySettings() : new FileSettings(dataFolder, StoredRecordKinds.All);
        try
        {
            return options.Headless
                ? RunHeadless(options, script, settings, dataFolder, stdout)
                : WindowRunner.Run(options, script, settings, dataFolder, hostLog, stdout);
        }
        catch (ScriptException e)
        {
            stderr.WriteLine("downdraft: " + e.Message);
            return ExitCodes.Failure;
        }
        catch (HostStartException e)
        {
            stderr.WriteLine("downdraft: " + e.Message);
            return ExitCodes.Failure;
        }
        catch (Exception e) when (e is AssetDataException or InvalidDataException)
        {
            // The asset catalog names the file and the fault; that line is the whole answer.
            logFile.WriteToFile(LogLevel.Error, e.Message);
            stderr.WriteLine("downdraft: " + e.Message);
            return ExitCodes.Failure;
        }
        catch (Exception e)
        {
            logFile.WriteToFile(LogLevel.Error, "unhandled " + e);
            SaveQuietly(settings, logFile);
            stderr.WriteLine(logFile.Path is { } path
                ? $"downdraft stopped after an error; the log is at {path}"
                : "downdraft stopped after an error; see the lines above");
            return ExitCodes.Failure;
        }
    }

    private static int RunHeadless(HostOptions options, Script? script, IStoredSettings settings, DataFolderLock dataFolder, TextWriter stdout)
    {
        var clock = new SteppedClock(script?.LocalStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
        // Given a data folder, a headless run keeps the host preferences there as a window run does.
        var prefsPath = options.DataDir is null ? null : Path.Combine(dataFolder.Folder, HostPreferences.FileName);
        using var run = new HostRun(options, script, settings, clock, windowed: false, dataFolder, prefsPath);
        var engine = run.Engine;
        // Nothing reads what a headless run played, and an autoplayed one may go on for hours.
        run.UseDevices(new RecordingAudioOutput(() => engine.Time.time) { KeepsHistory = false }, new RecordingVibration { KeepsHistory = false });
        if (options.Autoplay)
        {
            AttachAutoplay(run.Session);
        }

        if (!run.Start())
        {
            // The replay's fault has been told; a headless run has nothing else to do.
            return ExitCodes.Failure;
        }

        using var runner = script is null ? null : new ScriptRunner(script, run.Session, stdout, null, clock.FrameSeconds);
        HeadlessRunner.Run(run.Session, runner, run.Replays, stopWhenWatched: options.ReplayPath is not null);
        settings.Save();
        return ExitCodes.Ok;
    }

    /// <summary>A data folder that cannot be one, or an output aimed at one of its files: usage faults, found before anything is made.</summary>
    private static string? PathProblem(HostOptions options, string dataDir)
    {
        if (options.DataDir is { } given && PathChecks.DataDirProblem(given) is { } folderProblem)
        {
            return "--data-dir: " + folderProblem;
        }

        if (options.TracePath is { } trace && PathChecks.OutputProblem(trace, "trace", dataDir) is { } traceProblem)
        {
            return "--trace: " + traceProblem;
        }

        return options.RecordPath is { } record && PathChecks.OutputProblem(record, "recording", dataDir) is { } recordProblem
            ? "--record: " + recordProblem
            : null;
    }

    /// <summary>A script's screenshot that would write over one of the data folder's files, as a fault of its line.</summary>
    private static string? ScreenshotOnDataFile(Script? script, string dataDir)
    {
        foreach (var shot in script?.Commands.OfType<ScriptCommand.Screenshot>() ?? [])
        {
            if (PathChecks.OutputProblem(shot.File, "screenshot", dataDir) is { } problem)
            {
                return ScriptException.At(script!.Source, shot.Line, "screenshot: " + problem).Message;
            }
        }

        return null;
    }

    internal static void AttachAutoplay(HostSession session) => session.FrameStarting += GameSetup.CreateAutoplayer(session);

    private static void SaveQuietly(IStoredSettings settings, LogFile log)
    {
        try
        {
            settings.Save();
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, "could not save the stored settings: " + e.Message);
        }
    }
}
