/*
 * Holds four plain insets; writing a side requests no rebuild by itself, whereas LayoutGroup
 * requests one when its padding property receives a different instance.
 */
using System.Globalization;

namespace Engine;

/// <summary>Insets of the four sides of a rectangle, in whole units.</summary>
public sealed class RectOffset
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>
    /// Left 4 and right 6 give 10; a negative side reduces the sum.
    /// </summary>
    public int horizontal => left + right;
    public int vertical => top + bottom;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"(left:{left}, right:{right}, top:{top}, bottom:{bottom})");
}
