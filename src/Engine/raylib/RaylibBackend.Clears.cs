using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// Clears that wait until something reads or draws over them. On a software renderer a clear is a pass of its own:
/// the screen's clear at the start of a frame, which the final picture then covers whole, cost more than the whole
/// sky camera's pass, and a camera that draws nothing (the HUD's glow camera in most frames of a match) cleared a
/// window-sized picture with its depth only for the composite to read transparent black from it. So the screen's
/// clear is made when the first drawing that does not replace every pixel comes, and a camera that would draw
/// nothing over its clear leaves its target marked as holding that clear; whoever draws into it, samples it or reads
/// it gets the clear made first (<see cref="holdsOnlyClear"/> lets an effect take the colour instead).
/// </summary>
public sealed partial class RaylibBackend
{
    bool screenClearPending;
    bool screenDepthStale;

    /// <summary>How many times the screen was cleared at the start of a frame's drawing, since the window opened.</summary>
    internal int screenClears { get; private set; }

    /// <summary>How many camera pictures were left as a clear not yet made, since the window opened.</summary>
    internal int deferredClears { get; private set; }

    /// <summary>
    /// The screen is about to be drawn on: the frame's clear is made first, unless the drawing replaces every pixel's
    /// colour (then only its depth stays to be cleared, for a camera that draws over it later).
    /// </summary>
    void settleScreen(bool coversColor)
    {
        if (!screenClearPending) return;
        screenClearPending = false;
        if (coversColor)
        {
            screenDepthStale = true;
            return;
        }

        screenClears++;
        RL.ClearBackground(new RColor(0, 0, 0, 255));
    }

    /// <summary>A camera draws on the screen: the frame's clear first, and a depth no clear reset since the last frame.</summary>
    void settleScreenForCamera()
    {
        settleScreen(coversColor: false);
        if (!screenDepthStale) return;
        screenDepthStale = false;
        Rlgl.DrawRenderBatchActive();
        clearDepth();
    }

    /// <summary>The target is bound for drawing: a clear it still owes is made (only its depth, when the drawing replaces every colour).</summary>
    void settleBoundTarget(GpuTarget gpu, bool coversColor)
    {
        settleOutside(gpu);
        if (gpu.pendingClear is not { } color) return;
        gpu.pendingClear = null;
        if (!coversColor)
        {
            RL.ClearBackground(color);
            return;
        }

        if (gpu.Depth.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        clearDepth();
    }

    /// <summary>
    /// The target's textures are about to be sampled or read, perhaps while another target is bound: the clear it
    /// owes goes straight into its textures, without binding its framebuffer.
    /// </summary>
    void settleForReading(GpuTarget gpu)
    {
        settleOutside(gpu);
        if (gpu.pendingClear is not { } color) return;
        gpu.pendingClear = null;
        Rlgl.DrawRenderBatchActive();
        clearTexture(gpu.Texture.Id, color);
        if (gpu.Depth.Id != 0) clearDepthTexture(gpu.Depth.Id);
    }

    /// <summary>
    /// The camera (prepared already) draws nothing over its solid-colour clear into a single-sampled target: the
    /// target is left owing that clear instead of being bound and cleared now.
    /// </summary>
    bool deferClear(Camera camera, RenderTexture? target)
    {
        if (target == null || camera.clearFlags != CameraClearFlags.SolidColor || !textureClearsAvailable) return false;
        if (!targets.TryGetValue(target, out GpuTarget? gpu) || gpu.samplesFbo != 0) return false;
        if (scene == null || !scene.preparedDrawsNothing(camera, Graphics.frameDrawMeshes) || hasEffectsFor(camera)) return false;
        gpu.pendingClear = toRaylib(camera.backgroundColor);
        gpu.clearOwedOutside = null;
        deferredClears++;
        return true;
    }

    public bool holdsOnlyClear(RenderTexture texture, out Engine.Color color)
    {
        if (targets.TryGetValue(texture, out GpuTarget? gpu) && gpu.pendingClear is { } c)
        {
            color = new Color32(c.R, c.G, c.B, c.A);
            return true;
        }

        color = default;
        return false;
    }

    // glClearTexImage (OpenGL 4.4) clears a texture without a framebuffer bound. Mesa's libGL exports it; where it is
    // missing, or the context is older than 4.4, no clear is deferred.
    const uint glRgbaFormat = 0x1908;
    const uint glFloat = 0x1406;
    const uint glDepthComponent = 0x1902;

    [ProcessWide("what the process's GL library offers, found once")]
    static bool? clearTexImageFound;

    static bool textureClearsAvailable
    {
        get
        {
            clearTexImageFound ??= OperatingSystem.IsLinux() && RaylibGlInfo.versionAtLeast(4, 4)
                && NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl) && NativeLibrary.TryGetExport(gl, "glClearTexImage", out _)
                && NativeLibrary.TryGetExport(gl, "glClearTexSubImage", out _);
            return clearTexImageFound.Value;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClearTexImage")]
    private static unsafe partial void glClearTexImageLinux(uint texture, int level, uint format, uint type, void* data);

    static unsafe void clearTexture(uint texture, RColor color)
    {
        float* rgba = stackalloc float[4] { color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f };
        glClearTexImageLinux(texture, 0, glRgbaFormat, glFloat, rgba);
    }

    static unsafe void clearDepthTexture(uint texture)
    {
        float far = 1f;
        glClearTexImageLinux(texture, 0, glDepthComponent, glFloat, &far);
    }
}
