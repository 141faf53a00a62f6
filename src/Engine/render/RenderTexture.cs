namespace Engine;

/// <summary>
/// A texture that cameras and effects draw into. <see cref="Create"/> asks the back-end for its GPU resource;
/// a size the back-end cannot serve is refused.
/// </summary>
public sealed class RenderTexture : EngineObject
{
    /// <summary>The largest side a render texture may have.</summary>
    public const int maxSize = 16384;

    public int width;
    public int height;

    /// <summary>Bits of the depth buffer: 0, 16, 24 or 32.</summary>
    public int depth;

    bool created;

    public RenderTexture(int width, int height, int depth)
    {
        this.width = width;
        this.height = height;
        this.depth = depth;
        name = "RenderTexture";
    }

    public bool IsCreated() => created && !isDestroyed;

    /// <summary>Creates the GPU resource; false when the size or depth cannot be served.</summary>
    public bool Create()
    {
        if (isDestroyed) return false;
        bool validSize = width > 0 && height > 0 && width <= maxSize && height <= maxSize;
        bool validDepth = depth is 0 or 16 or 24 or 32;
        created = validSize && validDepth;
        return created;
    }

    public void Release() => created = false;
}
