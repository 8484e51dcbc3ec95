/*
 * Reads back the icon files that the shared fixture wrote to a temporary folder. The PNGs are
 * decoded directly, while the ICO and ICNS containers are walked by hand: each header's sizes and
 * offsets must lead to a decodable PNG of the stated size, and the entries together must account
 * for the file to its last byte.
 */
using System.Buffers.Binary;
using System.Text;
using Downdraft.ContentTool.Icon;
using SkiaSharp;

namespace Downdraft.Tests.Content;

/// <summary>The icon files the packages carry, read back as the systems that use them read them.</summary>
public sealed class IconSetTests(IconSetFolder written) : IClassFixture<IconSetFolder>
{
    [Fact]
    public void Every_hicolor_size_is_a_png_of_that_size_with_a_see_through_corner_and_an_opaque_middle()
    {
        foreach (var size in IconSet.HicolorSizes)
        {
            using var png = SKBitmap.Decode(Path.Combine(written.Folder, IconSet.HicolorPath(size)));
            Assert.Equal((size, size), (png.Width, png.Height));
            Assert.Equal(0, png.GetPixel(0, 0).Alpha);
            Assert.Equal(255, png.GetPixel(size / 2, size / 2).Alpha);
        }

        // Files lists paths relative to the folder, so the expected path has no folder in front.
        Assert.Contains(Path.Combine("hicolor", "scalable", "apps", "downdraft.svg"), written.Files);
    }

    [Fact]
    public void The_ico_directory_points_at_a_png_of_each_size_it_names()
    {
        var ico = File.ReadAllBytes(Path.Combine(written.Folder, "downdraft.ico"));
        // An ICO file opens with a reserved 0 and then type 1, for icon.
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconSet.IcoSizes.Count, count);
        // Images start after the 6-byte header and 16 bytes per directory entry; three entries
        // would put the first at 54.
        var end = 6 + (16 * count);
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // The width is one byte, so 256 does not fit and is stored as 0.
            var named = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // Each image must start where the one before ended, which rules out gaps and overlaps.
            Assert.Equal(end, offset);
            using var png = SKBitmap.Decode(ico.AsSpan(offset, length));
            Assert.Equal((named, named), (png.Width, png.Height));
            Assert.Equal(IconSet.IcoSizes[i], named);
            end += length;
        }

        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void The_icns_chunks_fill_the_file_and_each_holds_a_png_of_its_types_size()
    {
        var icns = File.ReadAllBytes(Path.Combine(written.Folder, "downdraft.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<string>();
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // A chunk's length counts its own 8-byte header, so 9 is the least that holds data.
            // The check also keeps the slice inside the file and the loop moving forward.
            Assert.InRange(length, 9, icns.Length - at);
            using var png = SKBitmap.Decode(icns.AsSpan(at + 8, length - 8));
            // Single throws when the type is not in the table or is there twice.
            var pixels = IcnsFile.Types.Single(t => t.Type == type).Pixels;
            Assert.Equal((pixels, pixels), (png.Width, png.Height));
            seen.Add(type);
            at += length;
        }

        Assert.Equal(IcnsFile.Types.Select(t => t.Type), seen);
    }
}
