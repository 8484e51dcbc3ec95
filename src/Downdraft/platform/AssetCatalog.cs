namespace Downdraft.Platform;

/// <summary>
/// The authored assets by name: pictures in art/ (SVG or PNG), sounds in audio/ (WAV), clips in
/// video/ and fonts in fonts/. Opening it checks every picture, sound and font whole (see
/// <see cref="SvgCheck"/>, <see cref="PngCheck"/>, <see cref="WavHeader.Check"/>,
/// <see cref="FontCheck"/>), spread over the cores, so a broken file is reported before the
/// window opens and the host's decoders never meet one; the host loads pixels and samples on first use.
/// </summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<string, string> spriteFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> clipFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> videoFiles = new(StringComparer.Ordinal);
    private Task<AssetDataException?> checks = Task.FromResult<AssetDataException?>(null);

    private AssetCatalog(string root)
    {
        Root = root;
    }

    public string Root { get; }

    /// <summary>The largest clip; the splash is about a megabyte.</summary>
    public const int MAX_VIDEO_BYTES = 64 * 1024 * 1024;

    /// <summary>Names an assets folder to use instead of the one found (a modded or a test copy).</summary>
    public const string RootVariable = "DOWNDRAFT_ASSETS";

    /// <summary>Looks for the assets folder named by <see cref="RootVariable"/>, else beside the program, then upwards from the working folder.</summary>
    public static string FindRoot()
    {
        if (Environment.GetEnvironmentVariable(RootVariable) is { Length: > 0 } named)
        {
            return Directory.Exists(named)
                ? named
                : throw new AssetDataException(named, $"the assets folder named by {RootVariable} does not exist");
        }

        var beside = BesideProgram();
        if (Directory.Exists(beside))
        {
            return beside;
        }

        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "art")))
            {
                return candidate;
            }
        }

        throw new AssetDataException("assets", "the assets folder was not found beside the program or above the working folder");
    }

    /// <summary>
    /// The assets folder that ships with the program: beside it, or in the bundle's Resources
    /// folder when the program runs from a macOS app bundle's Contents/MacOS.
    /// </summary>
    public static string BesideProgram()
    {
        var programFolder = AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar, System.IO.Path.AltDirectorySeparatorChar);
        var contents = System.IO.Path.GetDirectoryName(programFolder);
        if (System.IO.Path.GetFileName(programFolder) == "MacOS" && contents is not null && System.IO.Path.GetFileName(contents) == "Contents")
        {
            var bundled = System.IO.Path.Combine(contents, "Resources", "assets");
            if (Directory.Exists(bundled))
            {
                return bundled;
            }
        }

        return System.IO.Path.Combine(programFolder, "assets");
    }

    /// <summary>Indexes the folder and checks every picture, sound and font in it; the first fault, in file order, is thrown.</summary>
    public static AssetCatalog Open(string root)
    {
        var catalog = OpenChecking(root);
        catalog.WaitForChecks();
        return catalog;
    }

    /// <summary>
    /// Indexes the folder and starts checking every picture, sound and font on the other cores,
    /// so the caller can go on loading what needs only the names; <see cref="WaitForChecks"/>
    /// must be called before anything reads a picture's size or a sound's length.
    /// </summary>
    public static AssetCatalog OpenChecking(string root)
    {
        if (!Directory.Exists(root))
        {
            throw new AssetDataException(root, "the assets folder does not exist");
        }

        var catalog = new AssetCatalog(root);
        catalog.Index("art", [".svg", ".png"], catalog.spriteFiles);
        catalog.Index("audio", [".wav"], catalog.clipFiles);
        catalog.Index("video", [".webp"], catalog.videoFiles);
        var fontFiles = new Dictionary<string, string>(StringComparer.Ordinal);
        catalog.Index("fonts", [".ttf", ".otf"], fontFiles);

        var checks = new List<(string File, Action Check)>();
        foreach (var (name, file) in catalog.spriteFiles)
        {
            var sprite = catalog.sprites[name] = new Sprite(name);
            checks.Add((file, () => (sprite.width, sprite.height) = file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? PngCheck.CheckFile(file) : SvgCheck.CheckFile(file)));
        }

        foreach (var (name, file) in catalog.clipFiles)
        {
            var clip = catalog.clips[name] = new AudioClip(name, 0f);
            checks.Add((file, () => clip.length = WavHeader.Check(file).Seconds));
        }

        checks.AddRange(fontFiles.Values.Select(file => (file, (Action)(() => FontCheck.CheckFile(file)))));

        // A clip is decoded by the host as it plays; here it need only be a file it can read whole.
        checks.AddRange(catalog.videoFiles.Values.Select(file => (file, (Action)(() => AssetFileBytes.Check(file, MAX_VIDEO_BYTES, "video")))));

        // Each file is checked on its own, largest first (the music track and the font), so they share the cores evenly.
        var ordered = checks.OrderByDescending(c => new FileInfo(c.File).Length).ToArray();
        catalog.checks = Task.Run(() =>
        {
            var faults = new AssetDataException?[ordered.Length];
            Parallel.For(0, ordered.Length, i =>
            {
                try
                {
                    ordered[i].Check();
                }
                catch (AssetDataException e)
                {
                    faults[i] = e;
                }
            });
            return faults.Where(f => f is not null).OrderBy(f => f!.File, StringComparer.Ordinal).FirstOrDefault();
        });
        return catalog;
    }

    /// <summary>Waits until every file is checked; throws the first fault, in file order.</summary>
    public void WaitForChecks()
    {
        if (checks.GetAwaiter().GetResult() is { } fault)
        {
            throw new AssetDataException(fault.File, fault.Fault);
        }
    }

    public bool HasSprite(string name) => sprites.ContainsKey(name);

    /// <summary>Told of every picture asked for by name; tests use it to see what the scenes need.</summary>
    internal Action<string>? SpriteRequested { get; set; }

    /// <summary>The picture with this asset name; an unknown name is a fault of the data that asked for it.</summary>
    public Sprite Sprite(string name, string askedBy = "scene")
    {
        SpriteRequested?.Invoke(name);
        return sprites.TryGetValue(name, out var s) ? s : throw new AssetDataException(askedBy, $"unknown picture \"{name}\" (no art/{name}.svg or .png)");
    }

    public bool HasClip(string name) => clips.ContainsKey(name);

    public AudioClip Clip(string name, string askedBy = "scene") =>
        clips.TryGetValue(name, out var c) ? c : throw new AssetDataException(askedBy, $"unknown sound \"{name}\" (no audio/{name}.wav)");

    public string ClipPath(string name) => clipFiles[name];

    public string? VideoPath(string name) => videoFiles.TryGetValue(name, out var p) ? p : null;

    public string PathOf(string relative) => System.IO.Path.Combine(Root, relative);

    private void Index(string folder, string[] extensions, Dictionary<string, string> into)
    {
        var dir = System.IO.Path.Combine(Root, folder);
        if (!Directory.Exists(dir))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
        {
            var ext = System.IO.Path.GetExtension(file).ToLowerInvariant();
            if (Array.IndexOf(extensions, ext) < 0)
            {
                continue;
            }

            var name = System.IO.Path.GetFileNameWithoutExtension(file);
            if (into.TryGetValue(name, out var other))
            {
                throw new AssetDataException(file, $"asset name \"{name}\" is also used by {System.IO.Path.GetFileName(other)}");
            }

            into[name] = file;
        }
    }
}
