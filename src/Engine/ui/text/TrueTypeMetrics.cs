/*
 * Turns the bytes of a font file into an immutable table of advance widths and vertical metrics
 * that text layout queries one character at a time. Load reads the file and hands it to Parse,
 * which wraps ParseTables; that finds the four needed tables, reads the numbers and has ReadCmap
 * build the character-to-glyph map. The private constructor runs only after those checks have
 * passed. Afterwards Advance goes from codepoint to glyph index to width, without touching the
 * file bytes again.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Horizontal metrics of a TrueType font, read straight from its tables (head, hhea, hmtx, cmap), so that text can
/// be measured without a window or a GPU. Values are in font units; divide by <see cref="unitsPerEm"/> and multiply
/// by the pixel size to get pixels.
/// </summary>
public sealed class TrueTypeMetrics
{
    public int unitsPerEm { get; }
    public int ascender { get; }
    public int descender { get; }
    public int lineGap { get; }

    /// <summary>
    /// Indexed by glyph, with one entry per full hmtx record; this can be shorter than the font's
    /// glyph count, so Advance clamps its index.
    /// </summary>
    readonly ushort[] advances;
    readonly Dictionary<int, int> glyphByCodepoint;
    // The printable ASCII range is looked up on every character; keep it in a flat table.
    readonly int[] asciiGlyphs = new int[128];

    TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances, Dictionary<int, int> glyphs)
    {
        this.unitsPerEm = unitsPerEm;
        this.ascender = ascender;
        this.descender = descender;
        this.lineGap = lineGap;
        this.advances = advances;
        glyphByCodepoint = glyphs;
        // Characters the map lacks get 0 here, the same answer the dictionary path in GlyphIndex
        // gives.
        for (int c = 0; c < asciiGlyphs.Length; c++) asciiGlyphs[c] = glyphs.GetValueOrDefault(c);
    }

    public static TrueTypeMetrics Load(string path) => Parse(File.ReadAllBytes(path), path);

    /// <summary>Glyph index of a character; 0 (the missing-glyph box) when the font lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        // The unsigned casts turn a negative codepoint into a huge value, so one comparison covers
        // both ends of the range and the array index stays within 0 to 127.
        if ((uint)codepoint < (uint)asciiGlyphs.Length) return asciiGlyphs[codepoint];
        return glyphByCodepoint.GetValueOrDefault(codepoint);
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width of a character in font units.</summary>
    public int Advance(int codepoint)
    {
        int glyph = GlyphIndex(codepoint);
        if (advances.Length == 0) return 0;
        // Glyphs past the last full record share its width, as in monospaced fonts: with 3
        // entries, glyph 50 reads entry 2.
        return advances[Math.Min(glyph, advances.Length - 1)];
    }

    /// <summary>Reads the metrics from the bytes of a font file; <paramref name="name"/> names it in errors.</summary>
    public static TrueTypeMetrics Parse(byte[] data, string name)
    {
        // The readers check no bounds themselves; a slice past the end of the data throws, and the
        // handlers below turn that into an error naming the font.
        try
        {
            return ParseTables(data, name);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("Truncated font file: " + name);
        }
        catch (IndexOutOfRangeException)
        {
            throw new InvalidDataException("Truncated font file: " + name);
        }
    }

    static TrueTypeMetrics ParseTables(byte[] data, string name)
    {
        ReadOnlySpan<byte> file = data;
        uint version = U32(file, 0);
        if (version != 0x00010000 && version != 0x74727565 /* 'true' */)
            throw new InvalidDataException("Not a TrueType font: " + name);
        int tableCount = U16(file, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int t = 0; t < tableCount; t++)
        {
            // The table directory follows a 12-byte header in 16-byte records: tag, checksum (not
            // read), offset, length. Record 2 starts at byte 44.
            int record = 12 + 16 * t;
            uint tag = U32(file, record);
            int offset = checked((int)U32(file, record + 8));
            int length = checked((int)U32(file, record + 12));
            if (offset < 0 || length < 0 || offset + length > data.Length)
                throw new InvalidDataException("Truncated font file: " + name);
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
            throw new InvalidDataException("Font lacks a head, hhea, hmtx or cmap table: " + name);

        int unitsPerEm = U16(file, head + 18);
        if (unitsPerEm == 0) throw new InvalidDataException("Font has zero units per em: " + name);
        // These three are signed. The descender is normally negative, below the baseline, and
        // TextGenerator negates it to get a depth.
        int ascender = S16(file, hhea + 4);
        int descender = S16(file, hhea + 6);
        int lineGap = S16(file, hhea + 8);
        int metricCount = U16(file, hhea + 34);
        var advances = new ushort[metricCount];
        // Each record is 4 bytes, the advance followed by a left side bearing that is skipped.
        for (int g = 0; g < metricCount; g++) advances[g] = U16(file, hmtx + 4 * g);

        return new TrueTypeMetrics(unitsPerEm, ascender, descender, lineGap, advances, ReadCmap(file, cmap, name));
    }

    /// <summary>Reads the Unicode mapping: format 12 (full range) when present, else format 4 (basic plane).</summary>
    static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> file, int cmap, string name)
    {
        int subtableCount = U16(file, cmap + 2);
        int format4 = -1, format12 = -1;
        for (int s = 0; s < subtableCount; s++)
        {
            int record = cmap + 4 + 8 * s;
            int platform = U16(file, record);
            int encoding = U16(file, record + 2);
            // Subtable offsets count from the start of the cmap table, not from the start of the
            // file.
            int offset = cmap + checked((int)U32(file, record + 4));
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(file, offset);
            // The first subtable of each format wins; later ones are ignored.
            if (format == 12 && format12 < 0) format12 = offset;
            else if (format == 4 && format4 < 0) format4 = offset;
        }

        var glyphs = new Dictionary<int, int>();
        if (format12 >= 0)
        {
            uint groups = U32(file, format12 + 12);
            for (uint g = 0; g < groups; g++)
            {
                int group = format12 + 16 + checked((int)(12 * g));
                uint first = U32(file, group), last = U32(file, group + 4), glyph = U32(file, group + 8);
                // The upper bound also guarantees that the loop below ends, since c can never wrap
                // round past last.
                if (last < first || last > 0x10FFFF) throw new InvalidDataException("Malformed cmap in font: " + name);
                // Glyphs run in step with characters: first 0x41 with glyph 10 maps 0x43 to 12.
                for (uint c = first; c <= last; c++) glyphs[(int)c] = (int)(glyph + c - first);
            }
            return glyphs;
        }
        if (format4 < 0) throw new InvalidDataException("Font has no Unicode cmap: " + name);

        // The file stores twice the segment count, hence the halving.
        int segments = U16(file, format4 + 6) / 2;
        int ends = format4 + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        int starts = ends + 2 * segments + 2;
        int deltas = starts + 2 * segments;
        int rangeOffsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(file, ends + 2 * s);
            int start = U16(file, starts + 2 * s);
            int delta = S16(file, deltas + 2 * s);
            int rangeOffsetAt = rangeOffsets + 2 * s;
            int rangeOffset = U16(file, rangeOffsetAt);
            // 0xFFFF closes the segment list as a sentinel and is not mapped as a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps modulo 65536: character 0x41 with delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from the position of its own entry, so that address
                    // is the base; the fourth character of a segment reads 6 bytes further on.
                    glyph = U16(file, rangeOffsetAt + rangeOffset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Missing glyphs are left out, because a failed lookup already yields 0.
                if (glyph != 0) glyphs[c] = glyph;
            }
        }
        return glyphs;
    }

    /// <summary>
    /// TrueType data is big-endian whatever the machine, so every multi-byte read goes through
    /// these three helpers.
    /// </summary>
    static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));
    static short S16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
