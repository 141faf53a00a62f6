/*
 * Checks where the text generator places glyphs and how it wraps, truncates, aligns and sizes
 * text. Each test fills a glyph list through Populate, or asks for a preferred size, and compares
 * the result with numbers that Advance and LineHeight work out from the built-in font's own
 * metrics. Line count and chosen font size are read from the generator after the call, so they
 * describe its latest Populate. The y axis points up: the first line hangs from the rectangle's
 * top edge and later baselines have smaller values.
 */
namespace Engine.Tests.UI.TextLayout;

public class TextGeneratorTests
{
    /// <summary>
    /// The defaults wrap lines but let them run past the bottom, so a test loses lines only when it
    /// asks for Truncate.
    /// </summary>
    static TextGenerationSettings Settings(int size = 20, TextAnchor alignment = TextAnchor.UpperLeft,
        HorizontalWrapMode horizontal = HorizontalWrapMode.Wrap, VerticalWrapMode vertical = VerticalWrapMode.Overflow) => new()
        {
            font = Font.builtinFont,
            fontSize = size,
            lineSpacing = 1,
            alignment = alignment,
            horizontalOverflow = horizontal,
            verticalOverflow = vertical,
            richText = true,
            color = Color.white,
        };

    /// <summary>
    /// Scales font units to text size: with 2048 units per em, an advance of 1024 at size 20 gives
    /// 10. Bold has metrics of its own, so the flag must match the glyph measured.
    /// </summary>
    static float Advance(char c, int size, bool bold = false)
    {
        TrueTypeMetrics m = Font.builtinFont.MetricsFor(bold);
        return m.Advance(c) * size / (float)m.unitsPerEm;
    }

    static float LineHeight(int size)
    {
        TrueTypeMetrics m = Font.builtinFont.metrics;
        // The descender is negative, so subtracting it adds the depth below the baseline. The cast
        // keeps the fraction that integer division would drop.
        return (m.ascender - m.descender + m.lineGap) * size / (float)m.unitsPerEm;
    }

    [Fact]
    public void PlacesGlyphsByTheFontsAdvancesAndSkipsSpaces()
    {
        var glyphs = new List<GlyphPlacement>();
        new TextGenerator().Populate("Ab c", Settings(), new Rect(10, 0, 500, 100), glyphs);
        Assert.Equal("Abc", string.Concat(glyphs.Select(g => (char)g.codepoint)));
        Assert.Equal(10f, glyphs[0].x, 3);
        Assert.Equal(10f + Advance('A', 20), glyphs[1].x, 3);
        // The space leaves no glyph, yet its advance still moves 'c' to the right.
        Assert.Equal(10f + Advance('A', 20) + Advance('b', 20) + Advance(' ', 20), glyphs[2].x, 3);
        TrueTypeMetrics m = Font.builtinFont.metrics;
        // The rectangle's top is at y = 100, and the baseline lies one scaled ascent below it.
        Assert.Equal(100f - m.ascender * 20f / m.unitsPerEm, glyphs[0].baseline, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void AlignsTheTextBlockInItsRectangle(TextAnchor anchor, float horizontal, float vertical)
    {
        var glyphs = new List<GlyphPlacement>();
        new TextGenerator().Populate("H", Settings(alignment: anchor), new Rect(0, 0, 200, 100), glyphs);
        GlyphPlacement h = Assert.Single(glyphs);
        Assert.Equal((200 - h.advance) * horizontal, h.x, 3);
        TrueTypeMetrics m = Font.builtinFont.metrics;
        float ascent = m.ascender * 20f / m.unitsPerEm, descent = -m.descender * 20f / m.unitsPerEm;
        float blockHeight = LineHeight(20);
        // The free height is shared out by the anchor: vertical 1 gives a top of 100, 0 gives
        // blockHeight so that the block rests on the bottom edge, and 0.5 leaves equal space above
        // and below.
        float top = 100 - (100 - blockHeight) * (1 - vertical);
        Assert.Equal(top - ascent, h.baseline, 3);
        Assert.True(descent > 0);
    }

    [Fact]
    public void WrapsAtSpacesAndTruncatesLinesBelowTheRectangle()
    {
        var generator = new TextGenerator();
        var glyphs = new List<GlyphPlacement>();
        // Room for one word and its space, plus one unit, but not for a second word. The height of
        // 2.5 lines holds two whole lines, so Truncate must drop the third.
        float wordWidth = Advance('a', 20) * 3 + Advance(' ', 20);
        var rect = new Rect(0, 0, wordWidth + 1, LineHeight(20) * 2.5f);
        generator.Populate("aaa bbb ccc", Settings(vertical: VerticalWrapMode.Overflow), rect, glyphs);
        Assert.Equal(3, generator.lineCount);
        // Spaces are not in the list, so index 3 is the first 'b'.
        Assert.Equal(glyphs[0].x, glyphs[3].x); // "bbb" starts a line
        Assert.True(glyphs[3].baseline < glyphs[0].baseline);

        generator.Populate("aaa bbb ccc", Settings(vertical: VerticalWrapMode.Truncate), rect, glyphs);
        Assert.Equal(2, generator.lineCount);
        Assert.Equal("aaabbb", string.Concat(glyphs.Select(g => (char)g.codepoint)));

        // With horizontal overflow nothing wraps, however narrow the rectangle is.
        generator.Populate("aaa bbb ccc", Settings(horizontal: HorizontalWrapMode.Overflow), rect, glyphs);
        Assert.Equal(1, generator.lineCount);
    }

    [Fact]
    public void BreaksAWordThatIsWiderThanTheRectangle()
    {
        var generator = new TextGenerator();
        var glyphs = new List<GlyphPlacement>();
        // Three letters fit in a width of 3.5, so eight letters without a space split into 3, 3
        // and 2.
        generator.Populate("mmmmmmmm", Settings(), new Rect(0, 0, Advance('m', 20) * 3.5f, 500), glyphs);
        Assert.Equal(3, generator.lineCount);
    }

    [Fact]
    public void BestFitShrinksTheTextUntilItFits()
    {
        var generator = new TextGenerator();
        var glyphs = new List<GlyphPlacement>();
        TextGenerationSettings settings = Settings(size: 40, vertical: VerticalWrapMode.Truncate);
        settings.resizeTextForBestFit = true;
        settings.resizeTextMinSize = 4;
        settings.resizeTextMaxSize = 40;
        var rect = new Rect(0, 0, 120, 60);
        const string text = "best fit shrinks this text";
        generator.Populate(text, settings, rect, glyphs);

        int size = generator.fontSizeUsed;
        // An upper bound of 39 proves that the text shrank from the maximum of 40.
        Assert.InRange(size, 4, 39);
        // Truncate would drop lines that do not fit, so finding all the letters shows that the
        // chosen size holds the whole text.
        Assert.Equal(text.Replace(" ", "", StringComparison.Ordinal), string.Concat(glyphs.Select(g => (char)g.codepoint)));
        Assert.All(glyphs, g => Assert.InRange(g.x + g.advance, 0, rect.xMax + 0.01f));
        Assert.All(glyphs, g => Assert.Equal(size, g.size));
        // One size up no longer fits: the text would lose a line or overflow.
        settings.resizeTextForBestFit = false;
        settings.fontSize = size + 1;
        generator.Populate(text, settings, rect, glyphs);
        Assert.True(glyphs.Count < text.Replace(" ", "", StringComparison.Ordinal).Length || generator.lineCount * LineHeight(size + 1) > rect.height);

        // Text that fits at the maximum keeps it; text that fits nowhere gets the minimum.
        settings.resizeTextForBestFit = true;
        // The rectangle and both size limits are unchanged; only the text differs, so the result
        // moves to one limit and then to the other.
        generator.Populate("ok", settings, rect, glyphs);
        Assert.Equal(40, generator.fontSizeUsed);
        generator.Populate(new string('w', 400), settings, rect, glyphs);
        Assert.Equal(4, generator.fontSizeUsed);
    }

    [Fact]
    public void RichTextSizesColoursAndBoldChangeTheGlyphs()
    {
        var glyphs = new List<GlyphPlacement>();
        new TextGenerator().Populate("a<size=40><color=#FF0000>b</color></size><b>W</b>", Settings(), new Rect(0, 0, 500, 100), glyphs);
        Assert.Equal(3, glyphs.Count);
        Assert.Equal((20f, 40f, 20f), (glyphs[0].size, glyphs[1].size, glyphs[2].size));
        // Comparing as Color32 checks the colour in whole bytes.
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)glyphs[1].color);
        Assert.Equal(new Color32(255, 255, 255, 255), (Color32)glyphs[2].color);
        Assert.True(glyphs[2].bold);
        // The size tag is closed before 'W', so its advance is taken at the base size of 20, from
        // the bold metrics.
        Assert.Equal(Advance('W', 20, bold: true), glyphs[2].advance, 3);
        // The big glyph sets the line's baseline lower for everyone on it.
        Assert.Equal(glyphs[0].baseline, glyphs[1].baseline);
    }

    [Fact]
    public void PreferredSizesMeasureTheUnwrappedText()
    {
        var generator = new TextGenerator();
        TextGenerationSettings settings = Settings();
        float width = generator.GetPreferredWidth("ab\nabc ", settings);
        // The widest line counts, not the sum of both, and the space at the end of "abc " adds
        // nothing.
        Assert.Equal(Advance('a', 20) + Advance('b', 20) + Advance('c', 20), width, 3);
        // A single line would measure about one line height, so passing 1.9 shows that the line
        // break was counted.
        Assert.True(generator.GetPreferredHeight("ab\nabc", settings, 1000) > LineHeight(20) * 1.9f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void LineSpacingScalesTheDistanceBetweenBaselines(float spacing)
    {
        var glyphs = new List<GlyphPlacement>();
        TextGenerationSettings settings = Settings();
        settings.lineSpacing = spacing;
        new TextGenerator().Populate("a\nb", settings, new Rect(0, 0, 100, 500), glyphs);
        // The first baseline is the higher one, so the difference is positive. Spacing multiplies
        // the whole line height, line gap included.
        Assert.Equal(LineHeight(20) * spacing, glyphs[0].baseline - glyphs[1].baseline, 3);
    }
}
