namespace Downdraft.ContentTool.Icon;

/// <summary>
/// Every file the packages need from the one icon picture: PNGs in the freedesktop "hicolor"
/// sizes (with the SVG itself as the scalable one), a Windows .ico and a macOS .icns.
/// </summary>
public sealed class IconSet(string svgPath)
{
    public const string Name = "downdraft";

    public static readonly IReadOnlyList<int> HicolorSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    public static readonly IReadOnlyList<int> IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Writes the set under <paramref name="folder"/> and returns the files written, relative to it.</summary>
    public IReadOnlyList<string> Write(string folder)
    {
        using var art = new IconArt(svgPath);
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size)
        {
            if (!pngs.TryGetValue(size, out var png))
            {
                png = art.RenderPng(size);
                pngs[size] = png;
            }

            return png;
        }

        var written = new List<string>();
        void Put(string relative, byte[] bytes)
        {
            var path = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            written.Add(relative);
        }

        foreach (var size in HicolorSizes)
        {
            Put(HicolorPath(size), Png(size));
        }

        Put(Path.Combine("hicolor", "scalable", "apps", Name + ".svg"), File.ReadAllBytes(svgPath));
        Put(Name + ".ico", IcoFile.Write([.. IcoSizes.Select(s => (s, Png(s)))]));
        Put(Name + ".icns", IcnsFile.Write(Png));
        return written;
    }

    public static string HicolorPath(int size) => Path.Combine("hicolor", $"{size}x{size}", "apps", Name + ".png");
}
