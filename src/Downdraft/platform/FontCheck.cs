/*
 * Walks a font's bytes once and returns nothing: silence means the font passed, and the first
 * fault ends the check through Fail. Check builds one instance per font and calls Run, which fixes
 * the order. ReadDirectory must come first, since it fills the table map that Table looks things
 * up in; then the glyph count from 'maxp' is stored, because the metrics, glyph and character map
 * checks all compare against it. Positions handed to U16 and U32 count from the start of the file,
 * while the sizes given to In and Within count from the start of a table or subtable.
 */
using System.Buffers.Binary;

namespace Downdraft.Platform;

/// <summary>
/// Checks a TrueType or OpenType font (with TrueType outlines) before the font library reads it. That library trusts the
/// offsets and counts in the file and reads through raw pointers, so a cut or damaged font would
/// end the process with an access violation no handler can catch. Here every table the library
/// reads is bounds-checked: the table directory, head, maxp, hhea and hmtx, loca and each glyph's
/// outline or components, the character map subtables, and the pair kerning of kern and GPOS.
/// </summary>
public sealed class FontCheck
{
    /// <summary>Larger fonts are refused: a game's display font is a few hundred kilobytes.</summary>
    public const int MAX_BYTES = 16 * 1024 * 1024;

    /// <summary>
    /// Also keeps the directory small: at most 12 + 16 × 256 = 4108 bytes.
    /// </summary>
    private const int MAX_TABLES = 256;

    // Composite glyphs are drawn by recursion; a loop of components, or a very deep chain, would overflow the stack.
    private const int MAX_COMPONENT_DEPTH = 16;

    private readonly string file;
    private readonly byte[] data;
    /// <summary>
    /// Offsets count from the start of the file. Tags are compared exactly, with their padding, so
    /// 'CFF ' needs its trailing space.
    /// </summary>
    private readonly Dictionary<string, (int Offset, int Length)> tables = new(StringComparer.Ordinal);
    /// <summary>
    /// Zero until Run has read 'maxp'; no check that compares glyph numbers may run before that.
    /// </summary>
    private int numGlyphs;
    /// <summary>
    /// Start of each glyph within 'glyf', not within the file, plus one last entry where the final
    /// glyph ends. CheckGlyphs fills it before any outline is visited.
    /// </summary>
    private int[] glyphOffsets = [];

    private FontCheck(string file, byte[] data)
    {
        this.file = file;
        this.data = data;
    }

    /// <summary>Reads and checks the font file; a fault throws <see cref="AssetDataException"/> naming the file.</summary>
    public static void CheckFile(string file) => Check(file, AssetFileBytes.Read(file, MAX_BYTES, "font"));

    /// <summary>Checks a font's bytes; <paramref name="file"/> names it in the fault.</summary>
    public static void Check(string file, byte[] data)
    {
        try
        {
            new FontCheck(file, data).Run();
        }
        catch (ArgumentOutOfRangeException)
        {
            // Every read above is checked against its table first; this is the net under those checks.
            throw new AssetDataException(file, "font is damaged: a table points outside the file");
        }
    }

    /// <summary>
    /// The order matters: the directory, then the glyph count, then the checks that use it. The
    /// 'head' fields are read only after Table has confirmed 54 bytes, which covers the furthest
    /// one, at 50.
    /// </summary>
    private void Run()
    {
        ReadDirectory();
        foreach (var required in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
        {
            if (!tables.ContainsKey(required))
            {
                Fail($"has no '{required}' table");
            }
        }

        var head = Table("head", 54);
        if (U32(head.Offset + 12) != 0x5F0F3CF5)
        {
            Fail("the 'head' table has a wrong magic number");
        }

        var unitsPerEm = U16(head.Offset + 18);
        if (unitsPerEm is < 16 or > 16384)
        {
            Fail($"units per em is {unitsPerEm}; a font has 16 to 16384");
        }

        var locaFormat = U16(head.Offset + 50);
        // The glyph count takes up bytes 4 and 5 of 'maxp', so six bytes are enough for this read.
        numGlyphs = U16(Table("maxp", 6).Offset + 4);
        if (numGlyphs == 0)
        {
            Fail("has no glyphs");
        }

        CheckMetrics();

        // The library also draws CFF outlines, through an interpreter of their own that this
        // check does not follow; such a font is refused rather than let through unchecked.
        if (!tables.ContainsKey("glyf") || !tables.ContainsKey("loca"))
        {
            Fail(tables.ContainsKey("CFF ") || tables.ContainsKey("CFF2")
                ? "has CFF outlines; the game reads fonts with TrueType outlines (glyf and loca tables)"
                : "has no TrueType outlines (glyf and loca tables)");
        }

        CheckGlyphs(locaFormat);

        CheckCharacterMap();
        if (tables.ContainsKey("OS/2"))
        {
            // An optional table, but one that is present must have 78 bytes; only its length is
            // checked, so the result is dropped.
            Table("OS/2", 78);
        }

        if (tables.ContainsKey("kern"))
        {
            CheckKern();
        }

        if (tables.ContainsKey("GPOS"))
        {
            CheckPairPositioning();
        }
    }

    /// <summary>
    /// Fills the table map from 16-byte records that follow a 12-byte header. Each range is proved
    /// to lie inside the file here, so later checks need only compare against a table's own length.
    /// </summary>
    private void ReadDirectory()
    {
        if (data.Length < 12)
        {
            Fail($"is {data.Length} bytes long, too short for a font");
        }

        var version = U32(0);
        if (version == 0x74746366)
        {
            Fail("is a font collection; give one font (.ttf or .otf)");
        }

        // The signature only admits the container. Whether the outlines can be read is decided in
        // Run, from the tables that are present.
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565))
        {
            Fail("is not a TrueType or OpenType font (unknown signature)");
        }

        var count = U16(4);
        if (count is 0 or > MAX_TABLES)
        {
            Fail($"lists {count} tables; a font has 1 to {MAX_TABLES}");
        }

        if (12 + (16 * count) > data.Length)
        {
            Fail($"is cut short: its table directory of {count} tables runs past the end of the file");
        }

        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            // Both fields are unsigned 32-bit numbers; as longs their sum cannot wrap round and
            // slip under the file length. Once the test below has passed, both fit in an int.
            var offset = (long)U32(record + 8);
            var length = (long)U32(record + 12);
            if (offset + length > data.Length)
            {
                Fail($"is cut short: table '{tag}' ({length} bytes at {offset}) runs past the end of the file ({data.Length} bytes)");
            }

            // A repeated tag is a fault, because a reader that picked the other entry would use a
            // table that was never checked.
            if (!tables.TryAdd(tag, ((int)offset, (int)length)))
            {
                Fail($"lists table '{tag}' twice");
            }
        }
    }

    /// <summary>
    /// The first glyphs have a 4-byte entry (advance and side bearing) and the rest a 2-byte side
    /// bearing only. With 300 glyphs and 2 long entries, 'hmtx' needs 8 + 596 = 604 bytes.
    /// </summary>
    private void CheckMetrics()
    {
        var hhea = Table("hhea", 36);
        var longMetrics = U16(hhea.Offset + 34);
        if (longMetrics == 0 || longMetrics > numGlyphs)
        {
            Fail($"the 'hhea' table gives {longMetrics} horizontal metrics for {numGlyphs} glyphs");
        }

        Table("hmtx", (4 * longMetrics) + (2 * (numGlyphs - longMetrics)));
    }

    /// <summary>
    /// Reads where each glyph starts, then checks each glyph. Both steps need the offsets in rising
    /// order, since a glyph's size is the gap to the next offset.
    /// </summary>
    private void CheckGlyphs(int locaFormat)
    {
        if (locaFormat > 1)
        {
            Fail($"the 'head' table gives glyph offset format {locaFormat}; it is 0 or 1");
        }

        // One entry more than there are glyphs, so the last glyph has an end too: 100 glyphs in
        // the short format take 202 bytes.
        var loca = Table("loca", (numGlyphs + 1) * (locaFormat == 0 ? 2 : 4));
        var glyf = Table("glyf", 0);
        glyphOffsets = new int[numGlyphs + 1];
        for (var g = 0; g <= numGlyphs; g++)
        {
            // The short format stores half the offset, so a stored 150 means byte 300; the long
            // format stores the offset itself.
            long at = locaFormat == 0 ? U16(loca.Offset + (2 * g)) * 2L : U32(loca.Offset + (4 * g));
            if (at > glyf.Length || (g > 0 && at < glyphOffsets[g - 1]))
            {
                Fail($"the glyph offsets in 'loca' are out of order or past the 'glyf' table at glyph {g}");
            }

            glyphOffsets[g] = (int)at;
        }

        // Shared by the whole loop, so a glyph used by many composites has its outline walked once
        // and its depth reused after that.
        var depths = new int[numGlyphs];
        for (var g = 0; g < numGlyphs; g++)
        {
            CheckGlyph(g, glyf.Offset, depths, 0);
        }
    }

    // depths: 0 not seen yet, -1 being checked (a component loop if met again), otherwise 1 + the depth of its components.
    private int CheckGlyph(int g, int glyf, int[] depths, int level)
    {
        if (depths[g] > 0)
        {
            // A remembered glyph may be met deeper than before, so its height is added to the
            // current level. At level 10 a glyph of height 8 gives 18, over the limit of 17,
            // though neither part is too deep alone.
            if (level + depths[g] > MAX_COMPONENT_DEPTH + 1)
            {
                Fail($"glyph {g} is made of components nested more than {MAX_COMPONENT_DEPTH} deep");
            }

            return depths[g];
        }

        if (depths[g] < 0 || level > MAX_COMPONENT_DEPTH)
        {
            Fail($"glyph {g} is made of components that lead back to it, or nest more than {MAX_COMPONENT_DEPTH} deep");
        }

        var start = glyf + glyphOffsets[g];
        var end = glyf + glyphOffsets[g + 1];
        // Two equal offsets mean a glyph with no outline, such as a space; it has no header to
        // read.
        if (end == start)
        {
            return depths[g] = 1;
        }

        Need(g, start, end, 10);
        // The count is signed: 0xFFFF is read as −1, and a negative count marks a glyph built from
        // components.
        var contours = (short)U16(start);
        if (contours >= 0)
        {
            CheckOutline(g, start, end, contours);
            return depths[g] = 1;
        }

        // Marked before the components are visited: if glyph 5 uses 7 and 7 uses 5, the second
        // visit to 5 finds −1 and fails instead of recursing on.
        depths[g] = -1;
        var deepest = 0;
        var at = start + 10;
        int flags;
        do
        {
            Need(g, at, end, 4);
            flags = U16(at);
            var component = U16(at + 2);
            if ((flags & 2) == 0)
            {
                // The library skips no bytes for components placed by matching points, so it
                // would read the rest of the glyph out of step; such fonts are refused.
                Fail($"glyph {g} places a component by matching points; only components placed by offsets are read");
            }

            if (component >= numGlyphs)
            {
                Fail($"glyph {g} uses glyph {component}, past the {numGlyphs} glyphs of the font");
            }

            // Steps over one component record: flags and glyph number (4 bytes), two offsets as
            // words or bytes (4 or 2), then a scale of 2, 4 or 8 bytes if there is one. Flags
            // 0x000B give 4 + 4 + 2 = 10.
            at += 4 + ((flags & 1) != 0 ? 4 : 2) + ((flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0);
            Need(g, start, end, at - start);
            deepest = Math.Max(deepest, CheckGlyph(component, glyf, depths, level + 1));
        }
        while ((flags & 0x20) != 0);

        return depths[g] = deepest + 1;
    }

    /// <summary>
    /// Adds up the bytes a simple outline will take without decoding coordinates: end points,
    /// instructions, flags, then all x and all y values. Only the flags tell how long the
    /// coordinates are, so they must be walked first.
    /// </summary>
    private void CheckOutline(int g, int start, int end, int contours)
    {
        Need(g, start, end, 10 + (2 * contours) + 2);
        var points = 0;
        for (var c = 0; c < contours; c++)
        {
            // Each entry is the index of a contour's last point, so one more is the number of
            // points so far; the final value is the glyph's total.
            var last = U16(start + 10 + (2 * c)) + 1;
            if (last <= points && c > 0)
            {
                Fail($"glyph {g}: its contours' end points are not in increasing order");
            }

            points = last;
        }

        var at = start + 10 + (2 * contours);
        // Jumps over the instructions by their stored length. The length is not tested here: a
        // jump past the glyph is caught by the next Need.
        at += 2 + U16(at);
        var xBytes = 0;
        var yBytes = 0;
        for (var p = 0; p < points;)
        {
            Need(g, start, end, at + 1 - start);
            var flag = data[at++];
            var times = 1;
            if ((flag & 8) != 0)
            {
                Need(g, start, end, at + 1 - start);
                times += data[at++];
            }

            // A repeat past the last point is read by nobody.
            times = Math.Min(times, points - p);
            // A coordinate takes one byte if its short bit is set, none if it repeats the previous
            // value, otherwise two. Flag 0x0A with a repeat byte of 3 covers 4 points: 4 bytes of
            // x and 8 of y.
            var x = (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
            var y = (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
            xBytes += x * times;
            yBytes += y * times;
            p += times;
        }

        Need(g, start, end, at - start + xBytes + yBytes);
    }

    /// <summary>
    /// The count is measured from the given start, and the sum is made in long so that a large one
    /// cannot wrap.
    /// </summary>
    private void Need(int g, int start, int end, int bytes)
    {
        if (bytes < 0 || start + (long)bytes > end)
        {
            Fail($"glyph {g} is cut short: its outline runs past the glyph's {end - start} bytes");
        }
    }

    private void CheckCharacterMap()
    {
        var cmap = Table("cmap", 4);
        var count = U16(cmap.Offset + 2);
        In(cmap, 4 + (8 * count), "the 'cmap' table's list of subtables");
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Offset + 4 + (8 * i);
            var offset = U32(record + 4);
            // Four bytes must remain at the offset, so that CheckSubtable can read the format
            // number before it knows the subtable's size.
            if (offset + 4L > cmap.Length)
            {
                Fail($"cmap subtable {i} lies outside the 'cmap' table");
            }

            CheckSubtable(cmap, (int)offset, i);
        }
    }

    /// <summary>
    /// Each format first proves its fixed header, then the size its own counts call for, and only
    /// then reads entries. Room runs to the end of 'cmap'; the length stored in the subtable is not
    /// used.
    /// </summary>
    private void CheckSubtable((int Offset, int Length) cmap, int offset, int index)
    {
        var at = cmap.Offset + offset;
        var room = cmap.Length - offset;
        var what = $"cmap subtable {index}";
        switch (U16(at))
        {
            case 0:
                // A 6-byte header and one glyph byte for each of 256 characters.
                Within(room, 262, what);
                for (var c = 0; c < 256; c++)
                {
                    Glyph(data[at + 6 + c], what, c);
                }

                break;
            case 4:
                Within(room, 14, what);
                var segments = U16(at + 6) / 2;
                var searchRange = U16(at + 8);
                var selector = U16(at + 10);
                var shift = U16(at + 12);

                // The library's search walks by these three fields, not by the segment count.
                var power = segments == 0 ? 0 : 1 << (int)Math.Log2(segments);
                // For 39 segments the largest power of two is 32, so the fields must be 64, 5 and
                // 78 − 64 = 14.
                if (segments == 0 || searchRange != 2 * power || selector != (int)Math.Log2(power) || shift != (2 * segments) - searchRange)
                {
                    Fail($"{what} (format 4) has {segments} segments but search fields {searchRange}, {selector}, {shift} that do not match them");
                }

                // A 14-byte header, 2 bytes of padding and four arrays of 2 bytes per segment: end
                // codes, start codes, deltas and range offsets.
                var arrays = 16 + (8 * segments);
                Within(room, arrays, what);
                for (var s = 0; s < segments; s++)
                {
                    var endCode = U16(at + 14 + (2 * s));
                    var startCode = U16(at + 16 + (2 * segments) + (2 * s));
                    var rangeAt = 16 + (6 * segments) + (2 * s);
                    var rangeOffset = U16(at + rangeAt);
                    if (startCode > endCode)
                    {
                        Fail($"{what} (format 4): segment {s} starts after it ends");
                    }

                    var delta = U16(at + 16 + (4 * segments) + (2 * s));
                    if (rangeOffset != 0)
                    {
                        // A range offset counts from its own place in the array, hence rangeAt in
                        // the sum. The last character's entry is the furthest one read, so testing
                        // its end covers the segment.
                        Within(room, rangeAt + rangeOffset + (2 * (endCode - startCode)) + 2, what);
                    }

                    // Every character must map to a glyph of the font: the library looks its
                    // metrics up by that number without checking it. It reads a glyph array
                    // entry as it stands, without the delta, so both readings are checked.
                    for (var c = startCode; c <= endCode; c++)
                    {
                        var raw = rangeOffset == 0 ? c : U16(at + rangeAt + rangeOffset + (2 * (c - startCode)));
                        if (rangeOffset != 0)
                        {
                            Glyph(raw, what, c);
                        }

                        // An entry of 0 in the glyph array means no glyph, and the delta is not
                        // added to it. The sum wraps at 16 bits: the usual closing segment,
                        // character 65535 with delta 1, gives glyph 0.
                        if (rangeOffset == 0 || raw != 0)
                        {
                            Glyph((raw + delta) & 0xFFFF, what, c);
                        }
                    }
                }

                break;
            case 6:
                Within(room, 10, what);
                var first = U16(at + 6);
                var entries = U16(at + 8);
                Within(room, 10 + (2 * entries), what);
                for (var e = 0; e < entries; e++)
                {
                    Glyph(U16(at + 10 + (2 * e)), what, first + e);
                }

                break;
            case 12 or 13:
                Within(room, 16, what);
                var groups = U32(at + 12);
                // The group count is a full 32-bit number, so the product is made in long. Passing
                // this also keeps the int positions in the loop within range.
                Within(room, 16 + (12L * groups), what);
                for (var gr = 0; gr < groups; gr++)
                {
                    var group = at + 16 + (12 * gr);
                    var (from, to, glyph) = (U32(group), U32(group + 4), U32(group + 8));
                    if (from > to)
                    {
                        Fail($"{what} (format {U16(at)}): group {gr} starts after it ends");
                    }

                    // Format 12 counts glyphs up from the first, format 13 maps the whole range to one.
                    Glyph(U16(at) == 12 ? glyph + (long)(to - from) : glyph, what, from);
                }

                break;
        }
    }

    /// <summary>
    /// Takes a long, so the sum of two 32-bit numbers from a format 12 group arrives without
    /// wrapping.
    /// </summary>
    private void Glyph(long glyph, string what, long character)
    {
        if (glyph >= numGlyphs)
        {
            Fail($"{what} maps character {character} to glyph {glyph}, past the {numGlyphs} glyphs of the font");
        }
    }

    private void CheckKern()
    {
        var kern = Table("kern", 4);

        // The library reads only a first subtable of format 0, from its fixed place.
        if (kern.Length < 18 || U16(kern.Offset + 2) < 1 || U16(kern.Offset + 8) != 1)
        {
            return;
        }

        // Pairs start at byte 18 and take 6 bytes each, two glyphs and a value; 100 pairs need 618
        // bytes.
        In(kern, 18 + (6 * U16(kern.Offset + 10)), "the 'kern' table's pairs");
    }

    /// <summary>
    /// Follows the lookup list to each lookup of type 2, pair adjustment, and passes over the other
    /// types. Each stored offset counts from the structure holding it, so they are summed to stay
    /// relative to the table.
    /// </summary>
    private void CheckPairPositioning()
    {
        var gpos = Table("GPOS", 10);
        if (U16(gpos.Offset) != 1 || U16(gpos.Offset + 2) != 0)
        {
            return;
        }

        var list = U16(gpos.Offset + 8);
        In(gpos, list + 2, "the 'GPOS' lookup list");
        var lookups = U16(gpos.Offset + list);
        In(gpos, list + 2 + (2 * lookups), "the 'GPOS' lookup list");
        for (var i = 0; i < lookups; i++)
        {
            var lookup = list + U16(gpos.Offset + list + 2 + (2 * i));
            In(gpos, lookup + 6, "a 'GPOS' lookup");
            if (U16(gpos.Offset + lookup) != 2)
            {
                continue;
            }

            var subtables = U16(gpos.Offset + lookup + 4);
            In(gpos, lookup + 6 + (2 * subtables), "a 'GPOS' lookup");
            for (var s = 0; s < subtables; s++)
            {
                CheckPairSubtable(gpos, lookup + U16(gpos.Offset + lookup + 6 + (2 * s)));
            }
        }
    }

    private void CheckPairSubtable((int Offset, int Length) gpos, int table)
    {
        const string what = "a 'GPOS' pair adjustment";
        In(gpos, table + 16, what);
        var format = U16(gpos.Offset + table);
        // Measured before the value formats are looked at, so a damaged coverage table fails even
        // when the pairs themselves are passed over.
        var coverage = CoverageSize(gpos, table + U16(gpos.Offset + table + 2));

        // The library reads only advances of the first glyph of a pair (value formats 4 and 0).
        if (U16(gpos.Offset + table + 4) != 4 || U16(gpos.Offset + table + 6) != 0)
        {
            return;
        }

        if (format == 1)
        {
            var sets = U16(gpos.Offset + table + 8);
            // A coverage index picks the pair set, so every index the coverage can give must have
            // a set offset.
            if (coverage > sets)
            {
                Fail($"{what} covers {coverage} glyphs but has {sets} pair sets");
            }

            In(gpos, table + 10 + (2 * sets), what);
            for (var i = 0; i < sets; i++)
            {
                var set = table + U16(gpos.Offset + table + 10 + (2 * i));
                In(gpos, set + 2, what);
                // A set is a 2-byte count and 4 bytes per pair: the second glyph and one advance.
                In(gpos, set + 2 + (4 * U16(gpos.Offset + set)), what);
            }
        }
        else if (format == 2)
        {
            ClassDef(gpos, table + U16(gpos.Offset + table + 8));
            ClassDef(gpos, table + U16(gpos.Offset + table + 10));
            // The advances form a grid, first classes by second classes, 2 bytes a cell. The
            // product is made in long because two 16-bit counts can exceed an int.
            In(gpos, table + 16 + (2L * U16(gpos.Offset + table + 12) * U16(gpos.Offset + table + 14)), what);
        }
    }

    // The number of coverage indices a coverage table can give: one past the largest.
    private long CoverageSize((int Offset, int Length) gpos, int table)
    {
        const string what = "a 'GPOS' coverage table";
        In(gpos, table + 4, what);
        var count = U16(gpos.Offset + table + 2);
        switch (U16(gpos.Offset + table))
        {
            case 1:
                In(gpos, table + 4 + (2 * count), what);
                return count;
            case 2:
                In(gpos, table + 4 + (6 * count), what);
                long size = 0;
                for (var r = 0; r < count; r++)
                {
                    var record = gpos.Offset + table + 4 + (6 * r);
                    // A range gives its first glyph a start index and counts up: glyphs 10 to 14
                    // from index 3 reach index 7, so the size is 8. A reversed range counts as one
                    // glyph.
                    size = Math.Max(size, U16(record + 4) + (long)Math.Max(0, U16(record + 2) - U16(record)) + 1);
                }

                return size;
            default:
                return 0;
        }
    }

    private void ClassDef((int Offset, int Length) gpos, int table)
    {
        const string what = "a 'GPOS' class definition";
        In(gpos, table + 4, what);
        switch (U16(gpos.Offset + table))
        {
            case 1:
                // The glyph count sits at bytes 4 and 5, past the four bytes tested above, so it
                // needs its own test before it sizes the array.
                In(gpos, table + 6, what);
                In(gpos, table + 6 + (2 * U16(gpos.Offset + table + 4)), what);
                break;
            case 2:
                In(gpos, table + 4 + (6 * U16(gpos.Offset + table + 2)), what);
                break;
        }
    }

    /// <summary>
    /// The way to a table's place: it proves the table exists and has at least the given bytes, so
    /// fixed fields below that size can be read without another test.
    /// </summary>
    private (int Offset, int Length) Table(string tag, int atLeast)
    {
        if (!tables.TryGetValue(tag, out var table))
        {
            Fail($"has no '{tag}' table");
        }

        if (table.Length < atLeast)
        {
            Fail($"the '{tag}' table is {table.Length} bytes; it needs at least {atLeast}");
        }

        return table;
    }

    /// <summary>
    /// The size is the end of the data, counted from the table's start, not its length alone. It
    /// must be tested before the data is read, since U16 and U32 only notice the end of the file.
    /// </summary>
    private void In((int Offset, int Length) table, long bytes, string what)
    {
        if (bytes > table.Length)
        {
            Fail($"{what} runs past the end of its table");
        }
    }

    private void Within(int room, long bytes, string what)
    {
        if (bytes > room)
        {
            Fail($"{what} runs past the end of the 'cmap' table");
        }
    }

    /// <summary>
    /// Fonts are big-endian. The result is an int, so sums of 16-bit fields do not wrap at 65536. A
    /// position outside the file throws ArgumentOutOfRangeException, which Check turns into a font
    /// fault.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));

    /// <summary>
    /// The text continues the word "font", so faults are worded to follow it, as in "font has no
    /// glyphs". Callers rely on this throwing: they read on straight after a failed test, with no
    /// return.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void Fail(string fault) => throw new AssetDataException(file, "font " + fault);
}
