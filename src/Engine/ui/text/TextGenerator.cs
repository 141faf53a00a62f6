namespace Engine;

/// <summary>What a text is laid out with.</summary>
public struct TextGenerationSettings
{
    public Font font;
    public int fontSize;
    public FontStyle fontStyle;
    /// <summary>Multiplier of the font's line height.</summary>
    public float lineSpacing;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public bool richText;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize;
    public int resizeTextMaxSize;
    public Color color;
}

/// <summary>One drawn character: its pen position on the baseline, in the text's local coordinates (Y up).</summary>
public struct GlyphPlacement
{
    public int codepoint;
    public float x;
    public float baseline;
    public float size;
    public float advance;
    public Color color;
    public bool bold;
    public bool italic;
}

/// <summary>
/// Lays text out in a rectangle: rich-text styles, line breaks, word wrap, alignment, vertical truncation and best
/// fit. Widths come from the font's metrics tables, so the result is the same with and without a window. An instance
/// keeps its scratch lists between calls; a text component owns one.
/// </summary>
public sealed class TextGenerator
{
    struct Line
    {
        public int start;
        public int end;
        public float width;
        public float ascent;
        public float descent;
        /// <summary>Distance from this line's top to the next line's top (line spacing applied).</summary>
        public float height;
        /// <summary>The line had to break inside a word because the word alone is wider than the rectangle.</summary>
        public bool brokeWord;
    }

    const float epsilon = 0.001f;

    readonly RichTextParser parser = new();
    readonly List<StyledChar> chars = new();
    readonly List<Line> lines = new();
    readonly List<float> advances = new();
    string? parsedText;
    bool parsedRich;

    /// <summary>Font size of the last layout (the best-fit size when best fit is on).</summary>
    public int fontSizeUsed { get; private set; }
    /// <summary>Lines shown by the last layout (after vertical truncation).</summary>
    public int lineCount { get; private set; }

    /// <summary>Lays out <paramref name="text"/> in <paramref name="rect"/> and writes the placed glyphs (cleared first).</summary>
    public void Populate(string? text, in TextGenerationSettings settings, Rect rect, List<GlyphPlacement> output)
    {
        output.Clear();
        Parse(text, settings.richText);
        int size = settings.fontSize;
        if (settings.resizeTextForBestFit) size = FindBestFitSize(settings, rect);
        fontSizeUsed = size;

        BreakLines(settings, size, rect.width, settings.horizontalOverflow == HorizontalWrapMode.Wrap);
        int shown = lines.Count;
        if (settings.verticalOverflow == VerticalWrapMode.Truncate) shown = LinesThatFit(rect.height);
        lineCount = shown;

        float blockHeight = BlockHeight(shown);
        float top = rect.yMax - (rect.height - blockHeight) * (1f - settings.alignment.VerticalFraction());
        float horizontal = settings.alignment.HorizontalFraction();

        float scale = TagScale(settings, size);
        for (int l = 0; l < shown; l++)
        {
            Line line = lines[l];
            float baseline = top - line.ascent;
            float pen = rect.xMin + (rect.width - line.width) * horizontal;
            for (int c = line.start; c < line.end; c++)
            {
                StyledChar styled = chars[c];
                float advance = advances[c];
                if (!IsWhitespace(styled.codepoint))
                {
                    output.Add(new GlyphPlacement
                    {
                        codepoint = styled.codepoint,
                        x = pen,
                        baseline = baseline,
                        size = CharSize(styled, size, scale),
                        advance = advance,
                        color = styled.hasColor ? styled.color : settings.color,
                        bold = styled.bold || settings.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic,
                        italic = styled.italic || settings.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic,
                    });
                }
                pen += advance;
            }
            top -= line.height;
        }
    }

    /// <summary>Width of the widest line with no wrapping, at the settings' font size.</summary>
    public float GetPreferredWidth(string? text, in TextGenerationSettings settings)
    {
        Parse(text, settings.richText);
        BreakLines(settings, settings.fontSize, float.PositiveInfinity, wrap: false);
        float widest = 0;
        foreach (Line line in lines) widest = MathF.Max(widest, line.width);
        return widest;
    }

    /// <summary>Height of all lines at the settings' font size, wrapped at <paramref name="width"/> when the settings wrap.</summary>
    public float GetPreferredHeight(string? text, in TextGenerationSettings settings, float width)
    {
        Parse(text, settings.richText);
        BreakLines(settings, settings.fontSize, width, settings.horizontalOverflow == HorizontalWrapMode.Wrap);
        return BlockHeight(lines.Count);
    }

    /// <summary>The text as shown, tags removed.</summary>
    public string VisibleText(string? text, bool richText) => parser.StripTags(text, richText);

    void Parse(string? text, bool richText)
    {
        if (ReferenceEquals(text, parsedText) && richText == parsedRich && text != null) return;
        parser.Parse(text, richText, chars);
        parsedText = text;
        parsedRich = richText;
    }

    int FindBestFitSize(in TextGenerationSettings settings, Rect rect)
    {
        int low = Math.Max(1, settings.resizeTextMinSize);
        int high = Math.Max(low, settings.resizeTextMaxSize);
        if (Fits(settings, high, rect)) return high;
        // The largest size that fits; below the minimum nothing is tried.
        int best = low;
        while (low <= high)
        {
            int mid = (low + high) / 2;
            if (Fits(settings, mid, rect))
            {
                best = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        return best;
    }

    bool Fits(in TextGenerationSettings settings, int size, Rect rect)
    {
        bool wrap = settings.horizontalOverflow == HorizontalWrapMode.Wrap;
        BreakLines(settings, size, rect.width, wrap);
        foreach (Line line in lines)
            if (line.brokeWord || line.width > rect.width + epsilon) return false;
        return BlockHeight(lines.Count) <= rect.height + epsilon;
    }

    /// <summary>Lines whose glyphs lie wholly inside a rectangle of this height, counted from the top.</summary>
    int LinesThatFit(float height)
    {
        float top = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            Line line = lines[l];
            if (top + line.ascent + line.descent > height + epsilon) return l;
            top += line.height;
        }
        return lines.Count;
    }

    /// <summary>Height of the first <paramref name="count"/> lines as a block: spaced lines, the last one only as deep as its glyphs.</summary>
    float BlockHeight(int count)
    {
        if (count == 0) return 0;
        float height = 0;
        for (int l = 0; l < count - 1; l++) height += lines[l].height;
        Line last = lines[count - 1];
        return height + MathF.Max(last.height, last.ascent + last.descent);
    }

    static float TagScale(in TextGenerationSettings settings, int size) =>
        settings.fontSize > 0 ? (float)size / settings.fontSize : 1f;

    static float CharSize(in StyledChar c, int size, float scale) => c.size > 0 ? c.size * scale : size;

    static bool IsWhitespace(int codepoint) => codepoint is ' ' or '\t' or '\n' or '\r' or 0x00A0;

    /// <summary>Splits the parsed characters into lines at line feeds and, when wrapping, at spaces.</summary>
    void BreakLines(in TextGenerationSettings settings, int size, float maxWidth, bool wrap)
    {
        lines.Clear();
        advances.Clear();
        float scale = TagScale(settings, size);
        bool baseBold = settings.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        for (int c = 0; c < chars.Count; c++)
        {
            StyledChar styled = chars[c];
            if (styled.codepoint == '\n' || styled.codepoint == '\r')
            {
                advances.Add(0);
                continue;
            }
            TrueTypeMetrics metrics = settings.font.MetricsFor(styled.bold || baseBold);
            float advance = metrics.Advance(styled.codepoint == '\t' ? ' ' : styled.codepoint) * CharSize(styled, size, scale) / metrics.unitsPerEm;
            advances.Add(styled.codepoint == '\t' ? advance * 4 : advance);
        }

        int lineStart = 0;
        float width = 0;
        int breakAt = -1;
        for (int c = 0; c <= chars.Count; c++)
        {
            if (c == chars.Count || chars[c].codepoint == '\n')
            {
                AddLine(settings, size, lineStart, c, brokeWord: false);
                lineStart = c + 1;
                width = 0;
                breakAt = -1;
                continue;
            }
            if (chars[c].codepoint == '\r') continue;
            int codepoint = chars[c].codepoint;
            if (IsWhitespace(codepoint))
            {
                width += advances[c];
                breakAt = c + 1;
                continue;
            }
            if (wrap && c > lineStart && width + advances[c] > maxWidth + epsilon)
            {
                if (breakAt > lineStart)
                {
                    AddLine(settings, size, lineStart, breakAt, brokeWord: false);
                    lineStart = breakAt;
                }
                else
                {
                    AddLine(settings, size, lineStart, c, brokeWord: true);
                    lineStart = c;
                }
                breakAt = -1;
                width = 0;
                for (int k = lineStart; k < c; k++) width += advances[k];
            }
            width += advances[c];
        }
    }

    void AddLine(in TextGenerationSettings settings, int size, int start, int end, bool brokeWord)
    {
        float scale = TagScale(settings, size);
        float width = 0, visibleWidth = 0, ascent = 0, descent = 0, height = 0;
        bool any = false;
        for (int c = start; c < end; c++)
        {
            StyledChar styled = chars[c];
            width += advances[c];
            if (!IsWhitespace(styled.codepoint)) visibleWidth = width;
            Measure(settings, CharSize(styled, size, scale), styled.bold, ref ascent, ref descent, ref height);
            any = true;
        }
        if (!any) Measure(settings, size, false, ref ascent, ref descent, ref height);
        lines.Add(new Line
        {
            start = start, end = end, width = visibleWidth, ascent = ascent, descent = descent,
            height = height * settings.lineSpacing, brokeWord = brokeWord,
        });
    }

    static void Measure(in TextGenerationSettings settings, float size, bool bold, ref float ascent, ref float descent, ref float height)
    {
        TrueTypeMetrics metrics = settings.font.MetricsFor(bold || settings.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic);
        float unit = size / metrics.unitsPerEm;
        ascent = MathF.Max(ascent, metrics.ascender * unit);
        descent = MathF.Max(descent, -metrics.descender * unit);
        height = MathF.Max(height, (metrics.ascender - metrics.descender + metrics.lineGap) * unit);
    }
}
