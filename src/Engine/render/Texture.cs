namespace Engine;

/// <summary>How a texture is sampled between its pixels: the nearest one, a blend of four, or blended across mipmap levels too.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>How texture coordinates outside 0..1 read: repeated, held at the edge, mirrored, or mirrored once then held.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
    MirrorOnce,
}

/// <summary>
/// What a material, a property block or a shader global samples: a picture in memory (<see cref="Texture2D"/>) or
/// one that cameras and blits draw into (<see cref="RenderTexture"/>). Either reads the same way: its size, how it
/// is filtered and how coordinates outside 0..1 wrap. Row 0 is the bottom row, as texture coordinate v = 0.
/// </summary>
public abstract class Texture : EngineObject
{
    /// <summary>Width in pixels; a render texture takes a new one before it is created, a <see cref="Texture2D"/> keeps its own.</summary>
    public abstract int width { get; set; }

    /// <summary>Height in pixels, settable as <see cref="width"/>.</summary>
    public abstract int height { get; set; }

    /// <summary>How samples between pixels are read.</summary>
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>How coordinates outside 0..1 are read, in both directions.</summary>
    public TextureWrapMode wrapMode { get; set; }
}
