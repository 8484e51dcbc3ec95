using System.Globalization;
using System.Xml;

namespace Downdraft.Platform;

/// <summary>
/// The authored assets by name: pictures in art/ (SVG or PNG), sounds in audio/ (WAV), clips in
/// video/ and fonts in fonts/. It reads only headers (sizes, lengths) when opened, so a broken
/// file is reported before the window opens; the host loads pixels and samples on first use.
/// </summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<string, string> spriteFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> clipFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> videoFiles = new(StringComparer.Ordinal);

    private AssetCatalog(string root)
    {
        Root = root;
    }

    public string Root { get; }

    public IEnumerable<string> SpriteNames => spriteFiles.Keys;

    public IEnumerable<string> ClipNames => clipFiles.Keys;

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

    /// <summary>Indexes the folder; every picture and sound header is read and checked.</summary>
    public static AssetCatalog Open(string root)
    {
        if (!Directory.Exists(root))
        {
            throw new AssetDataException(root, "the assets folder does not exist");
        }

        var catalog = new AssetCatalog(root);
        catalog.Index("art", [".svg", ".png"], catalog.spriteFiles);
        catalog.Index("audio", [".wav"], catalog.clipFiles);
        catalog.Index("video", [".webp"], catalog.videoFiles);
        foreach (var name in catalog.spriteFiles.Keys)
        {
            catalog.sprites[name] = ReadSprite(name, catalog.spriteFiles[name]);
        }

        foreach (var name in catalog.clipFiles.Keys)
        {
            catalog.clips[name] = new AudioClip(name, WavHeader.Read(catalog.clipFiles[name]).Seconds);
        }

        return catalog;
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

    public string SpritePath(string name) => spriteFiles[name];

    public bool HasClip(string name) => clips.ContainsKey(name);

    public AudioClip Clip(string name, string askedBy = "scene") =>
        clips.TryGetValue(name, out var c) ? c : throw new AssetDataException(askedBy, $"unknown sound \"{name}\" (no audio/{name}.wav)");

    public string ClipPath(string name) => clipFiles[name];

    public string? VideoPath(string name) => videoFiles.TryGetValue(name, out var p) ? p : null;

    public string FontsFolder => System.IO.Path.Combine(Root, "fonts");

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

    private static Sprite ReadSprite(string name, string file)
    {
        var (w, h) = file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? ReadPngSize(file) : ReadSvgSize(file);
        return new Sprite(name, w, h);
    }

    private static (float W, float H) ReadPngSize(string file)
    {
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(file);
        if (stream.Read(header) != 24 || header[0] != 0x89 || header[1] != (byte)'P' || header[12] != (byte)'I' || header[13] != (byte)'H')
        {
            throw new AssetDataException(file, "not a PNG file (bad signature or header)");
        }

        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[16..]), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }

    private static (float W, float H) ReadSvgSize(string file)
    {
        try
        {
            using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            reader.MoveToContent();
            if (reader.LocalName != "svg")
            {
                throw new AssetDataException(file, $"the root element is <{reader.LocalName}>, not <svg>");
            }

            var viewBox = reader.GetAttribute("viewBox");
            if (viewBox is not null)
            {
                var parts = viewBox.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 4 && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var vw)
                    && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var vh) && vw > 0 && vh > 0)
                {
                    return (vw, vh);
                }

                throw new AssetDataException(file, $"viewBox \"{viewBox}\" is not four numbers with a positive size");
            }

            if (float.TryParse(reader.GetAttribute("width")?.TrimEnd('p', 'x'), NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
                && float.TryParse(reader.GetAttribute("height")?.TrimEnd('p', 'x'), NumberStyles.Float, CultureInfo.InvariantCulture, out var h))
            {
                return (w, h);
            }

            throw new AssetDataException(file, "the <svg> element has neither a viewBox nor a width and height");
        }
        catch (XmlException e)
        {
            throw new AssetDataException(file, $"not well-formed SVG: {e.Message}");
        }
    }
}
