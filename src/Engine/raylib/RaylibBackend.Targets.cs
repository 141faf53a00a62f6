using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RShader = Raylib_cs.Shader;
using RTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>
/// Render targets: a framebuffer per created <see cref="RenderTexture"/> with a colour texture (8-bit or half or
/// full float) and, when it has depth, a depth texture that effects can sample. Every operation binds its target
/// and unbinds it before returning, so a camera may render another one from its hooks. Our textures keep row 0
/// at the bottom, as the framebuffers do; drawing one on a target flips its texture coordinates so that it keeps
/// that order.
/// </summary>
public sealed partial class RaylibBackend
{
    readonly Dictionary<RenderTexture, GpuTarget> targets = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture2D, (RTexture gpu, int version)> blitSources = new(ReferenceEqualityComparer.Instance);

    public bool drawsPostProcessing => true;

    public unsafe bool createRenderTexture(RenderTexture texture)
    {
        if (!opened) return false;
        Rlgl.DrawRenderBatchActive();
        PixelFormat format = texture.format switch
        {
            RenderTextureFormat.ARGBHalf => PixelFormat.UncompressedR16G16B16A16,
            RenderTextureFormat.ARGBFloat => PixelFormat.UncompressedR32G32B32A32,
            _ => PixelFormat.UncompressedR8G8B8A8,
        };
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, texture.width, texture.height, format, 1);
        uint depth = texture.depth > 0 ? Rlgl.LoadTextureDepth(texture.width, texture.height, false) : 0;
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depth != 0) Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = color != 0 && (texture.depth == 0 || depth != 0) && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            if (color != 0) Rlgl.UnloadTexture(color);
            if (depth != 0) Rlgl.UnloadTexture(depth);
            Rlgl.UnloadFramebuffer(fbo);
            return false;
        }

        var target = new GpuTarget
        {
            rt = new RenderTexture2D
            {
                Id = fbo,
                Texture = new RTexture { Id = color, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = format },
                Depth = new RTexture { Id = depth, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = format },
            },
        };
        if (texture.antiAliasing > 1) RaylibMultisampling.create(target, texture);
        targets[texture] = target;
        // A new target starts cleared, not with what the driver left in the memory.
        beginTarget(texture);
        RL.ClearBackground(new RColor(0, 0, 0, 0));
        endTarget(texture);
        return true;
    }

    public void releaseRenderTexture(RenderTexture texture)
    {
        if (!targets.Remove(texture, out GpuTarget? target) || !opened) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.UnloadTexture(target.Texture.Id);
        if (target.Depth.Id != 0) Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
        RaylibMultisampling.release(target);
    }

    public bool swapColor(RenderTexture a, RenderTexture b)
    {
        if (!opened || !targets.TryGetValue(a, out GpuTarget? first) || !targets.TryGetValue(b, out GpuTarget? second)) return false;
        // Multi-sampled targets draw into buffers of their own, which a trade of the sampled textures would not reach.
        if (first.samplesFbo != 0 || second.samplesFbo != 0) return false;
        settleForReading(first);
        settleForReading(second);
        RTexture firstColor = first.rt.Texture, secondColor = second.rt.Texture;
        if (firstColor.Width != secondColor.Width || firstColor.Height != secondColor.Height || firstColor.Format != secondColor.Format) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.FramebufferAttach(first.Id, secondColor.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(second.Id, firstColor.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        first.rt.Texture = secondColor;
        second.rt.Texture = firstColor;
        // The sampling a texture was given goes with the texture.
        (first.colorSampling, second.colorSampling) = (second.colorSampling, first.colorSampling);
        return true;
    }

    public void discardRenderTexture(RenderTexture texture)
    {
        // The contents may be anything now; keeping them is the cheapest "anything".
    }

    internal void releaseTargets()
    {
        foreach (RenderTexture texture in targets.Keys.ToList()) releaseRenderTexture(texture);
        foreach ((RTexture gpu, int _) in blitSources.Values) RL.UnloadTexture(gpu);
        blitSources.Clear();
    }

    /// <summary>The colour texture of a created render texture, for drawing that samples it (a material's texture).</summary>
    internal bool tryGetColorTexture(RenderTexture texture, out RTexture gpu)
    {
        bool found = targets.TryGetValue(texture, out GpuTarget? target);
        gpu = found ? target!.Texture : default;
        if (!found) return false;
        settleForReading(target!);
        applySampling(target!, texture.filterMode, texture.wrapMode);
        return found;
    }

    /// <summary>The depth texture of a created render texture with a depth buffer, for drawing that samples it.</summary>
    internal bool tryGetDepthTexture(RenderTexture texture, out uint id)
    {
        id = targets.TryGetValue(texture, out GpuTarget? target) ? target.Depth.Id : 0;
        if (id != 0) settleForReading(target!);
        return id != 0;
    }

    /// <summary>
    /// Binds a target for drawing (null: the screen); false when it has no framebuffer. A clear the target still
    /// owes is made first, except its colour when the drawing replaces every pixel's colour.
    /// </summary>
    bool beginTarget(RenderTexture? target, bool coversColor = false)
    {
        if (target == null)
        {
            settleScreen(coversColor);
            return true;
        }

        if (!targets.TryGetValue(target, out GpuTarget? gpu)) return false;
        targetBindings++;
        RL.BeginTextureMode(gpu.samplesFbo == 0 ? gpu.rt : gpu.rt with { Id = gpu.samplesFbo });
        settleBoundTarget(gpu, coversColor);
        return true;
    }

    /// <summary>How many times a render target was bound for drawing, since the window opened.</summary>
    internal int targetBindings { get; private set; }

    /// <summary>Ends drawing into a target; a multi-sampled one is resolved into the textures that are sampled.</summary>
    void endTarget(RenderTexture? target)
    {
        if (target == null) return;
        RL.EndTextureMode();
        if (targets.TryGetValue(target, out GpuTarget? gpu) && gpu.samplesFbo != 0) RaylibMultisampling.resolve(gpu, target.width, target.height);
    }

    static (int width, int height) sizeOf(RenderTexture? target) => target == null ? (Screen.width, Screen.height) : (target.width, target.height);

    public void blit(RenderTexture? source, RenderTexture? destination, Material? material, int pass)
    {
        if (source == null)
        {
            blitTexture(default, false, destination, material, pass);
            return;
        }

        if (!tryGetColorTexture(source, out RTexture texture)) return;
        blitTexture(texture, true, destination, material, pass);
    }

    public void blit(Texture2D source, RenderTexture? destination, Material? material, int pass)
    {
        // A texture whose pixels went to a renderer's only copy has nothing to upload here.
        if (!opened || source.isDestroyed || !source.hasPixels) return;
        RTexture gpu = uploadBlitSource(source);
        RL.SetTextureFilter(gpu, source.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        blitTexture(gpu, true, destination, material, pass);
    }

    unsafe RTexture uploadBlitSource(Texture2D source)
    {
        if (blitSources.TryGetValue(source, out var cached))
        {
            if (cached.version == source.version && cached.gpu.Width == source.width && cached.gpu.Height == source.height) return cached.gpu;
            RL.UnloadTexture(cached.gpu);
        }

        RTexture gpu;
        fixed (Color32* pixels = source.pixelData)
        {
            uint id = Rlgl.LoadTexture(pixels, source.width, source.height, PixelFormat.UncompressedR8G8B8A8, 1);
            gpu = new RTexture { Id = id, Width = source.width, Height = source.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        blitSources[source] = (gpu, source.version);
        return gpu;
    }

    /// <summary>
    /// Sets a texture's filter and wrap. Setting them binds the texture to the active unit and then unbinds it there:
    /// that happens on unit 0, which every draw binds anew, so that a texture already bound to a later unit for the
    /// next draw (a material's or a global one) stays bound.
    /// </summary>
    static void applySampling(RTexture texture, FilterMode filter, TextureWrapMode wrap)
    {
        Rlgl.ActiveTextureSlot(0);
        RL.SetTextureFilter(texture, filterOf(filter));
        RL.SetTextureWrap(texture, wrapOf(wrap));
    }

    /// <summary>A render target's colour sampling, set only when it is not already what is asked.</summary>
    void applySampling(GpuTarget target, FilterMode filter, TextureWrapMode wrap)
    {
        int wanted = (int)filterOf(filter) * 16 + (int)wrapOf(wrap);
        if (target.colorSampling == wanted) return;
        target.colorSampling = wanted;
        targetSamplingChanges++;
        applySampling(target.Texture, filter, wrap);
    }

    /// <summary>How many times a render target's colour texture was given a new filter or wrap, since the window opened.</summary>
    internal int targetSamplingChanges { get; private set; }

    internal const int unknownSampling = -1;

    static TextureFilter filterOf(FilterMode filter) => filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;

    static TextureWrap wrapOf(TextureWrapMode wrap) => wrap switch
    {
        TextureWrapMode.Repeat => TextureWrap.Repeat,
        TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
        _ => TextureWrap.Clamp,
    };

    readonly HashSet<(Shader, int)> missingBlitPasses = new();

    /// <summary>
    /// The whole destination covered by the source (none: white), replacing what was there. A material whose
    /// shader carries its own GLSL draws through the asked pass (-1: each pass in turn) with that pass's blending;
    /// any other material draws the source times its colour. A pass the shader does not have draws nothing and is
    /// logged once.
    /// </summary>
    void blitTexture(RTexture source, bool hasSource, RenderTexture? destination, Material? material, int pass)
    {
        if (!opened || (destination == null && !drawing)) return;
        RTexture texture = hasSource ? source : whiteTexture();
        if (material == null || material.shader.builtin != BuiltinShader.None || scene == null)
        {
            drawBlit(texture, destination, copyShader, toRaylib(material?.color ?? Engine.Color.white), ShaderBlend.Off);
            return;
        }

        Shader shader = material.shader;
        if (pass >= shader.passes.Count)
        {
            if (missingBlitPasses.Add((shader, pass)))
                Debug.LogError(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[RaylibBackend] the shader '{shader.name}' has no pass {pass} to blit with; it has {shader.passes.Count}"));
            return;
        }

        for (int p = Math.Max(pass, 0); p <= (pass < 0 ? shader.passes.Count - 1 : pass); p++)
        {
            Rlgl.DrawRenderBatchActive();
            RShader program = scene.blitProgram(material, p, texture.Id);
            drawBlit(texture, destination, program, new RColor(255, 255, 255, 255), shader.passes[p].blend, bindSamplers: true);
        }
    }

    void drawBlit(RTexture texture, RenderTexture? destination, RShader program, RColor tint, ShaderBlend blend, bool bindSamplers = false)
    {
        Rlgl.DrawRenderBatchActive();
        if (!beginTarget(destination, coversColor: blend == ShaderBlend.Off)) return;
        (int width, int height) = sizeOf(destination);
        beginBlitScissor();
        if (blend == ShaderBlend.Off) Rlgl.DisableColorBlend();
        else Rlgl.SetBlendMode(blend == ShaderBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        RL.BeginShaderMode(program);
        // Switching programs drew (and emptied) the batch; the samplers bound now last until the quad is drawn.
        if (bindSamplers) scene?.bindBlitSamplers();
        drawFullScreen(texture, width, height, tint);
        RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive(); // the draw must happen while the blending is still the pass's
        endBlitScissor();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        endTarget(destination);
    }

    /// <summary>Covers a width x height target with a texture, its row 0 at the bottom.</summary>
    static void drawFullScreen(RTexture texture, int width, int height, RColor tint) =>
        RL.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, tint);

    static RTexture whiteTexture() => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public unsafe bool readPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> into)
    {
        if (!opened) return false;
        Rlgl.DrawRenderBatchActive();
        if (source != null)
        {
            if (!targets.TryGetValue(source, out GpuTarget? gpu)) return false;
            settleForReading(gpu);
            Rlgl.EnableFramebuffer(gpu.Id);
        }
        else
        {
            settleScreen(coversColor: false);
        }

        // The framebuffer's rows run from the bottom, as ours do; alpha is read as drawn.
        bool read;
        fixed (Color32* block = into)
        {
            read = readFramebuffer(x, y, width, height, block);
        }

        if (source != null) Rlgl.DisableFramebuffer();
        return read;
    }

    const uint glRgba = 0x1908;
    const uint glUnsignedByte = 0x1401;

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static unsafe partial void glReadPixelsLinux(int x, int y, int width, int height, uint format, uint type, void* pixels);

    [LibraryImport("opengl32.dll", EntryPoint = "glReadPixels")]
    private static unsafe partial void glReadPixelsWindows(int x, int y, int width, int height, uint format, uint type, void* pixels);

    static unsafe bool readFramebuffer(int x, int y, int width, int height, Color32* into)
    {
        try
        {
            if (OperatingSystem.IsWindows()) glReadPixelsWindows(x, y, width, height, glRgba, glUnsignedByte, into);
            else if (OperatingSystem.IsLinux()) glReadPixelsLinux(x, y, width, height, glRgba, glUnsignedByte, into);
            else return false;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
