namespace Downdraft.Tests.Desktop.Faults;

/// <summary>
/// What one row of the fault table works in: a temp folder with a data folder in it, the
/// environment the executable gets, and whatever the row started or mounted, undone at the end.
/// </summary>
internal sealed class FaultRun : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly List<Action> undo = [];

    public string Root => temp.Path;

    /// <summary>The run's data folder (not made until a row or the run makes it).</summary>
    public string Data => temp.File("data");

    public Dictionary<string, string> Environment { get; } = [];

    /// <summary>What a row's set-up saw, for its check to compare with.</summary>
    public Dictionary<string, string> Notes { get; } = [];

    public string File(string name) => temp.File(name);

    public string Write(string name, string text) => temp.Write(name, text);

    /// <summary>Writes a file into the data folder, making the folder first.</summary>
    public string WriteData(string name, string text)
    {
        Directory.CreateDirectory(Data);
        var path = Path.Combine(Data, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The usual start of a row: headless, on a script of <paramref name="commands"/>, in the data folder.</summary>
    public List<string> Headless(string commands, bool autoplay = false)
    {
        List<string> args = ["--headless", "--script", Write("s.txt", commands), "--data-dir", Data];
        if (autoplay)
        {
            args.Insert(1, "--autoplay");
        }

        return args;
    }

    public void OnDispose(Action action) => undo.Add(action);

    /// <summary>
    /// A copy of the assets for one row: links to everything but the folders on the way to
    /// <paramref name="changed"/>, whose files and folders are copied (the game refuses a block
    /// map that leads out of its folder through a link). The run uses it.
    /// </summary>
    public string CopyAssets(string changed)
    {
        var source = Downdraft.Platform.AssetCatalog.FindRoot();
        var copy = temp.File("assets");
        Link(source, copy, Path.GetDirectoryName(changed)!);
        Environment[Downdraft.Platform.AssetCatalog.RootVariable] = copy;
        return Path.Combine(copy, changed);
    }

    public void Dispose()
    {
        for (var i = undo.Count - 1; i >= 0; i--)
        {
            undo[i]();
        }

        temp.Dispose();
    }

    private static void Link(string source, string copy, string keepOpen)
    {
        Directory.CreateDirectory(copy);
        var first = keepOpen.Split('/', 2);
        foreach (var entry in Directory.EnumerateFileSystemEntries(source))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(copy, name);
            if (name == first[0] && Directory.Exists(entry))
            {
                Link(entry, target, first.Length > 1 ? first[1] : "");
            }
            else if (Directory.Exists(entry) && keepOpen.Length == 0)
            {
                // Under the changed file's folder: a copy, not a link, like the files beside it.
                Link(entry, target, "");
            }
            else if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(target, entry);
            }
            else
            {
                System.IO.File.Copy(entry, target);
            }
        }
    }
}
