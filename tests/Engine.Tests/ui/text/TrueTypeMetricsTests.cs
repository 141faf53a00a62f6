namespace Engine.Tests.UI.TextLayout;

public class TrueTypeMetricsTests
{
    /// <summary>
    /// A minimal font: 1000 units per em, ascender 800, descender -200, line gap 100, three glyphs with advances 500
    /// (missing glyph), 600 ('A') and 700 ('B'), mapped by a format 4 cmap.
    /// </summary>
    static byte[] TinyFont() => Convert.FromHexString(string.Concat(
        // offset table: version 1.0, 4 tables, search range 64, entry selector 2, range shift 0
        "00010000", "0004", "0040", "0002", "0000",
        // table records: tag, checksum, offset, length
        "636D6170", "00000000", "0000004C", "0000002C", // cmap at 76, 44 bytes
        "68656164", "00000000", "00000078", "00000036", // head at 120, 54 bytes
        "68686561", "00000000", "000000AE", "00000024", // hhea at 174, 36 bytes
        "686D7478", "00000000", "000000D2", "0000000C", // hmtx at 210, 12 bytes

        // cmap: version 0, one subtable (Windows, Unicode BMP) at offset 12
        "0000", "0001", "0003", "0001", "0000000C",
        // format 4, length 32, language 0, 2 segments, search range 4, entry selector 1, range shift 0
        "0004", "0020", "0000", "0004", "0004", "0001", "0000",
        "0042", "FFFF", "0000", // end codes, pad
        "0041", "FFFF",         // start codes
        "FFC0", "0001",         // deltas: 'A' (65) - 64 = glyph 1
        "0000", "0000",         // no range offsets

        // head: version 1.0, revision, checksum adjustment, magic, flags, units per em 1000, then zeros
        "00010000", "00000000", "00000000", "5F0F3CF5", "0000", "03E8", new string('0', 2 * 34),
        // hhea: version 1.0, ascender 800, descender -200, line gap 100, zeros, 3 horizontal metrics
        "00010000", "0320", "FF38", "0064", new string('0', 2 * 24), "0003",
        // hmtx: advance and left side bearing per glyph
        "01F40000", "02580000", "02BC0000"));

    [Fact]
    public void ReadsMetricsAndAdvancesOfAHandBuiltFont()
    {
        byte[] bytes = TinyFont();
        Assert.Equal(222, bytes.Length);
        TrueTypeMetrics metrics = TrueTypeMetrics.Parse(bytes, "tiny");
        Assert.Equal((1000, 800, -200, 100), (metrics.unitsPerEm, metrics.ascender, metrics.descender, metrics.lineGap));
        Assert.Equal((1, 2, 0), (metrics.GlyphIndex('A'), metrics.GlyphIndex('B'), metrics.GlyphIndex('C')));
        Assert.Equal((600, 700, 500), (metrics.Advance('A'), metrics.Advance('B'), metrics.Advance('C')));
        Assert.False(metrics.HasGlyph(0x4E2D));
    }

    [Theory]
    [InlineData(0, "Not a TrueType font: tiny")]
    [InlineData(1, "Truncated font file: tiny")]
    public void RejectsBadFiles(int fault, string message)
    {
        byte[] bytes = TinyFont();
        if (fault == 0) bytes[0] = 0x4F;
        else bytes = bytes[..200];
        var error = Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Parse(bytes, "tiny"));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void ReadsTheShippedFont()
    {
        TrueTypeMetrics metrics = Font.builtinFont.metrics;
        Assert.Equal(2048, metrics.unitsPerEm);
        Assert.True(metrics.HasGlyph('A') && metrics.HasGlyph('\u00E9'));
        // A monospaced-looking digit row: DejaVu Sans gives all digits one advance.
        Assert.All("0123456789", c => Assert.Equal(metrics.Advance('0'), metrics.Advance(c)));
        Assert.True(Font.builtinFont.boldMetrics.Advance('W') > metrics.Advance('W'));
    }
}
