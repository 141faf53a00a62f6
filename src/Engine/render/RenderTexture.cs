using System.Globalization;

namespace Engine;

/// <summary>The pixel layout of a render texture. The two defaults resolve to a concrete layout when the texture is made.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel, RGBA (becomes <see cref="ARGB32"/>).</summary>
    Default,

    /// <summary>High dynamic range (becomes <see cref="ARGBHalf"/>).</summary>
    DefaultHDR,
    ARGB32,

    /// <summary>16-bit floats per channel: values above 1 survive.</summary>
    ARGBHalf,

    /// <summary>32-bit floats per channel.</summary>
    ARGBFloat,
}

/// <summary>
/// A texture that cameras and effects draw into: a colour buffer and an optional depth buffer. <see cref="Create"/>
/// asks the back-end for the GPU resource (headless runs keep the description only); <see cref="Release"/> and
/// destroying free it. A size or depth the back-end cannot serve is refused. A material samples its colour
/// buffer like any other texture. Row 0 is the bottom row, as in <see cref="Texture2D"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>The largest side a render texture may have.</summary>
    public const int maxSize = 16384;

    /// <summary>The textures created now, in creation order (the scene dump lists them).</summary>
    internal static List<RenderTexture> createdTextures => worldTextures.textures;

    /// <summary>The created textures and the pool of temporaries of the world whose code runs the frames (the process's, or a test's own).</summary>
    sealed class WorldTextures
    {
        public readonly List<RenderTexture> textures = new();
        public readonly List<(RenderTexture texture, int lastUsedFrame)> freeTemporaries = new();
        public readonly List<RenderTexture> usedTemporaries = new();
    }

    static WorldTextures worldTextures => GameWorld.outermost.part<WorldTextures>();
    static List<(RenderTexture texture, int lastUsedFrame)> freeTemporaries => worldTextures.freeTemporaries;
    static List<RenderTexture> usedTemporaries => worldTextures.usedTemporaries;

    int _width;
    int _height;
    int _depth;
    RenderTextureFormat _format;
    int _antiAliasing = 1;
    bool created;

    /// <summary>Set once a camera said it cannot draw into this texture, so that it says so once.</summary>
    internal bool refusalLogged;

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        _width = width;
        _height = height;
        _depth = depth;
        _format = resolve(format);
        wrapMode = TextureWrapMode.Clamp;
        name = "RenderTexture";
    }

    /// <summary>The texture drawing and <see cref="Texture2D.ReadPixels"/> use when no camera says otherwise; null is the screen.</summary>
    public static RenderTexture? active
    {
        get => DrawState.window.activeTarget;
        set => DrawState.window.activeTarget = value;
    }

    public override int width
    {
        get => _width;
        set => setBeforeCreate(ref _width, value);
    }

    public override int height
    {
        get => _height;
        set => setBeforeCreate(ref _height, value);
    }

    /// <summary>Bits of the depth buffer: 0, 16, 24 or 32.</summary>
    public int depth
    {
        get => _depth;
        set => setBeforeCreate(ref _depth, value);
    }

    /// <summary>The pixel layout; the defaults read back as the layout they became.</summary>
    public RenderTextureFormat format
    {
        get => _format;
        set => setBeforeCreate(ref _format, resolve(value));
    }

    /// <summary>Samples per pixel: 1 (none), 2, 4 or 8.</summary>
    public int antiAliasing
    {
        get => _antiAliasing;
        set => setBeforeCreate(ref _antiAliasing, value);
    }

    public bool useMipMap { get; set; }

    public bool autoGenerateMips { get; set; } = true;

    /// <summary>Whether both sides are powers of two.</summary>
    public bool isPowerOfTwo { get; set; }

    /// <summary>Rises each time drawing or <see cref="DiscardContents"/> changes the contents (the dump and tests read it).</summary>
    public int contentsVersion { get; internal set; }

    RenderTextureDepth? depthView;

    /// <summary>
    /// The depth buffer as a texture shaders sample (the depth, 0 near to 1 far, in red); null without a depth
    /// buffer. It is the same object for the life of this texture.
    /// </summary>
    public Texture? depthTexture => _depth > 0 ? depthView ??= new RenderTextureDepth(this) : null;

    /// <summary>True when the format keeps values above 1.</summary>
    public bool isHdr => _format is RenderTextureFormat.ARGBHalf or RenderTextureFormat.ARGBFloat;

    static RenderTextureFormat resolve(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.Default => RenderTextureFormat.ARGB32,
        RenderTextureFormat.DefaultHDR => RenderTextureFormat.ARGBHalf,
        _ => format,
    };

    void setBeforeCreate<T>(ref T field, T value)
    {
        if (created && !EqualityComparer<T>.Default.Equals(field, value))
            throw new InvalidOperationException("The size, depth, format and anti-aliasing of render texture '" + name + "' cannot change while it is created; release it first");
        field = value;
    }

    public bool IsCreated() => created && !isDestroyed;

    /// <summary>Creates the GPU resource; false when the size, depth or sampling cannot be served.</summary>
    public bool Create()
    {
        if (isDestroyed) return false;
        if (created) return true;
        bool validSize = _width > 0 && _height > 0 && _width <= maxSize && _height <= maxSize;
        bool validDepth = _depth is 0 or 16 or 24 or 32;
        bool validSamples = _antiAliasing is 1 or 2 or 4 or 8;
        if (!validSize || !validDepth || !validSamples) return false;
        if (EngineLoop.backend is { } backend && !backend.createRenderTexture(this)) return false;
        created = true;
        createdTextures.Add(this);
        return true;
    }

    /// <summary>Creates the texture on first use by a camera or a blit; a refused size fails with the texture's name.</summary>
    internal void ensureCreated()
    {
        if (!IsCreated() && !Create())
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"Render texture '{name}' of {_width} x {_height} (depth {_depth}) cannot be created"));
    }

    /// <summary>Frees the GPU resource; the description stays, so <see cref="Create"/> can make it again.</summary>
    public void Release()
    {
        if (!created) return;
        created = false;
        createdTextures.Remove(this);
        if (active == this) active = null;
        EngineLoop.backend?.releaseRenderTexture(this);
    }

    /// <summary>
    /// True when the texture holds only the clear of a camera that had nothing to draw into it (its colour in
    /// <paramref name="color"/>), as far as the back-end knows; reading nothing else of the picture is then the same.
    /// </summary>
    public bool holdsOnlyClear(out Color color)
    {
        color = default;
        return IsCreated() && EngineLoop.backend is { } backend && backend.holdsOnlyClear(this, out color);
    }

    /// <summary>
    /// True when the texture holds the clear of a camera (its colour in <paramref name="color"/>) everywhere outside
    /// the part <paramref name="drawn"/> (0..1 from the bottom left) it drew in, as far as the back-end knows: a reader
    /// of the rest of the picture may take the colour instead.
    /// </summary>
    public bool holdsClearOutside(out Rect drawn, out Color color)
    {
        drawn = default;
        color = default;
        return IsCreated() && EngineLoop.backend is { } backend && backend.holdsClearOutside(this, out drawn, out color);
    }

    /// <summary>Says the contents are no longer needed: the next drawing into it may start from anything.</summary>
    public void DiscardContents()
    {
        if (!created) return;
        contentsVersion++;
        EngineLoop.backend?.discardRenderTexture(this);
    }

    internal override void onAssetDestroyed() => Release();

    /// <summary>
    /// A texture from the pool of temporaries: one released earlier with the same description is handed out again,
    /// otherwise a new one is created. Give it back with <see cref="ReleaseTemporary"/>.
    /// A request without depth that finds no free depthless one is served by a free twin that has a depth buffer, so that a camera whose need for
    /// depth comes and goes frame by frame keeps one picture instead of two of the window's size; making a twin with
    /// depth lets the free ones without it go at once. Once a twin's depth has gone unasked for
    /// <see cref="unaskedDepthFrames"/> frames, a request without depth takes (or makes) a depthless one again and
    /// the free twin with depth goes: at most one picture remade in that many frames, however the need flips.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.Default, int antiAliasing = 1)
    {
        RenderTextureFormat resolved = resolve(format);
        int frame = Time.frameCount;
        int exact = -1, deeper = -1;
        for (int i = 0; i < freeTemporaries.Count; i++)
        {
            RenderTexture t = freeTemporaries[i].texture;
            if (t._width != width || t._height != height || t._format != resolved || t._antiAliasing != antiAliasing || !t.IsCreated()) continue;
            if (t._depth == depthBuffer)
            {
                if (exact < 0) exact = i;
            }
            else if (depthBuffer == 0 && deeper < 0 && frame - t.depthLastAskedFrame < unaskedDepthFrames)
            {
                deeper = i;
            }
        }

        int chosen = exact >= 0 ? exact : deeper;
        if (chosen >= 0)
        {
            RenderTexture t = freeTemporaries[chosen].texture;
            freeTemporaries.RemoveAt(chosen);
            usedTemporaries.Add(t);
            if (depthBuffer > 0) t.depthLastAskedFrame = frame;
            return t;
        }

        // The twins this one replaces: without depth when it has some, with depth unasked for too long when it has none.
        for (int i = freeTemporaries.Count - 1; i >= 0; i--)
        {
            RenderTexture t = freeTemporaries[i].texture;
            if (t._width != width || t._height != height || t._format != resolved || t._antiAliasing != antiAliasing) continue;
            if (depthBuffer > 0 ? t._depth != 0 : t._depth == 0) continue;
            t.Release();
            freeTemporaries.RemoveAt(i);
        }

        var texture = new RenderTexture(width, height, depthBuffer, resolved) { name = "TempBuffer", antiAliasing = antiAliasing };
        texture.ensureCreated();
        texture.depthLastAskedFrame = frame;
        usedTemporaries.Add(texture);
        return texture;
    }

    /// <summary>
    /// How long a pooled temporary's depth buffer is kept for requests without depth after the last one that asked
    /// for it: as long as the pool keeps an unused temporary, so a need that comes back later makes its picture no
    /// more often than when each depth had a picture of its own, and the larger picture is not held longer either.
    /// </summary>
    internal const int unaskedDepthFrames = unusedTemporaryFrames;

    /// <summary>How many frames a released temporary waits in the pool for someone to ask for it again.</summary>
    const int unusedTemporaryFrames = 60;

    /// <summary>The frame a request for depth last took this temporary (or made it).</summary>
    int depthLastAskedFrame;

    /// <summary>
    /// Whether drawing into this texture is the same as drawing into a temporary of the description and copying that
    /// into it: the same size, depth, layout and samples, and the sampling a temporary has, so that an effect reading
    /// it as its input reads the same values.
    /// </summary>
    internal bool servesAsTemporary(int width, int height, int depthBuffer, RenderTextureFormat format, int antiAliasing) =>
        _width == width && _height == height && _depth == depthBuffer && _format == resolve(format) && _antiAliasing == antiAliasing
        && filterMode == FilterMode.Bilinear && wrapMode == TextureWrapMode.Clamp && !useMipMap && IsCreated();

    /// <summary>Gives a temporary back to the pool; anything else is ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture == null || !usedTemporaries.Remove(texture)) return;
        if (active == texture) active = null;
        freeTemporaries.Add((texture, Time.frameCount));
    }

    /// <summary>Frees the pooled temporaries nobody asked for during the last <see cref="unusedTemporaryFrames"/> frames (old screen sizes, finished effects).</summary>
    internal static void trimTemporaries()
    {
        for (int i = freeTemporaries.Count - 1; i >= 0; i--)
        {
            if (Time.frameCount - freeTemporaries[i].lastUsedFrame < unusedTemporaryFrames) continue;
            freeTemporaries[i].texture.Release();
            freeTemporaries.RemoveAt(i);
        }
    }

    /// <summary>Back to no textures, pool or active target (engine resets, after the back-end is gone).</summary>
    internal static void reset()
    {
        foreach (RenderTexture t in createdTextures) t.created = false;
        createdTextures.Clear();
        freeTemporaries.Clear();
        usedTemporaries.Clear();
        active = null;
    }
}

/// <summary>The depth buffer of a render texture, sampled as a texture; its size is its owner's.</summary>
internal sealed class RenderTextureDepth : Texture
{
    public RenderTextureDepth(RenderTexture owner)
    {
        this.owner = owner;
        name = owner.name + " depth";
        filterMode = FilterMode.Point;
        wrapMode = TextureWrapMode.Clamp;
    }

    public RenderTexture owner { get; }

    public override int width
    {
        get => owner.width;
        set => owner.width = value;
    }

    public override int height
    {
        get => owner.height;
        set => owner.height = value;
    }
}
