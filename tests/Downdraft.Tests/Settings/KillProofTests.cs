using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Downdraft.Platform;
using Downdraft.Records;
using Downdraft.SettingsProbe;

namespace Downdraft.Tests.Settings;

/// <summary>
/// A real child process holds the folder's lock, saves without pause and is killed at random
/// moments; after every kill the files it leaves must load as one whole save, never a mix and
/// never older than the last save the child reported done, and the lock must be free again.
/// </summary>
[Collection("Static")]
public sealed class KillProofTests : SettingsTest
{
    private const int Kills = 60;

    // Only a guard against a child that hangs; a healthy one answers in milliseconds.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public Task A_killed_saver_always_leaves_a_whole_save() =>
        KillRepeatedly([], "settings.json", () => WholeSave(new FileSettings(Folder.Path)), backup => WholeSave(LoadAlone(backup)));

    /// <summary>The records are saved the same way at the end of every round: a kill mid-save loses no earlier row.</summary>
    [Fact]
    public Task A_killed_records_save_loses_no_earlier_row() =>
        KillRepeatedly([Saver.RecordsMode], RecordsFile.FileName, () => WholeRecords(Folder.Path), backup =>
        {
            using var alone = new TempFolder();
            File.Copy(backup, alone.Combine(RecordsFile.FileName));
            return WholeRecords(alone.Path);
        });

    /// <summary>
    /// Starts the saver, lets it report one to three saves, kills it at a random moment, and
    /// checks what it left: a whole save, no older than the last one reported, later than the
    /// one before, and a backup that is whole too.
    /// </summary>
    private async Task KillRepeatedly(string[] mode, string fileName, Func<int> loadWhole, Func<string, int> loadBackup)
    {
        var cancel = TestContext.Current.CancellationToken;
        var random = new Random(1223);
        var killedMidSave = 0;
        var lastLoaded = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            using var child = StartSaver(mode);
            var stderr = child.StandardError.ReadToEndAsync(cancel);
            var reported = 0;
            for (var saves = random.Next(1, 4); saves > 0; saves--)
            {
                var line = await child.StandardOutput.ReadLineAsync(cancel).AsTask().WaitAsync(Patience, cancel);
                reported = int.Parse(line ?? throw new InvalidOperationException($"The saver ended early: {await stderr}"), CultureInfo.InvariantCulture);
            }

            // A busy spin of random length, so the kill lands at a different step of the next save each time.
            Thread.SpinWait(random.Next(0, 40_000));
            child.Kill();
            await child.WaitForExitAsync(cancel).WaitAsync(Patience, cancel);
            Assert.Equal("", await stderr);
            if (File.Exists(Folder.Combine(fileName + ".tmp")))
            {
                killedMidSave++;
            }

            Captured.Clear();
            using (var free = DataFolderLock.Acquire(Folder.Path))
            {
                Assert.True(free.Held, $"Kill {kill}: the killed saver left the folder's lock taken.");
            }

            var loaded = loadWhole();
            Assert.Empty(Captured.TextsAt(LogLevel.Warning));
            Assert.True(loaded >= reported, $"Kill {kill}: the file holds save {loaded}, but save {reported} had been reported done.");
            Assert.True(loaded > lastLoaded, $"Kill {kill}: the file holds save {loaded}, no later than the {lastLoaded} before.");
            lastLoaded = loaded;

            if (File.Exists(Folder.Combine(fileName + ".bak")))
            {
                Assert.InRange(loadBackup(Folder.Combine(fileName + ".bak")), 1, loaded);
                Assert.Empty(Captured.TextsAt(LogLevel.Warning));
            }
        }

        // Otherwise every kill fell between saves and the test proved nothing.
        Assert.True(killedMidSave > 0, "No kill landed while a save was being written.");
    }

    /// <summary>Checks that the records hold every round up to their count, the last ten in the table; gives the count.</summary>
    private static int WholeRecords(string folder)
    {
        var book = RecordsFile.Open(folder).Book;
        var rounds = (int)book.Totals.Rounds;
        Assert.True(rounds > 0, "The records hold no round at all.");
        Assert.Equal(new RecordTotals(rounds, rounds, rounds, rounds * Saver.Round(1).Seconds), book.Totals);
        var expected = Enumerable.Range(0, Math.Min(rounds, RecordsBook.TableSize)).Select(i => Saver.Round(rounds - i));
        Assert.Equal(expected, book.Rounds);
        return rounds;
    }

    /// <summary>Checks that every key holds the same counter, and gives that counter.</summary>
    private static int WholeSave(IStoredSettings settings)
    {
        var counter = settings.GetInt(Saver.CounterKey);
        Assert.True(counter > 0, "The settings hold no save at all.");
        for (var i = 0; i < Saver.KeysPerKind; i++)
        {
            Assert.Equal(counter, settings.GetInt(Saver.IntKey(i), -1));
            Assert.Equal(Saver.FloatFor(counter), settings.GetFloat(Saver.FloatKey(i), -1f));
            Assert.Equal(Saver.TextFor(counter), settings.GetString(Saver.TextKey(i), "missing"));
        }

        return counter;
    }

    private Process StartSaver(string[] mode)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(Saver).Assembly.Location);
        start.ArgumentList.Add(Folder.Path);
        foreach (var arg in mode)
        {
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start) ?? throw new InvalidOperationException("The saver process did not start.");
    }

    /// <summary>The dotnet host that runs these tests, so the child runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        var name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        if (Path.GetFileName(Environment.ProcessPath) == name)
        {
            return Environment.ProcessPath!;
        }

        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
        {
            return host;
        }

        // The runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/, beside <root>/dotnet.
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var beside = Path.Combine(root, name);
        return File.Exists(beside) ? beside : name;
    }
}
