using System.Globalization;
using Downdraft.Platform;

namespace Downdraft.SettingsProbe;

/// <summary>
/// Takes the lock of the folder given as its one argument (and fails at once if another process
/// holds it), loads the settings there, then saves again and again: each
/// save sets every key to the next counter, so a file that mixes two saves shows at once. After
/// each save returns it prints the counter, so the parent knows that save is on disk. It ends
/// when its standard input closes, so a parent that dies never leaves it running.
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

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Downdraft.SettingsProbe FOLDER");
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
