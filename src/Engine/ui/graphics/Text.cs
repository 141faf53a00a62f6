namespace Engine;

/// <summary>
/// Draws text in a TrueType font: size and style, line spacing, one of nine alignments, wrapping or overflowing at
/// the sides, truncating or overflowing at the bottom, best fit between a minimum and a maximum size, and the rich
/// text tags &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, &lt;color=#RRGGBB[AA]&gt; and &lt;noparse&gt;. With
/// <see cref="ignoreLayoutChangesFromText"/> set, a new text redraws without asking for a layout rebuild.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    [Copied] Font? _font;
    [Copied] string _text = "";
    [Copied] int _fontSize = 14;
    [Copied] FontStyle _fontStyle = FontStyle.Normal;
    [Copied] float _lineSpacing = 1f;
    [Copied] TextAnchor _alignment = TextAnchor.UpperLeft;
    [Copied] HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [Copied] VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [Copied] bool _resizeTextForBestFit;
    [Copied] int _resizeTextMinSize = 10;
    [Copied] int _resizeTextMaxSize = 40;
    [Copied] bool _supportRichText = true;

    readonly TextGenerator generator = new();
    readonly TextGenerator layoutGenerator = new();

    /// <summary>When set, changing <see cref="text"/> redraws without asking for a layout rebuild.</summary>
    [Copied] public bool ignoreLayoutChangesFromText;

    /// <summary>The font; the built-in font when none is set.</summary>
    public Font font
    {
        get => _font ?? Font.builtinFont;
        set => SetAll(ref _font, value);
    }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            SetVerticesDirty();
            if (!ignoreLayoutChangesFromText) SetLayoutDirty();
        }
    }

    public int fontSize
    {
        get => _fontSize;
        set => SetAll(ref _fontSize, Math.Max(0, value));
    }

    public FontStyle fontStyle
    {
        get => _fontStyle;
        set => SetAll(ref _fontStyle, value);
    }

    /// <summary>Multiplier of the font's line height.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set => SetAll(ref _lineSpacing, value);
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set => SetAll(ref _alignment, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _horizontalOverflow;
        set => SetAll(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => _verticalOverflow;
        set => SetAll(ref _verticalOverflow, value);
    }

    /// <summary>Draw at the largest size from <see cref="resizeTextMinSize"/> to <see cref="resizeTextMaxSize"/> that fits.</summary>
    public bool resizeTextForBestFit
    {
        get => _resizeTextForBestFit;
        set => SetAll(ref _resizeTextForBestFit, value);
    }

    public int resizeTextMinSize
    {
        get => _resizeTextMinSize;
        set => SetAll(ref _resizeTextMinSize, value);
    }

    public int resizeTextMaxSize
    {
        get => _resizeTextMaxSize;
        set => SetAll(ref _resizeTextMaxSize, value);
    }

    public bool supportRichText
    {
        get => _supportRichText;
        set => SetAll(ref _supportRichText, value);
    }

    /// <summary>The font size of the last drawing (the chosen size under best fit).</summary>
    public int fontSizeUsed
    {
        get
        {
            GetMesh();
            return generator.fontSizeUsed;
        }
    }

    /// <summary>Lines shown by the last drawing.</summary>
    public int lineCount
    {
        get
        {
            GetMesh();
            return generator.lineCount;
        }
    }

    /// <summary>The text as shown, tags removed.</summary>
    public string visibleText => generator.VisibleText(_text, _supportRichText);

    public TextGenerationSettings GetGenerationSettings() => new()
    {
        font = font,
        fontSize = _fontSize,
        fontStyle = _fontStyle,
        lineSpacing = _lineSpacing,
        alignment = _alignment,
        horizontalOverflow = _horizontalOverflow,
        verticalOverflow = _verticalOverflow,
        richText = _supportRichText,
        resizeTextForBestFit = _resizeTextForBestFit,
        resizeTextMinSize = _resizeTextMinSize,
        resizeTextMaxSize = _resizeTextMaxSize,
        color = color,
    };

    void SetAll<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (_fontSize <= 0 && !_resizeTextForBestFit) return;
        generator.Populate(_text, GetGenerationSettings(), rectTransform.rect, vh.glyphs);
    }

    /// <summary>The width of the longest line at the font size, without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            TextGenerationSettings settings = MeasureSettings();
            // Layouts and the HUD ask every frame; the text and its settings seldom change.
            if (widthMeasured && SameMeasure(settings, widthSettings) && ReferenceEquals(_text, widthText)) return measuredWidth;
            measuredWidth = layoutGenerator.GetPreferredWidth(_text, settings);
            widthSettings = settings;
            widthText = _text;
            widthMeasured = true;
            return measuredWidth;
        }
    }

    /// <summary>The height of all lines at the font size, wrapped at the current width when wrapping.</summary>
    public float preferredHeight
    {
        get
        {
            TextGenerationSettings settings = MeasureSettings();
            float width = rectTransform.rect.width;
            if (heightMeasured && SameMeasure(settings, heightSettings) && ReferenceEquals(_text, heightText) && width.Equals(heightAtWidth))
                return measuredHeight;
            measuredHeight = layoutGenerator.GetPreferredHeight(_text, settings, width);
            heightSettings = settings;
            heightText = _text;
            heightAtWidth = width;
            heightMeasured = true;
            return measuredHeight;
        }
    }

    // The last measurements and what they were measured with (not copied: a copy measures afresh).
    bool widthMeasured, heightMeasured;
    float measuredWidth, measuredHeight, heightAtWidth;
    string? widthText, heightText;
    TextGenerationSettings widthSettings, heightSettings;

    TextGenerationSettings MeasureSettings()
    {
        TextGenerationSettings settings = GetGenerationSettings();
        settings.resizeTextForBestFit = false;
        return settings;
    }

    /// <summary>Whether two settings measure alike: all but the colour, which only tints the glyphs.</summary>
    static bool SameMeasure(in TextGenerationSettings a, in TextGenerationSettings b) =>
        ReferenceEquals(a.font, b.font) && a.fontSize == b.fontSize && a.fontStyle == b.fontStyle && a.lineSpacing.Equals(b.lineSpacing)
        && a.alignment == b.alignment && a.horizontalOverflow == b.horizontalOverflow && a.verticalOverflow == b.verticalOverflow
        && a.richText == b.richText && a.resizeTextForBestFit == b.resizeTextForBestFit && a.resizeTextMinSize == b.resizeTextMinSize
        && a.resizeTextMaxSize == b.resizeTextMaxSize;
}
