/*
 * Holds a rectangle as a corner and a size, from which the edges, centre and corners are worked
 * out on each read. Setting x or y therefore moves the whole rectangle, and setting width or
 * height moves only the right or upper edge. MinMax converts from edges to this form, and
 * Intersect builds its result through it.
 */
using System.Globalization;

namespace Engine;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size (Y up).</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>
    /// No constructor checks the sizes; with a zero or negative width or height, Contains is false
    /// for every point.
    /// </summary>
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>
    /// Edges 2 and 5 give position 2 and size 3; a maximum below its minimum gives a negative size.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 center => new(x + width / 2, y + height / 2);

    /// <summary>True when the point lies inside or on the lower and left edges (half-open on the upper ones).</summary>
    public readonly bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;

    /// <summary>The overlap of two rectangles; an empty overlap has zero size.</summary>
    public readonly Rect Intersect(Rect other)
    {
        float left = MathF.Max(xMin, other.xMin), bottom = MathF.Max(yMin, other.yMin);
        float right = MathF.Min(xMax, other.xMax), top = MathF.Min(yMax, other.yMax);
        // Each axis is clamped on its own: spans 0..10 and 20..30 give left 20 and right 10, which
        // is raised to 20 for a width of 0.
        return MinMax(left, bottom, MathF.Max(left, right), MathF.Max(bottom, top));
    }

    /// <summary>
    /// Compares floats exactly, without tolerance, so a rectangle holding NaN does not equal even
    /// itself.
    /// </summary>
    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;
    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>
    /// Rounded to two decimals, so unequal rectangles can print alike.
    /// </summary>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})");
}
