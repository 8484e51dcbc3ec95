/*
 * Damages a copy of the shipped font in one place per row and expects FontCheck.Check to throw
 * with the right file and fault text. The nested Font class finds the place by walking the font's
 * own structure: Record finds a table's directory entry, Table reads its offset and length, and
 * the glyph, character map and kerning finders start from there. Numbers in a font are big-endian,
 * so reads and writes go through BinaryPrimitives. The shipped bytes are loaded once and shared,
 * so a row may only change its own copy.
 */
using System.Buffers.Binary;
using Downdraft.Platform;

namespace Downdraft.Tests.Platform;

/// <summary>
/// The shipped font with one fault put in: each is refused with a message naming the file and
/// the table, before the font library (which would read past the end) ever sees it.
/// </summary>
public sealed class FontCheckTests
{
    private const string Name = "fonts/test.ttf";

    /// <summary>
    /// Read on first use and then shared by all the tests here, so this array must not be written
    /// to.
    /// </summary>
    private static readonly Lazy<byte[]> Shipped = new(() => File.ReadAllBytes(Path.Combine(AssetCatalog.FindRoot(), "fonts", "Comfortaa-Bold.ttf")));

    /// <summary>
    /// The offsets follow the OpenType layout. A glyph has a 10-byte header; in a composite glyph,
    /// bytes 10 and 12 are the first component's flags and glyph index, and clearing flag 2 means
    /// placing by points. In a simple glyph, the contour ends take 2 bytes each after the header,
    /// then comes the instruction length, which 0xFFFF pushes past the glyph. Some expected texts
    /// carry the shipped font's 859 glyphs, so another font file would need new texts.
    /// </summary>
    public static TheoryData<string, Func<Font, byte[]>, string> Faults => new()
    {
        { "a few bytes", f => f.Bytes[..8], "font is 8 bytes long, too short for a font" },
        { "cut in its table directory", f => f.Bytes[..100], "font is cut short: its table directory of" },
        { "cut in its glyphs", f => f.Bytes[..60000], "runs past the end of the file (60000 bytes)" },
        { "a collection", f => f.Set32(0, 0x74746366), "font is a font collection" },
        { "no signature", f => f.Set32(0, 0x12345678), "not a TrueType or OpenType font" },
        { "wrong magic", f => f.Set32(f.Table("head").Offset + 12, 0), "the 'head' table has a wrong magic number" },
        { "glyph offsets past the outlines", f => f.Set16(f.Table("loca").Offset + (2 * f.Glyphs), 0xFFFF), "the glyph offsets in 'loca' are out of order or past the 'glyf' table" },
        { "glyph offsets backwards", f => f.Set16(f.Table("loca").Offset + 20, 0xFFF0), "out of order" },
        { "more metrics than glyphs", f => f.Set16(f.Table("hhea").Offset + 34, f.Glyphs + 1), "horizontal metrics for 859 glyphs" },
        { "metrics table cut", f => f.SetLength("hmtx", 100), "the 'hmtx' table is 100 bytes; it needs at least" },
        { "CFF outlines", f => f.Rename("glyf", "CFF "), "font has CFF outlines; the game reads fonts with TrueType outlines" },
        { "no metrics table", f => f.Rename("hmtx", "hmtX"), "font has no 'hmtx' table" },
        { "an outline past its glyph", f => f.Set16(f.SimpleGlyph() + 10 + (2 * f.Get16(f.SimpleGlyph())), 0xFFFF), "is cut short: its outline runs past the glyph's" },
        { "a component past the glyphs", f => f.Set16(f.CompositeGlyph() + 12, 9999), "uses glyph 9999, past the 859 glyphs of the font" },
        { "a component of itself", f => f.Set16(f.CompositeGlyph() + 12, f.CompositeIndex()), "is made of components that lead back to it" },
        { "search fields that lie", f => f.Set16(f.CharacterMap4() + 8, 2), "(format 4) has" },
        { "a character map out of its table", f => f.Set32(f.Table("cmap").Offset + 8, 0x7FFF_0000), "cmap subtable 0 lies outside the 'cmap' table" },
        { "a character past the glyphs", f => f.Set16(f.CharacterMap4() + 16 + (4 * f.Get16(f.CharacterMap4() + 6) / 2), 0x8000), "maps character" },
        { "a component placed by points", f => f.Set16(f.CompositeGlyph() + 10, f.Get16(f.CompositeGlyph() + 10) & ~2), "places a component by matching points" },
        { "kerning pairs that lie", f => f.Set16(f.PairSubtable() + 8, 1), "a 'GPOS' pair adjustment covers" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_font_is_refused_naming_the_file_and_the_fault(string fault, Func<Font, byte[]> damage, string expected)
    {
        // The spread makes a new array, which keeps the damage out of Shipped and so out of the
        // other rows.
        var bytes = damage(new Font([.. Shipped.Value]));

        var e = Assert.Throws<AssetDataException>(() => FontCheck.Check(Name, bytes));

        Assert.Equal(Name, e.File);
        // Assert.True rather than Assert.Contains, so that a failure names the row's fault.
        Assert.True(e.Fault.Contains(expected, StringComparison.Ordinal), $"{fault}: expected \"{expected}\" in \"{e.Fault}\"");
    }

    [Fact]
    public void The_shipped_font_passes()
    {
        // Passes by not throwing. It gives the refusals above their meaning: they come from the
        // damage and not from the font as shipped.
        FontCheck.Check(Name, Shipped.Value);
    }

    /// <summary>A font's bytes with the places the faults above are put in.</summary>
    public sealed class Font(byte[] bytes)
    {
        public byte[] Bytes => bytes;

        public int Glyphs => Get16(Table("maxp").Offset + 4);

        /// <summary>
        /// Unsigned, 0 to 65535; callers that need a signed field cast the result to short.
        /// </summary>
        public int Get16(int at) => BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));

        /// <summary>
        /// Writes the low 16 bits in place and returns the same array, so a row can be a single
        /// expression.
        /// </summary>
        public byte[] Set16(int at, int value)
        {
            BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(at), (ushort)value);
            return bytes;
        }

        public byte[] Set32(int at, uint value)
        {
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at), value);
            return bytes;
        }

        /// <summary>
        /// A directory entry is 16 bytes: tag at 0, checksum at 4, offset at 8, length at 12. The
        /// setters leave the checksums as they were.
        /// </summary>
        public (int Offset, int Length) Table(string tag) => (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(Record(tag) + 8)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(Record(tag) + 12)));

        /// <summary>
        /// Changes only the length the directory claims; the table's data stays where it is.
        /// </summary>
        public byte[] SetLength(string tag, uint length) => Set32(Record(tag) + 12, length);

        public byte[] Rename(string tag, string to)
        {
            // The new tag must be exactly four ASCII characters, hence the space in "CFF "; a
            // longer one would run into the checksum.
            System.Text.Encoding.ASCII.GetBytes(to).CopyTo(bytes, Record(tag));
            return bytes;
        }

        /// <summary>Where the first glyph with contours starts.</summary>
        public int SimpleGlyph() => GlyphStarts().First(g => g.Length > 0 && (short)Get16(g.At) > 0).At;

        /// <summary>
        /// A composite glyph has a negative contour count: 0xFFFF reads as 65535 and becomes -1 as
        /// a short. Empty glyphs are passed over because the bytes at their start belong to
        /// whatever follows.
        /// </summary>
        public int CompositeGlyph() => GlyphStarts().First(g => g.Length > 0 && (short)Get16(g.At) < 0).At;

        /// <summary>
        /// Counts the glyphs before the first composite one, which is its index. The condition must
        /// stay the same as in CompositeGlyph, or the row that makes a glyph its own component
        /// would name another glyph.
        /// </summary>
        public int CompositeIndex() => GlyphStarts().TakeWhile(g => !(g.Length > 0 && (short)Get16(g.At) < 0)).Count();

        /// <summary>The first format 4 character map subtable.</summary>
        public int CharacterMap4()
        {
            var cmap = Table("cmap").Offset;
            // The 'cmap' header holds its record count at byte 2; the 8-byte records start at byte
            // 4, each with its subtable's offset in its last 4 bytes, counted from the start of
            // 'cmap'.
            return Enumerable.Range(0, Get16(cmap + 2))
                .Select(i => cmap + BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(cmap + 4 + (8 * i) + 4)))
                .First(at => Get16(at) == 4);
        }

        /// <summary>The first pair adjustment of pair sets (format 1) with advances only.</summary>
        public int PairSubtable()
        {
            var gpos = Table("GPOS").Offset;
            // Each offset counts from the structure that holds it: the list from 'GPOS', a lookup
            // from the list, a subtable from its lookup.
            var list = gpos + Get16(gpos + 8);
            foreach (var i in Enumerable.Range(0, Get16(list)))
            {
                var lookup = list + Get16(list + 2 + (2 * i));
                // Lookup type 2 is pair adjustment; other types get an empty range and are
                // skipped.
                foreach (var s in Enumerable.Range(0, Get16(lookup) == 2 ? Get16(lookup + 4) : 0))
                {
                    var table = lookup + Get16(lookup + 6 + (2 * s));
                    // Format 1, with value format 4 (horizontal advance) for the first glyph and
                    // nothing for the second.
                    if (Get16(table) == 1 && Get16(table + 4) == 4 && Get16(table + 6) == 0)
                    {
                        return table;
                    }
                }
            }

            throw new InvalidOperationException("the font has no pair sets to damage");
        }

        /// <summary>
        /// Yields each glyph's place in the file and its length, 0 for an empty glyph. It reads the
        /// short form of 'loca', where offsets are stored halved in 2 bytes: a stored 100 means
        /// byte 200 of 'glyf'. A font with the long form would give wrong places. The table has one
        /// entry more than there are glyphs, so the last glyph also has an end to read.
        /// </summary>
        private IEnumerable<(int At, int Length)> GlyphStarts()
        {
            var (loca, glyf) = (Table("loca").Offset, Table("glyf").Offset);
            for (var g = 0; g < Glyphs; g++)
            {
                var (from, to) = (Get16(loca + (2 * g)) * 2, Get16(loca + (2 * g) + 2) * 2);
                yield return (glyf + from, to - from);
            }
        }

        /// <summary>
        /// The table count is at byte 4 and the entries start at byte 12, so the third one is at 12
        /// + 16 * 2 = 44. A table that was renamed is no longer found by its old tag.
        /// </summary>
        private int Record(string tag)
        {
            for (var i = 0; i < Get16(4); i++)
            {
                if (System.Text.Encoding.ASCII.GetString(bytes, 12 + (16 * i), 4) == tag)
                {
                    return 12 + (16 * i);
                }
            }

            throw new InvalidOperationException("no table " + tag);
        }
    }
}
