using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Multi-sampled render targets, which raylib has no call for: a framebuffer of multi-sample colour and depth
/// buffers beside the sampled textures, resolved into them after drawing. The GL 3 calls come straight from the
/// system's libGL; where they cannot be had (other systems, old drivers) targets stay single-sampled.
/// </summary>
internal static partial class RaylibMultisampling
{
    const uint glFramebuffer = 0x8D40;
    const uint glReadFramebuffer = 0x8CA8;
    const uint glDrawFramebuffer = 0x8CA9;
    const uint glRenderbuffer = 0x8D41;
    const uint glColorAttachment0 = 0x8CE0;
    const uint glDepthAttachment = 0x8D00;
    const uint glFramebufferComplete = 0x8CD5;
    const uint glRgba8 = 0x8058;
    const uint glRgba16f = 0x881A;
    const uint glRgba32f = 0x8814;
    const uint glDepthComponent24 = 0x81A6;
    const uint colorBit = 0x00004000;
    const uint depthBit = 0x00000100;
    const uint nearest = 0x2600;

    [LibraryImport("libGL.so.1")]
    private static partial void glBindFramebuffer(uint target, uint id);

    [LibraryImport("libGL.so.1")]
    private static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glGenRenderbuffers(int count, uint* ids);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glDeleteRenderbuffers(int count, uint* ids);

    [LibraryImport("libGL.so.1")]
    private static partial void glBindRenderbuffer(uint target, uint id);

    [LibraryImport("libGL.so.1")]
    private static partial void glRenderbufferStorageMultisample(uint target, int samples, uint format, int width, int height);

    [LibraryImport("libGL.so.1")]
    private static partial void glFramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint id);

    [LibraryImport("libGL.so.1")]
    private static partial uint glCheckFramebufferStatus(uint target);

    /// <summary>Adds the multi-sample buffers to a target; where they cannot be made the target draws single-sampled.</summary>
    public static unsafe void create(GpuTarget target, RenderTexture texture)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            uint format = texture.format switch
            {
                RenderTextureFormat.ARGBHalf => glRgba16f,
                RenderTextureFormat.ARGBFloat => glRgba32f,
                _ => glRgba8,
            };
            uint fbo = Rlgl.LoadFramebuffer();
            uint* buffers = stackalloc uint[2];
            glGenRenderbuffers(2, buffers);
            Rlgl.EnableFramebuffer(fbo);
            glBindRenderbuffer(glRenderbuffer, buffers[0]);
            glRenderbufferStorageMultisample(glRenderbuffer, texture.antiAliasing, format, texture.width, texture.height);
            glFramebufferRenderbuffer(glFramebuffer, glColorAttachment0, glRenderbuffer, buffers[0]);
            glBindRenderbuffer(glRenderbuffer, buffers[1]);
            glRenderbufferStorageMultisample(glRenderbuffer, texture.antiAliasing, glDepthComponent24, texture.width, texture.height);
            glFramebufferRenderbuffer(glFramebuffer, glDepthAttachment, glRenderbuffer, buffers[1]);
            glBindRenderbuffer(glRenderbuffer, 0);
            bool complete = glCheckFramebufferStatus(glFramebuffer) == glFramebufferComplete;
            Rlgl.DisableFramebuffer();
            if (!complete)
            {
                glDeleteRenderbuffers(2, buffers);
                Rlgl.UnloadFramebuffer(fbo);
                return;
            }

            (target.samplesFbo, target.samplesColor, target.samplesDepth) = (fbo, buffers[0], buffers[1]);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Single-sampled it is.
        }
    }

    /// <summary>Copies the multi-sampled picture and depth into the target's textures.</summary>
    public static void resolve(GpuTarget target, int width, int height)
    {
        glBindFramebuffer(glReadFramebuffer, target.samplesFbo);
        glBindFramebuffer(glDrawFramebuffer, target.Id);
        // Colour and depth apart: a depth layout the driver will not copy must not cost the picture.
        glBlitFramebuffer(0, 0, width, height, 0, 0, width, height, colorBit, nearest);
        if (target.Depth.Id != 0) glBlitFramebuffer(0, 0, width, height, 0, 0, width, height, depthBit, nearest);
        Rlgl.DisableFramebuffer();
    }

    public static unsafe void release(GpuTarget target)
    {
        if (target.samplesFbo == 0) return;
        uint* buffers = stackalloc uint[2];
        (buffers[0], buffers[1]) = (target.samplesColor, target.samplesDepth);
        glDeleteRenderbuffers(2, buffers);
        Rlgl.UnloadFramebuffer(target.samplesFbo);
        target.samplesFbo = 0;
    }
}
