/*
 * Walks the chunks of a PNG from front to back, then inflates the collected pixel data to see
 * whether it fits the header. Check keeps the size, the format and the joined IDAT bodies in
 * locals during the walk, and hands them to CheckPixels once IEND has been reached. CheckPixels
 * first works out the byte length of each row, then reads the stream row by row against that list.
 * The checksum table is built once, when the type is initialised, and is only read after that.
 * Problems found in the data are thrown as AssetDataException with the file's name.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Downdraft.Platform;

/// <summary>
/// Checks a PNG file whole before the picture decoder sees it: the signature, every chunk's
/// length and checksum, the header's size and format, and the compressed pixels, inflated to
/// exactly the bytes the header promises with a valid filter on every row.
/// </summary>
public static class PngCheck
{
    /// <summary>
    /// CheckFile passes this limit to the file reader; Check itself sets no limit on the array it
    /// is given.
    /// </summary>
    public const int MAX_BYTES = 32 * 1024 * 1024;

    /// <summary>The largest side; a picture this wide already covers any screen the game supports.</summary>
    public const int MAX_SIDE = 8192;

    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Reads and checks the file; returns the picture's size.</summary>
    public static (int Width, int Height) CheckFile(string file) => Check(file, AssetFileBytes.Read(file, MAX_BYTES, "PNG"));

    public static (int Width, int Height) Check(string file, byte[] data)
    {
        // The length is tested first because taking eight bytes of a shorter array would throw a
        // range error instead of naming the file.
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new AssetDataException(file, "not a PNG file (bad signature)");
        }

        int width = 0, height = 0, bitDepth = 0, colourType = 0, interlace = 0;
        var palette = false;
        var ended = false;
        using var pixels = new MemoryStream();
        // Here at is the start of a chunk. The walk stops at the first IEND, so bytes after it are
        // not looked at.
        for (var at = 8; !ended;)
        {
            // Even an empty chunk takes 12 bytes: length, type and checksum, 4 each. This keeps
            // the fixed-size reads below inside the array.
            if (at + 12 > data.Length)
            {
                throw new AssetDataException(file, "PNG is cut short: it ends before its IEND chunk");
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            // The unsigned length and the signed remainder are compared as long, so a length above
            // the int range is refused here and the int casts below cannot overflow. In a 57-byte
            // file, a chunk at 33 may have a body of at most 57 - 33 - 12 = 12 bytes.
            if (length > data.Length - at - 12)
            {
                throw new AssetDataException(file, $"PNG is cut short: chunk {type} of {length} bytes runs past the end of the file");
            }

            var body = data.AsSpan(at + 8, (int)length);
            // The checksum covers the type and the body but not the length field, hence the start
            // at + 4 and the 4 extra bytes. The stored value follows the body.
            if (Crc(data.AsSpan(at + 4, (int)length + 4)) != BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8 + (int)length)))
            {
                throw new AssetDataException(file, $"PNG chunk {type} is damaged (its checksum does not match)");
            }

            if (at == 8 && type != "IHDR")
            {
                throw new AssetDataException(file, "PNG does not start with its IHDR header");
            }

            // Chunk types without a case are passed over once their length and checksum have held.
            switch (type)
            {
                case "IHDR":
                    // Only the first chunk sits at 8, so this also refuses a repeated header. The
                    // exact length of 13 makes the indexes up to body[12] valid.
                    if (at != 8 || length != 13)
                    {
                        throw new AssetDataException(file, "PNG has a second or a malformed IHDR header");
                    }

                    // Read as signed, a side of 2^31 or more turns negative and fails the minimum
                    // of 1 below.
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    (bitDepth, colourType, interlace) = (body[8], body[9], body[12]);
                    if (width is < 1 or > MAX_SIDE || height is < 1 or > MAX_SIDE)
                    {
                        throw new AssetDataException(file, $"PNG is {width}x{height} pixels; each side must be 1 to {MAX_SIDE}");
                    }

                    if (!Allowed(colourType, bitDepth) || body[10] != 0 || body[11] != 0 || interlace > 1)
                    {
                        throw new AssetDataException(file, $"PNG header gives an unknown format (colour type {colourType}, {bitDepth}-bit, compression {body[10]}, filter {body[11]}, interlace {interlace})");
                    }

                    break;
                case "PLTE":
                    // A colour takes 3 bytes, so 256 colours make the limit of 768.
                    palette = length is > 0 and <= 768 && length % 3 == 0 ? true : throw new AssetDataException(file, $"PNG palette of {length} bytes is not 1 to 256 colours");
                    break;
                case "IDAT":
                    // The IDAT bodies together form one zlib stream that may be split at any byte,
                    // so they are joined before anything is inflated.
                    pixels.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }

            at += 12 + (int)length;
        }

        if (colourType == 3 && !palette)
        {
            throw new AssetDataException(file, "PNG has palette colours but no palette");
        }

        CheckPixels(file, pixels, width, height, bitDepth, colourType, interlace);
        return (width, height);
    }

    private static void CheckPixels(string file, MemoryStream compressed, int width, int height, int bitDepth, int colourType, int interlace)
    {
        // The default case is colour type 6, since the header check has already refused every type
        // outside 0, 2, 3, 4 and 6.
        var channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var bitsPerPixel = channels * bitDepth;
        var rows = new List<int>();
        if (interlace == 0)
        {
            rows.AddRange(Enumerable.Repeat(RowBytes(width, bitsPerPixel), height));
        }
        else
        {
            // The seven passes of Adam7: start column, start row, column step, row step.
            int[][] passes = [[0, 0, 8, 8], [4, 0, 8, 8], [0, 4, 4, 8], [2, 0, 4, 4], [0, 2, 2, 4], [1, 0, 2, 2], [0, 1, 1, 2]];
            foreach (var p in passes)
            {
                // Columns in this pass, rounded up. With start 4 and step 8, a width of 5 gives (5
                // - 4 + 7) / 8 = 1 and a width of 4 gives 0.
                var w = (width - p[0] + p[2] - 1) / p[2];
                var h = (height - p[1] + p[3] - 1) / p[3];
                // A pass without columns stores nothing, not even filter bytes; listing its rows
                // would demand one byte for each.
                if (w > 0)
                {
                    rows.AddRange(Enumerable.Repeat(RowBytes(w, bitsPerPixel), Math.Max(0, h)));
                }
            }
        }

        compressed.Position = 0;
        try
        {
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
            // One buffer serves all rows: no pass is wider than the full picture, and the extra
            // byte holds the row's filter type.
            var row = new byte[RowBytes(width, bitsPerPixel) + 1];
            foreach (var bytes in rows)
            {
                // The inflater may return less than asked in one call, so this reads until the row
                // is full. With throwOnEndOfStream off, a short stream comes back as a smaller
                // count and is reported below with the file's name.
                if (inflate.ReadAtLeast(row.AsSpan(0, bytes + 1), bytes + 1, throwOnEndOfStream: false) != bytes + 1)
                {
                    throw new AssetDataException(file, $"PNG pixels are cut short: fewer than the {width}x{height} its header gives");
                }

                if (row[0] > 4)
                {
                    throw new AssetDataException(file, $"PNG pixels are damaged: a row has filter type {row[0]}");
                }
            }

            // After the last row the stream must be at its end; a single further byte means
            // surplus data.
            if (inflate.Read(row.AsSpan(0, 1)) != 0)
            {
                throw new AssetDataException(file, $"PNG holds more pixels than the {width}x{height} its header gives");
            }
        }
        catch (InvalidDataException e)
        {
            throw new AssetDataException(file, "PNG pixels are damaged: " + e.Message);
        }
    }

    /// <summary>
    /// Rounds the bits up to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2.
    /// </summary>
    private static int RowBytes(int width, int bitsPerPixel) => (int)(((long)width * bitsPerPixel + 7) / 8);

    private static bool Allowed(int colourType, int bitDepth) => colourType switch
    {
        0 => bitDepth is 1 or 2 or 4 or 8 or 16,
        3 => bitDepth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => bitDepth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// CRC-32 as PNG uses it, one table lookup per byte. The register starts with all bits set and
    /// is inverted at the end, so an empty span gives 0.
    /// </summary>
    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // One step of the bit-reversed CRC-32 polynomial; eight of them fold in a whole
                // byte. For n = 128, seven plain shifts leave 1 and the eighth gives 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
