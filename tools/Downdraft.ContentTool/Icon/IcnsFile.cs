using System.Buffers.Binary;
using System.Text;

namespace Downdraft.ContentTool.Icon;

/// <summary>
/// A macOS .icns: the "icns" header, then one chunk per image, each a four-letter type, its
/// length (big-endian, header included) and a PNG file. The types name the pixel size and
/// whether it is a double-density image.
/// </summary>
public static class IcnsFile
{
    /// <summary>The chunk types this game writes, with the pixel size each holds.</summary>
    public static readonly IReadOnlyList<(string Type, int Pixels)> Types =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64),
        ("ic07", 128), ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
    ];

    public static byte[] Write(Func<int, byte[]> pngOfSize)
    {
        var chunks = Types.Select(t => (t.Type, Png: pngOfSize(t.Pixels))).ToList();
        var total = 8 + chunks.Sum(c => 8 + c.Png.Length);
        var file = new byte[total];
        Encoding.ASCII.GetBytes("icns", file.AsSpan(0, 4));
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4, 4), total);
        var at = 8;
        foreach (var (type, png) in chunks)
        {
            Encoding.ASCII.GetBytes(type, file.AsSpan(at, 4));
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4, 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }

        return file;
    }
}
