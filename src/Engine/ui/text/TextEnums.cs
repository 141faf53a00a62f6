namespace Engine;

/// <summary>Where text or children sit in their rectangle, in reading order (codes 0 to 8).</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}

/// <summary>What text does below the bottom edge of its rectangle.</summary>
public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}

public static class TextAnchorExtensions
{
    /// <summary>Horizontal fraction of the anchor: 0 left, 0.5 centre, 1 right.</summary>
    public static float HorizontalFraction(this TextAnchor anchor) => ((int)anchor % 3) * 0.5f;

    /// <summary>Vertical fraction of the anchor, Y up: 1 upper, 0.5 middle, 0 lower.</summary>
    public static float VerticalFraction(this TextAnchor anchor) => 1f - ((int)anchor / 3) * 0.5f;
}
