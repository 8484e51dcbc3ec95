/*
 * Checks that faulty PNG, SVG and WAV data is refused with the right reason and that whole files
 * pass with their size or length. Builder methods make the files in memory, and most cases bring
 * in one fault by changing one argument. Each fault table pairs a case name and a maker with a
 * piece of the expected message; the theory after it runs the maker and looks for that piece in
 * the exception's Fault. The PNG and SVG checks take bytes, while the WAV check and the file
 * reader take a path, so their tests use a temporary folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Downdraft.Platform;
using Downdraft.Tests.Settings;

namespace Downdraft.Tests.Platform;

/// <summary>
/// Pictures and sounds are read through to their end at start-up: small files made here, each
/// with one fault, are refused naming the file and the fault; sound ones pass with their size.
/// </summary>
public sealed class PictureAndSoundCheckTests
{
    /// <summary>
    /// Handed over with the bytes as the name that errors report. It hides System.IO.File inside
    /// the class, which is why the calls that write files spell out the namespace.
    /// </summary>
    private const string File = "art/test";

    // A 3x2 RGBA picture, rows of a filter byte and the pixels.
    private static byte[] Pixels(int rows = 2, int rowBytes = 12, byte filter = 0) =>
        [.. Enumerable.Range(0, rows).SelectMany(_ => new[] { filter }.Concat(Enumerable.Repeat((byte)0x7F, rowBytes)))];

    /// <summary>
    /// Header and pixels are set apart from each other, so a test can make them disagree. Pixels()
    /// gives 2 rows of 1 + 12 bytes, right for 3x2 at 4 bytes a pixel, and does not change when
    /// only the size, depth or colour type does.
    /// </summary>
    private static byte[] Png(int width = 3, int height = 2, int colourType = 6, int depth = 8, byte[]? pixels = null, bool end = true, Action<byte[]>? afterCrc = null)
    {
        // The last three bytes stay 0, which in the PNG standard means deflate, the standard
        // filter set and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9]) = ((byte)depth, (byte)colourType);
        using var compressed = new MemoryStream();
        // This stream must be closed before the compressed bytes are read below, since closing
        // writes the last deflate data and the zlib checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(pixels ?? Pixels());
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        if (end)
        {
            Chunk(png, "IEND", []);
        }

        var bytes = png.ToArray();
        // Runs on the finished file, with the chunk checksums in place, so a byte changed here no
        // longer matches its checksum unless the callback writes a new one, as ReplaceIdat does.
        afterCrc?.Invoke(bytes);
        return bytes;
    }

    /// <summary>
    /// Lays out length, type, body and checksum, 4 + 4 + n + 4 bytes, with the numbers big-endian.
    /// The length counts the body alone, while the checksum covers type and body, so its span
    /// begins at 4 and is n + 4 long.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] body)
    {
        var chunk = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        body.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + body.Length), PngCheck.Crc(chunk.AsSpan(4, body.Length + 4)));
        png.Write(chunk);
    }

    /// <summary>
    /// Offsets in these cases rest on the layout Png makes: 8 signature bytes and 25 of IHDR put
    /// IDAT at 33, its type at 37 and its data at 41. So a cut after 40 bytes ends inside the IDAT
    /// type, and byte 45 is the fifth of the compressed data. The palette case has rows of 3 bytes,
    /// right for 3 pixels of one byte, so only the missing palette is wrong.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> PngFaults => new()
    {
        { "no signature", () => [.. Encoding.ASCII.GetBytes("GIF89a not a png")], "not a PNG file (bad signature)" },
        { "cut short", () => Png()[..40], "PNG is cut short" },
        { "no end", () => Png(end: false), "it ends before its IEND chunk" },
        { "a damaged byte", () => Png(afterCrc: b => b[45] ^= 0x40), "is damaged (its checksum does not match)" },
        { "no width", () => Png(width: 0), "PNG is 0x2 pixels; each side must be 1 to 8192" },
        { "too tall", () => Png(height: 100_000), "PNG is 3x100000 pixels" },
        { "a format that is not one", () => Png(colourType: 6, depth: 4), "unknown format (colour type 6, 4-bit" },
        { "palette without a palette", () => Png(colourType: 3, pixels: Pixels(rowBytes: 3)), "palette colours but no palette" },
        { "too few pixels", () => Png(pixels: Pixels(rows: 1)), "PNG pixels are cut short: fewer than the 3x2" },
        { "too many pixels", () => Png(pixels: Pixels(rows: 3)), "PNG holds more pixels than the 3x2" },
        { "a filter that is not one", () => Png(pixels: Pixels(filter: 9)), "a row has filter type 9" },
        { "pixels that do not inflate", () => Png(afterCrc: b => ReplaceIdat(b)), "PNG pixels are damaged" },
    };

    // Keeps the IDAT chunk's length and checksum right but fills it with what is not zlib data.
    private static void ReplaceIdat(byte[] png)
    {
        var at = 8 + 25;
        var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
        png.AsSpan(at + 8, length).Fill(0xFF);
        // Written anew so that the checksum matches and the refusal has to come from inflating the
        // data.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at + 8 + length), PngCheck.Crc(png.AsSpan(at + 4, length + 4)));
    }

    [Theory]
    [MemberData(nameof(PngFaults))]
    public void A_damaged_PNG_is_refused_naming_the_fault(string fault, Func<byte[]> make, string expected)
    {
        var e = Assert.Throws<AssetDataException>(() => PngCheck.Check(File + ".png", make()));

        Assert.Equal(File + ".png", e.File);
        Assert.True(e.Fault.Contains(expected, StringComparison.Ordinal), $"{fault}: expected \"{expected}\" in \"{e.Fault}\"");
    }

    /// <summary>
    /// Row lengths follow from 3 pixels a row: RGBA at 8 bits takes 3 x 4 = 12 bytes, grey at 1 bit
    /// takes 3 bits rounded up to 1 byte, RGB at 16 bits takes 3 x 3 x 2 = 18.
    /// </summary>
    [Theory]
    [InlineData(6, 8, 12)]
    [InlineData(0, 1, 1)]
    [InlineData(2, 16, 18)]
    public void A_whole_PNG_passes_with_its_size(int colourType, int depth, int rowBytes)
    {
        Assert.Equal((3, 2), PngCheck.Check(File + ".png", Png(colourType: colourType, depth: depth, pixels: Pixels(rowBytes: rowBytes))));
    }

    private static byte[] Svg(string inside, string root = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 40 20\">") =>
        Encoding.UTF8.GetBytes(root + inside + "</svg>");

    private static string Nested(int depth) => string.Concat(Enumerable.Repeat("<g>", depth)) + string.Concat(Enumerable.Repeat("</g>", depth));

    /// <summary>
    /// Nested(64) inside the root makes 65 levels, one over the limit. The chain of 100 uses is
    /// flat in the file, but each draws the one before it, so the drawing is nested too deep. In
    /// the copies case every group draws the one before it twice, so 20 small groups draw the rect
    /// 2^20 = 1048576 times. Cutting off 6 characters removes exactly the closing svg tag.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> SvgFaults => new()
    {
        { "ten thousand nested groups", () => Svg(Nested(10_000)), "SVG elements are nested more than 64 deep" },
        { "one group too deep", () => Svg(Nested(64)), "nested more than 64 deep" },
        { "too many elements", () => Svg(string.Concat(Enumerable.Repeat("<rect/>", 100_001))), "SVG has more than 100000 elements" },
        { "an image from the disk", () => Svg("<image href=\"/etc/passwd\" width=\"4\" height=\"4\"/>"), "SVG refers to another file (\"/etc/passwd\", line 1)" },
        { "an old-style link elsewhere", () => Svg("<use xlink:href=\"other.svg#a\"/>"), "SVG refers to another file (\"other.svg#a\"" },
        { "a fill from another file", () => Svg("<rect fill=\"url(other.svg#paint)\"/>"), "SVG refers to another file (\"other.svg#paint\", line 1)" },
        { "a style sheet that fetches a picture", () => Svg("<style>rect { fill: url('/tmp/x.png') }</style><rect/>"), "SVG refers to another file (\"/tmp/x.png\"" },
        { "a style sheet that imports another", () => Svg("<style><![CDATA[@import \"a.css\";]]></style>"), "SVG imports a style sheet" },
        { "a copy of itself", () => Svg("<g id=\"a\"><use href=\"#a\"/></g>"), "refers to itself, or to an element that contains it" },
        { "two copies of each other", () => Svg("<defs><g id=\"a\"><use href=\"#b\"/></g><g id=\"b\"><use href=\"#a\"/></g></defs><use href=\"#a\"/>"), "refers to itself" },
        { "a chain of copies too long", () => Svg("<rect id=\"u0\"/>" + string.Concat(Enumerable.Range(1, 100).Select(i => $"<use id=\"u{i}\" href=\"#u{i - 1}\"/>"))), "is drawn nested more than 64 deep, counting what references draw" },
        { "copies of copies", () => Svg("<rect id=\"u0\"/>" + string.Concat(Enumerable.Range(1, 20).Select(i => $"<g id=\"u{i}\"><use href=\"#u{i - 1}\"/><use href=\"#u{i - 1}\"/></g>"))), "SVG draws more than 100000 elements, counting what its references draw again" },
        { "entities", () => Encoding.UTF8.GetBytes("<!DOCTYPE svg [<!ENTITY a \"aaaa\">]><svg viewBox=\"0 0 1 1\">&a;</svg>"), "not well-formed SVG" },
        { "cut short", () => Svg("<g><rect/>")[..^6], "not well-formed SVG" },
        { "not an SVG", () => Encoding.UTF8.GetBytes("<html/>"), "the root element is <html>, not <svg>" },
        { "a size without end", () => Svg("", "<svg viewBox=\"0 0 1e30 10\">"), "viewBox \"0 0 1e30 10\" is not four numbers with a positive size" },
    };

    [Theory]
    [MemberData(nameof(SvgFaults))]
    public void A_damaged_SVG_is_refused_naming_the_fault(string fault, Func<byte[]> make, string expected)
    {
        var e = Assert.Throws<AssetDataException>(() => SvgCheck.Check(File + ".svg", make()));

        Assert.True(e.Fault.Contains(expected, StringComparison.Ordinal), $"{fault}: expected \"{expected}\" in \"{e.Fault}\"");
    }

    [Fact]
    public void An_SVG_nested_to_the_limit_with_links_inside_itself_passes_with_its_size()
    {
        // 63 groups and the root make exactly 64 levels. The first use points at a rect that comes
        // later, the image carries its data in the link, and 41 uses share one target: forward,
        // embedded and repeated references must pass.
        var picture = Svg(Nested(63) + "<use href=\"#a\"/><image href=\"data:image/png;base64,AAAA\"/><style>rect { fill: url(#g) }</style><rect id=\"a\" fill=\"url(#g)\"/><linearGradient id=\"g\"/>" + string.Concat(Enumerable.Range(0, 40).Select(_ => "<use href=\"#a\"/>")));

        Assert.Equal((40f, 20f), SvgCheck.Check(File + ".svg", picture));
    }

    // A RIFF WAVE file: a fmt chunk and a data chunk that claims `declared` bytes and holds `data`.
    private static byte[] Wav(byte[] data, int format = 1, int channels = 1, int rate = 48000, int bits = 16, int? declared = null)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte head: the header is 44 bytes in all, so 36 and
        // the data remain. It counts the data really held, also when declared says otherwise.
        w.Write(36 + data.Length);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(declared ?? data.Length);
        w.Write(data);
        return s.ToArray();
    }

    private static byte[] Floats(params float[] samples) => [.. samples.SelectMany(BitConverter.GetBytes)];

    /// <summary>
    /// The 24-bit case holds 200 whole frames of 3 bytes and the 16-bit float case 200 of 2, so
    /// neither is wrong in its length. 401 bytes leave half a frame over, and the empty case shows
    /// that zero frames are refused too.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> WavFaults => new()
    {
        { "data cut short", () => Wav(new byte[400], declared: 4800), "WAV is cut short: its data chunk gives 4800 bytes of samples, the file holds 400" },
        { "half a sample", () => Wav(new byte[401]), "WAV data of 401 bytes is not a whole number (at least one) of 2-byte sample frames" },
        { "no samples", () => Wav([]), "of 2-byte sample frames" },
        { "a rate nobody plays", () => Wav(new byte[400], rate: 1000), "WAV sample rate 1000 Hz is not between 8000 and 192000 Hz" },
        { "a sample that is not a number", () => Wav(Floats(0.5f, float.NaN), format: 3, bits: 32), "float samples that are not numbers" },
        { "24-bit", () => Wav(new byte[600], bits: 24), "unsupported sound format (format 1, 24-bit" },
        { "float of 16 bits", () => Wav(new byte[400], format: 3), "unsupported sound format (format 3, 16-bit" },
    };

    [Theory]
    [MemberData(nameof(WavFaults))]
    public void A_damaged_WAV_is_refused_naming_the_fault(string fault, Func<byte[]> make, string expected)
    {
        using var folder = new TempFolder();
        var path = folder.Combine("test.wav");
        System.IO.File.WriteAllBytes(path, make());

        var e = Assert.Throws<AssetDataException>(() => WavHeader.Check(path));

        Assert.Equal(path, e.File);
        Assert.True(e.Fault.Contains(expected, StringComparison.Ordinal), $"{fault}: expected \"{expected}\" in \"{e.Fault}\"");
    }

    [Fact]
    public void A_whole_WAV_passes_with_its_length()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("test.wav");
        // 2400 floats in 2 channels are 1200 frames, which last 0.025 seconds at 48000 Hz.
        System.IO.File.WriteAllBytes(path, Wav(Floats([.. Enumerable.Repeat(0.25f, 2400)]), format: 3, channels: 2, bits: 32));

        Assert.Equal(0.025f, WavHeader.Check(path).Seconds, 5);
    }

    /// <summary>
    /// Makers get the folder because it exists only while a test runs. The large case writes twice
    /// the 1000 bytes that the test allows; the device case needs a system that has /dev/zero.
    /// </summary>
    public static TheoryData<string, Func<TempFolder, string>, string> FileFaults => new()
    {
        { "a device", _ => "/dev/zero", "is not a regular file: it is a character device" },
        { "an empty file", f => Written(f, "empty.wav", ""), "is empty, or not a regular file" },
        { "a folder", f => f.Combine("."), "is a folder, not a file" },
        { "nothing", f => f.Combine("none.wav"), "the file does not exist" },
        { "too large", f => Written(f, "large.wav", new string('x', 2000)), "is 2000 bytes; a sound file has at most 1000" },
    };

    private static string Written(TempFolder folder, string name, string text)
    {
        System.IO.File.WriteAllText(folder.Combine(name), text);
        return folder.Combine(name);
    }

    [Theory]
    [MemberData(nameof(FileFaults))]
    public void Only_a_regular_file_within_its_size_is_read(string fault, Func<TempFolder, string> make, string expected)
    {
        using var folder = new TempFolder();
        var path = make(folder);

        var e = Assert.Throws<AssetDataException>(() => AssetFileBytes.Read(path, 1000, "sound"));

        Assert.True(e.Fault.Contains(expected, StringComparison.Ordinal), $"{fault}: expected \"{expected}\" in \"{e.Fault}\"");
    }
}
