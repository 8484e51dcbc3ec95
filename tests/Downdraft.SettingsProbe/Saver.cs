using System.Globalization;
using Downdraft.Platform;
using Downdraft.Records;

namespace Downdraft.SettingsProbe;

/// <summary>
/// Takes the lock of the folder given as its first argument (and fails at once if another process
/// holds it), loads the settings there, then saves again and again: each
/// save sets every key to the next counter, so a file that mixes two saves shows at once. After
/// each save returns it prints the counter, so the parent knows that save is on disk. It ends
/// when its standard input closes, so a parent that dies never leaves it running.
/// With "records" after the folder it records rounds instead: round N scores N, so the table
/// after N rounds holds N down to N − 9 and the totals count N rounds, N stars and N perks.
/// </summary>
public static class Saver
{
    public const string CounterKey = "counter";

    public const int KeysPerKind = 70;

    public static string IntKey(int index) => $"int{index}";

    public static string FloatKey(int index) => $"float{index}";

    public static string TextKey(int index) => $"text{index}";

    public static float FloatFor(int counter) => counter + 0.25f;

    public static string TextFor(int counter) => counter.ToString(CultureInfo.InvariantCulture);

    public const string RecordsMode = "records";

    public static RoundRecord Round(long counter) => new((int)counter, Depth: 7, Level: 2, Stars: 1, Seconds: 1.5, EndedAt: new DateTime(2026, 12, 24, 20, 0, 0, DateTimeKind.Local));

    public static int Main(string[] args)
    {
        if (args.Length is not (1 or 2) || (args.Length == 2 && args[1] != RecordsMode))
        {
            Console.Error.WriteLine("usage: Downdraft.SettingsProbe FOLDER [records]");
            return 2;
        }

        // Any warning here means the last kill left a damaged file: the parent fails on it.
        using var warnings = Log.AddListener((level, text) => Console.Error.WriteLine($"{level}: {text}"));
        var parentGone = new Thread(() =>
        {
            Console.In.ReadToEnd();
            Environment.Exit(0);
        })
        {
            IsBackground = true,
        };
        parentGone.Start();

        using var folder = DataFolderLock.Acquire(args[0]);
        if (!folder.Held)
        {
            Console.Error.WriteLine($"the folder's lock is not free: {(folder.TakenByAnotherCopy ? "another process holds it" : folder.Problem)}");
            return 3;
        }

        if (args.Length == 2)
        {
            var records = RecordsFile.Open(folder);
            var rounds = records.Book.Totals.Rounds;
            while (true)
            {
                rounds++;
                records.Record(Round(rounds), perks: 1, newBest: true);
                Console.Out.WriteLine(rounds);
                Console.Out.Flush();
            }
        }

        var settings = new FileSettings(folder);
        var counter = settings.GetInt(CounterKey);
        while (true)
        {
            counter++;
            settings.SetInt(CounterKey, counter);
            for (var i = 0; i < KeysPerKind; i++)
            {
                settings.SetInt(IntKey(i), counter);
                settings.SetFloat(FloatKey(i), FloatFor(counter));
                settings.SetString(TextKey(i), TextFor(counter));
            }

            settings.Save();
            Console.Out.WriteLine(counter);
            Console.Out.Flush();
        }
    }
}
