/*
 * Builds the fault rows that the table test looks up by name and runs against the real executable.
 * A row's arrange step prepares files, mounts or another process in a FaultRun and returns the
 * command line; the executable then runs to its end, its exit code and error line are compared,
 * and the row's check reads what is left on disk. WrongRecord, NotAFile, Usage and BadScript each
 * fix the exit code and set-up that a family of rows shares. Arrange and check share state through
 * the FaultRun: its data folder, its Notes, and the undo list that runs backwards when the run is
 * disposed.
 */
using Downdraft.Desktop;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop.Faults;

/// <summary>
/// Rows of the fault table for the data folder, the scripts and the outputs: two copies on one
/// folder, a full disk, records of the wrong kind, odd files where data files go, paths that
/// cannot be used, and scripts that ask for too much.
/// </summary>
internal static class DataFaultCases
{
    // A player's records as the game writes them (a first launch long ago, a good best round).
    private static readonly Dictionary<string, string> GoodRecords = new()
    {
        ["highscore"] = "{\"int\":513}",
        ["highscoreDistance"] = "{\"float\":-9000}",
        ["score_build"] = "{\"int\":27}",
        ["totalPops"] = "{\"int\":0}",
    };

    /// <summary>
    /// Names become dictionary keys together with those of the asset rows, so a name used twice
    /// throws before a test can run. The expected text is an ordinal substring: for a failing exit
    /// code it must sit in the one line that starts with "downdraft: ", for Ok it may sit in any
    /// line. That is why fragments such as "' is a file, so '" are enough and the temp path can be
    /// left out.
    /// </summary>
    public static IEnumerable<FaultCase> All =>
    [
        new("a second copy on a held data folder", run => SecondCopy(run, lockingOff: false), ExitCodes.Ok, "[warning] another copy is using the folder", SecondCopySavedNothing),
        new("a second copy with the runtime's file locking off", run => SecondCopy(run, lockingOff: true), ExitCodes.Ok, "[warning] another copy is using the folder", SecondCopySavedNothing),
        new("a full disk under the data folder", FullDisk, ExitCodes.Ok, "[warning] cannot write the log file", PlayedOnWithoutSaving),
        WrongRecord("a best score stored as a float", "highscore", "{\"float\":500}", "\"highscore\" holds a float, and it must be an int"),
        WrongRecord("a best depth that is not a number", "highscoreDistance", "{\"float\":\"NaN\"}", "\"highscoreDistance\" holds the float NaN"),
        WrongRecord("a best depth of minus infinity", "highscoreDistance", "{\"float\":\"-Infinity\"}", "\"highscoreDistance\" holds the float -Infinity"),
        NotAFile("a named pipe as the settings file", MakeFifo, "settings.json' is not a regular file: it is a named pipe"),
        NotAFile("a folder as the settings file", path => Directory.CreateDirectory(Path.Combine(path, "inside")), "settings.json' is not a regular file: it is a folder"),
        NotAFile("a device as the settings file", path => File.CreateSymbolicLink(path, "/dev/zero"), "settings.json' is not a regular file: it is a character device"),
        Usage("a blank --data-dir", run => ["--headless", "--autoplay", "--data-dir", " "], "downdraft: --data-dir: a blank name is not a folder", _ => Assert.False(Directory.Exists(Path.Combine(AppContext.BaseDirectory, " ")))),
        Usage("a --data-dir that is a file", run => ["--headless", "--autoplay", "--data-dir", run.Write("a-file", "x")], "' is a file, not a folder", NothingMade),
        Usage("a --data-dir inside a file", run => ["--headless", "--autoplay", "--data-dir", Path.Combine(run.Write("a-file", "x"), "data")], "' is a file, so '", NothingMade),
        Usage("a --trace at the settings file", run => [.. run.Headless("quit\n"), "--trace", Path.Combine(run.Data, "settings.json")], "downdraft: --trace: '", NothingMade),
        Usage("a --record at the settings backup", run => [.. run.Headless("quit\n"), "--record", Path.Combine(run.Data, "settings.json.bak")], "downdraft: --record: '", NothingMade),
        Usage("a --trace at the log", run => [.. run.Headless("quit\n"), "--trace", Path.Combine(run.Data, "downdraft.log")], "one of the data folder's own files", NothingMade),
        new("a screenshot at the settings file", run => ["--script", run.Write("s.txt", $"wait 1\nscreenshot {Path.Combine(run.Data, "settings.json")}\nquit\n"), "--data-dir", run.Data], ExitCodes.Failure, "s.txt:2: screenshot: '", NothingMade),
        new("a --trace on a full device", run => [.. run.Headless("wait 10\nquit\n", autoplay: true), "--trace", "/dev/full"], ExitCodes.Failure, "downdraft: cannot write the trace file /dev/full"),
        new("a --script that is a device", run => ["--headless", "--script", "/dev/zero"], ExitCodes.Failure, "downdraft: /dev/zero: a script must be a regular file"),
        new("a --script over 16 MB", run => ["--headless", "--script", Sparse(run.File("big.txt"), (16 * 1024 * 1024) + 1)], ExitCodes.Failure, "big.txt: the script is 16777217 bytes long; a script is at most"),
        BadScript("a tick past any clock", "tick 1e300 1e300\n", "s.txt:1: tick: '1e300' seconds is more than the 1000000 s"),
        BadScript("a local time at the end of the calendar", "localtime 9999-12-31T23:59:59\nwait 1\n", "s.txt:1: localtime: '9999-12-31T23:59:59' is outside the years"),
        BadScript("a wait longer than the bound", "wait 1e7\n", "s.txt:1: wait: '1e7' seconds is more than the 1000000 s"),
        BadScript("an await longer than the bound", "await GAME_START 2147483648\n", "s.txt:1: await: '2147483648' seconds is more than"),
        new("a script line of 10 MB", run => run.Headless("wait " + new string('9', 10_000_000) + "x\n"), ExitCodes.Failure, "s.txt:1: wait: '999", QuotesLittle),
        new("a headless run without --data-dir", HeadlessInAPlayersHome, ExitCodes.Ok, null, PlayersFolderUntouched),
    ];

    /// <summary>
    /// One good record is swapped for a wrong one, and the game must warn, play on and end with Ok.
    /// The text "is damaged: " and the fault must stand together in one line. The check builds the
    /// expected content again from the same key and value, so RecordsWith has to give the same text
    /// on both calls.
    /// </summary>
    private static FaultCase WrongRecord(string name, string key, string value, string fault) =>
        new(name, run =>
        {
            run.WriteData("settings.json", RecordsWith(key, value));
            return run.Headless("wait 20\nquit\n", autoplay: true);
        }, ExitCodes.Ok, "is damaged: " + fault, (run, _) =>
        {
            // The player's records are kept aside whole, under a name nothing else takes.
            Assert.Equal(RecordsWith(key, value), File.ReadAllText(Assert.Single(Directory.GetFiles(run.Data, "settings.json.corrupt-*"))));
        });

    /// <summary>
    /// Works on a copy, so GoodRecords stays as it is for the other rows; a key already there is
    /// replaced, not doubled. Values go in unquoted and must be JSON already: key highscore with
    /// {"float":500} turns the entry {"int":513} into "highscore":{"float":500} and leaves the
    /// other three records alone.
    /// </summary>
    private static string RecordsWith(string key, string value) =>
        "{\"version\":1,\"values\":{"
        + string.Join(",", new Dictionary<string, string>(GoodRecords) { [key] = value }.Select(r => $"\"{r.Key}\":{r.Value}"))
        + "}}";

    /// <summary>
    /// The make action gets the full path of settings.json, where nothing exists yet, and must
    /// create the odd entry there itself. The data folder is made first because a pipe or a link
    /// needs its parent to exist.
    /// </summary>
    private static FaultCase NotAFile(string name, Action<string> make, string line) =>
        new(name, run =>
        {
            Directory.CreateDirectory(run.Data);
            make(Path.Combine(run.Data, "settings.json"));
            return run.Headless("wait 20\nquit\n", autoplay: true);
        }, ExitCodes.Ok, line, (run, _) =>
        {
            // Set aside, so the round's records were saved in a file of their own.
            Assert.Single(Directory.GetFileSystemEntries(run.Data, "settings.json.corrupt-*"));
            // Null is the answer for a regular file. This has to be asked before the read below,
            // since reading a pipe without a writer, or /dev/zero, would not come to an end.
            Assert.Null(FileNode.NotARegularFile(Path.Combine(run.Data, "settings.json")));
            Assert.Contains("\"highscore\"", File.ReadAllText(Path.Combine(run.Data, "settings.json")), StringComparison.Ordinal);
        });

    /// <summary>
    /// For command lines that are refused with the usage exit code. The usage text is looked for in
    /// the whole error output, while the row's own line must be in the "downdraft: " line; the
    /// check then gets the run alone, as the errors are dealt with here.
    /// </summary>
    private static FaultCase Usage(string name, Func<FaultRun, IEnumerable<string>> arrange, string line, Action<FaultRun> check) =>
        new(name, arrange, ExitCodes.Usage, line, (run, errors) =>
        {
            Assert.Contains("Usage: downdraft [options]", errors, StringComparison.Ordinal);
            check(run);
        });

    /// <summary>
    /// Headless writes the script as s.txt, which is why the expected texts start with "s.txt:1:",
    /// the file and the line of the faulty command.
    /// </summary>
    private static FaultCase BadScript(string name, string script, string line) =>
        new(name, run => run.Headless(script), ExitCodes.Failure, line);

    /// <summary>
    /// Fits the two-argument check of a FaultCase; the overload below fits the one-argument check
    /// that Usage takes.
    /// </summary>
    private static void NothingMade(FaultRun run, string errors) => NothingMade(run);

    /// <summary>
    /// The Data path is only a name until something makes the folder, so its absence shows that the
    /// refused run wrote nothing there. A row using this check must not call WriteData or make the
    /// folder in its arrange step.
    /// </summary>
    private static void NothingMade(FaultRun run) => Assert.False(Directory.Exists(run.Data), "the data folder was made for a run that was refused");

    /// <summary>
    /// Leaves a first copy running on the data folder and returns the arguments for a second one on
    /// the same folder. The order matters: start the first, wait for its line, take the snapshot,
    /// and only then let the second start.
    /// </summary>
    private static IEnumerable<string> SecondCopy(FaultRun run, bool lockingOff)
    {
        // The first copy sits in the menu: once it has printed, its start-up saves are done.
        var first = DesktopProcess.Start(["--headless", "--script", run.Write("first.txt", "await GAME_INITIALIZED 20\ndump Managers/Progression\nwait 100000\nquit\n"), "--data-dir", run.Data]);
        // Registered before the wait and the assertion, so the process is disposed of with the run
        // even when one of them throws.
        run.OnDispose(first.Dispose);
        // Arrange is synchronous, so this blocks; after 8 s without a line it throws a
        // TimeoutException and the row fails instead of hanging.
        first.NextLine().WaitAsync(TimeSpan.FromSeconds(8)).GetAwaiter().GetResult();
        Assert.False(first.HasExited, "the first copy ended before the second started");
        // The state before the second copy starts, kept for SecondCopySavedNothing to compare
        // with.
        run.Notes["settings"] = Listing(run.Data);
        run.Notes["log"] = File.ReadAllText(Path.Combine(run.Data, "downdraft.log"));
        if (lockingOff)
        {
            // The runtime's switch that turns the locks of FileShare off must not let the second in.
            run.Environment["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1";
        }

        // The NotAFile rows show that a shorter autoplayed run already saves a high score, so a
        // folder left unchanged after this one means that saving was held off.
        return run.Headless("wait 30\nquit\n", autoplay: true);
    }

    private static void SecondCopySavedNothing(FaultRun run, string errors)
    {
        // Every settings file as the first copy left it, and its log still its own.
        Assert.Equal(run.Notes["settings"], Listing(run.Data));
        Assert.False(File.Exists(Path.Combine(run.Data, "downdraft.previous.log")), "the second copy rotated the first one's log");
        // The warning that the row looks for belongs in the second copy's standard error and must
        // not turn up in the log that the first copy holds.
        Assert.DoesNotContain("another copy", File.ReadAllText(Path.Combine(run.Data, "downdraft.log")), StringComparison.Ordinal);
        // A prefix, not equality: the first copy is still running and may have added lines of its
        // own.
        Assert.StartsWith(run.Notes["log"], File.ReadAllText(Path.Combine(run.Data, "downdraft.log")), StringComparison.Ordinal);
    }

    /// <summary>The name and content of each settings file in the folder.</summary>
    private static string Listing(string folder) =>
        string.Join("\n", Directory.GetFiles(folder, "settings.json*").Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f) + ": " + File.ReadAllText(f)));

    /// <summary>
    /// Mounts a tiny file system over the data folder and fills it before the game starts, so the
    /// game's first write there already meets a full disk.
    /// </summary>
    private static IEnumerable<string> FullDisk(FaultRun run)
    {
        Directory.CreateDirectory(run.Data);
        // At 64 KiB there is room for at most 16 blocks of 4096 bytes, so filling it is quick.
        // Where mounting is not allowed the row is skipped, not failed.
        var (mounted, output) = ExternalTool.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", run.Data);
        if (!mounted)
        {
            Assert.Skip($"a small tmpfs cannot be mounted here (mount: {output}); the full disk is not tried");
        }

        // Registered only once the mount has succeeded. FaultRun runs its undo actions before it
        // deletes the temp folder, so the mount is gone by then; -l detaches it even if something
        // still has a file open there.
        run.OnDispose(() => ExternalTool.Run("umount", "-l", run.Data));
        using (var fill = new FileStream(Path.Combine(run.Data, "fill"), FileMode.Create))
        {
            var block = new byte[4096];
            try
            {
                // Ends only through the IOException of a write that finds no space. The flush
                // hands each block to the file system at once, so the failure comes up inside the
                // try.
                while (true)
                {
                    fill.Write(block);
                    fill.Flush();
                }
            }
            catch (IOException)
            {
                // Full.
            }
        }

        return run.Headless("wait 30\nquit\n", autoplay: true);
    }

    private static void PlayedOnWithoutSaving(FaultRun run, string errors)
    {
        Assert.Contains("[warning] The settings cannot be saved to '" + Path.Combine(run.Data, "settings.json"), errors, StringComparison.Ordinal);
        // Exactly one such line: a log that cannot be written is reported once, not again for each
        // message.
        Assert.Single(errors.Split('\n'), l => l.Contains("cannot write the log file", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(run.Data, "settings.json.tmp")), "a failed save left its temp file on the full disk");
    }

    /// <summary>
    /// Builds its arguments by hand because run.Headless would add --data-dir, the very option this
    /// row leaves out.
    /// </summary>
    private static IEnumerable<string> HeadlessInAPlayersHome(FaultRun run)
    {
        // Both folders are named but not made, so if either exists afterwards, the executable made
        // it.
        run.Environment["HOME"] = run.File("home");
        run.Environment["XDG_DATA_HOME"] = run.File("xdg");
        return ["--headless", "--autoplay", "--script", run.Write("s.txt", "wait 20\nquit\n")];
    }

    private static void PlayersFolderUntouched(FaultRun run, string errors)
    {
        Assert.False(Directory.Exists(run.File("xdg")), "a headless run without --data-dir wrote to the player's data folder");
        Assert.False(Directory.Exists(run.File("home")), "a headless run without --data-dir wrote to the player's home");
    }

    /// <summary>
    /// The faulty word is 10,000,001 characters long, so a line of at most 400 characters proves
    /// that the message cuts its quote short.
    /// </summary>
    private static void QuotesLittle(FaultRun run, string errors)
    {
        var line = Assert.Single(errors.Split('\n'), l => l.StartsWith("downdraft: ", StringComparison.Ordinal));
        Assert.InRange(line.Length, 1, 400);
    }

    internal static void MakeFifo(string path)
    {
        var (made, output) = ExternalTool.Run("mkfifo", path);
        if (!made)
        {
            Assert.Skip("mkfifo is not available here: " + output);
        }
    }

    /// <summary>
    /// SetLength gives the file its size without writing content, so the row need not write 16 MB.
    /// The row asks for 16 * 1024 * 1024 + 1 = 16777217 bytes, one over the limit, and the path is
    /// returned so the call can stand among the arguments.
    /// </summary>
    private static string Sparse(string path, long length)
    {
        using var file = new FileStream(path, FileMode.Create);
        file.SetLength(length);
        return path;
    }
}
