namespace Engine;

/// <summary>Where a rich-text label sits its text: nine positions in reading order.</summary>
public enum RichTextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// A text label with its own settings vocabulary: auto-sizing between a minimum and a maximum, word wrapping on or
/// off, extra spacing between characters and a font material (for outline or shadow shaders). It draws with the
/// text renderer of <see cref="Text"/>; character spacing and the font material are kept for the material pass and
/// the dumps.
/// </summary>
public class RichTextLabel : Text
{
    [Copied] RichTextAlignment _richAlignment = RichTextAlignment.TopLeft;
    [Copied] bool _enableWordWrapping = true;

    /// <summary>Extra spacing between characters, in hundredths of the font size.</summary>
    [Copied] public float characterSpacing;

    /// <summary>The material the font draws with; null draws with the font's own.</summary>
    [Copied] public Material? fontSharedMaterial;

    public RichTextLabel()
    {
        alignment = TextAnchor.UpperLeft;
    }

    public RichTextAlignment textAlignment
    {
        get => _richAlignment;
        set
        {
            _richAlignment = value;
            alignment = (TextAnchor)(int)value;
        }
    }

    public bool enableAutoSizing
    {
        get => resizeTextForBestFit;
        set => resizeTextForBestFit = value;
    }

    public int fontSizeMin
    {
        get => resizeTextMinSize;
        set => resizeTextMinSize = value;
    }

    public int fontSizeMax
    {
        get => resizeTextMaxSize;
        set => resizeTextMaxSize = value;
    }

    public bool enableWordWrapping
    {
        get => _enableWordWrapping;
        set
        {
            _enableWordWrapping = value;
            horizontalOverflow = value ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        }
    }
}
