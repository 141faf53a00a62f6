using System.Runtime.InteropServices;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>
/// GPU copies of our textures, uploaded on first use and again when a texture's version moves, with its filter
/// and wrap applied. Textures not used for a while are unloaded (and uploaded again if they come back), except one
/// whose pixels went after its upload, whose GPU copy stays while it lives.
/// </summary>
internal sealed unsafe partial class RaylibTextureCache
{
    internal const uint glTexture2D = 0x0DE1;
    const uint glTextureBaseLevel = 0x813C;

    // raylib has no call for a texture's most detailed mipmap level; the system's libGL has it (GL 1.2).
    [LibraryImport("libGL.so.1")]
    internal static partial void glBindTexture(uint target, uint id);

    [LibraryImport("libGL.so.1")]
    internal static partial void glTexParameteri(uint target, uint name, int value);

    /// <summary>False once libGL turned out not to be there: the minimum mipmap level is then not applied.</summary>
    bool baseLevelAvailable = OperatingSystem.IsLinux();

    sealed class Uploaded
    {
        public RlTexture texture;
        public int version;
        public int lastUsedFrame;
        public FilterMode filter;
        public TextureWrapMode wrap;
        public int baseLevel;

        /// <summary>The texture's pixels went after the upload: this copy is the only one left.</summary>
        public bool sole;
    }

    /// <summary>Textures not used for this many frames are unloaded from the GPU (and forgotten).</summary>
    const int unusedFrames = 600;

    readonly Dictionary<Texture2D, Uploaded> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture2D> staleScratch = new();
    int frame;

    /// <summary>Counts a frame; every so often, unloads what went unused.</summary>
    public void nextFrame()
    {
        frame++;
        if (frame % unusedFrames != 0) return;
        foreach (var (texture, uploaded) in textures)
        {
            if ((frame - uploaded.lastUsedFrame >= unusedFrames && !uploaded.sole) || texture.isDestroyed) staleScratch.Add(texture);
        }

        foreach (Texture2D texture in staleScratch)
        {
            if (textures.Remove(texture, out Uploaded? uploaded) && uploaded.version != int.MinValue) Raylib.UnloadTexture(uploaded.texture);
        }

        staleScratch.Clear();
    }

    /// <summary>The GPU texture id of a texture (raylib's white one for none).</summary>
    public uint idFor(Texture2D? texture)
    {
        if (texture == null || texture.isDestroyed) return Rlgl.GetTextureIdDefault();
        if (!textures.TryGetValue(texture, out Uploaded? uploaded))
        {
            uploaded = new Uploaded { version = int.MinValue };
            textures[texture] = uploaded;
        }

        uploaded.lastUsedFrame = frame;
        // Pixels another renderer let go cannot be uploaded here, and a copy that is the only one stays as it is.
        if (!texture.hasPixels && !uploaded.sole) return Rlgl.GetTextureIdDefault();
        if (uploaded.version != texture.version && !uploaded.sole)
        {
            // Our rows run from the bottom and texture coordinate v = 0 is the bottom: upload the rows as they are.
            fixed (Color32* pixels = texture.pixelData)
            {
                if (uploaded.version == int.MinValue || uploaded.texture.Width != texture.width || uploaded.texture.Height != texture.height)
                {
                    if (uploaded.version != int.MinValue) Raylib.UnloadTexture(uploaded.texture);
                    var image = new Raylib_cs.Image { Data = pixels, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    uploaded.texture = Raylib.LoadTextureFromImage(image);
                    if (texture.hasMipMaps) Raylib.GenTextureMipmaps(ref uploaded.texture);
                }
                else
                {
                    Raylib.UpdateTexture(uploaded.texture, pixels);
                }
            }

            uploaded.version = texture.version;
            applySampling(uploaded, texture, force: true);
            uploaded.sole = texture.tryReleasePixels();
        }
        else
        {
            applySampling(uploaded, texture, force: false);
        }

        return uploaded.texture.Id;
    }

    void applyBaseLevel(uint id, int level)
    {
        if (!baseLevelAvailable) return;
        try
        {
            glBindTexture(glTexture2D, id);
            glTexParameteri(glTexture2D, glTextureBaseLevel, level);
            glBindTexture(glTexture2D, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            baseLevelAvailable = false;
        }
    }

    void applySampling(Uploaded uploaded, Texture2D texture, bool force)
    {
        if (force || uploaded.filter != texture.filterMode)
        {
            uploaded.filter = texture.filterMode;
            Raylib.SetTextureFilter(uploaded.texture, texture.filterMode switch
            {
                FilterMode.Point => TextureFilter.Point,
                FilterMode.Trilinear when uploaded.texture.Mipmaps > 1 => TextureFilter.Trilinear,
                _ => TextureFilter.Bilinear,
            });
        }

        int baseLevel = Math.Min(texture.minimumMipmapLevel, Math.Max(0, uploaded.texture.Mipmaps - 1));
        if ((force && baseLevel != 0) || uploaded.baseLevel != baseLevel)
        {
            uploaded.baseLevel = baseLevel;
            applyBaseLevel(uploaded.texture.Id, baseLevel);
        }

        if (force || uploaded.wrap != texture.wrapMode)
        {
            uploaded.wrap = texture.wrapMode;
            Raylib.SetTextureWrap(uploaded.texture, texture.wrapMode switch
            {
                TextureWrapMode.Clamp => TextureWrap.Clamp,
                TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
                TextureWrapMode.MirrorOnce => TextureWrap.MirrorClamp,
                _ => TextureWrap.Repeat,
            });
        }
    }

    public void clear()
    {
        foreach (Uploaded uploaded in textures.Values)
        {
            if (uploaded.version != int.MinValue) Raylib.UnloadTexture(uploaded.texture);
        }

        textures.Clear();
    }
}
