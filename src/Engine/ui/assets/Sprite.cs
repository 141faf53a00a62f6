using System.Globalization;

namespace Engine;

/// <summary>
/// A rectangle of a texture drawn by UI images, with a pivot, a pixel density and a border (left, bottom, right,
/// top, in pixels) that nine-slicing keeps unstretched.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Texture2D texture { get; }
    /// <summary>The sprite's rectangle in texture pixels (origin bottom left).</summary>
    public Rect rect { get; }
    /// <summary>Pivot as fractions of the rectangle.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Left, bottom, right and top border in pixels.</summary>
    public Vector4 border { get; }

    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <summary>Makes a sprite of part of a texture; the rectangle must lie inside it and the border inside the rectangle.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.x < 0 || rect.y < 0 || rect.width <= 0 || rect.height <= 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"Sprite rectangle {rect} is not inside the {texture.width} x {texture.height} texture"), nameof(rect));
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit.ToString(CultureInfo.InvariantCulture), "Pixels per unit must be positive");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.width || border.Y + border.W > rect.height)
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"Sprite border {border} does not fit in {rect}"), nameof(border));
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border) { name = texture.name };
    }

    /// <summary>A sprite of a whole texture.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, Vector4 border = default) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    /// <summary>The rectangle in texture coordinates: min x, min y, max x, max y.</summary>
    public Vector4 outerUV => new(rect.xMin / texture.width, rect.yMin / texture.height, rect.xMax / texture.width, rect.yMax / texture.height);

    /// <summary>Where the border ends, in texture coordinates: min x, min y, max x, max y.</summary>
    public Vector4 innerUV => new((rect.xMin + border.X) / texture.width, (rect.yMin + border.Y) / texture.height,
        (rect.xMax - border.Z) / texture.width, (rect.yMax - border.W) / texture.height);

    public bool hasBorder => border != Vector4.Zero;
}
