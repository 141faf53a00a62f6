using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>
/// Cameras whose drawing covers a small part of their picture (the HUD-glow camera's threat cones over a window-sized
/// clear, which the final composite read at every pixel). When all a camera draws (meshes only) projects into under
/// half of its target, only that rectangle is cleared and drawn, and the rest owes the clear, as a camera that drew
/// nothing leaves all of it: a reader sampling inside the rectangle (<see cref="blitWithin"/>) takes it as it is; any
/// other reader gets the clear made first.
/// </summary>
public sealed partial class RaylibBackend
{
    /// <summary>Margin in pixels around the projected boxes: the rectangle a reader may take is one pixel inside what was cleared.</summary>
    const int drawnRegionMargin = 2;

    /// <summary>How many camera pictures were drawn within the rectangle of what they draw, since the window opened.</summary>
    internal int boundedDraws { get; private set; }

    /// <summary>
    /// The camera (prepared already, clearing to a solid colour into a single-sampled target, with no particles, lines
    /// or trails) is drawn within the rectangle its meshes project into, when that is under half of the target: the
    /// clear and the drawing are cut to it, and the target owes the clear outside it.
    /// </summary>
    bool drawWithinBounds(Camera camera, RenderTexture target)
    {
        if (camera.clearFlags != CameraClearFlags.SolidColor || !textureClearsAvailable || scene == null) return false;
        if (!targets.TryGetValue(target, out GpuTarget? gpu) || gpu.samplesFbo != 0 || hasEffectsFor(camera)) return false;
        if (!scene.preparedDrawBounds(camera, Graphics.frameDrawMeshes, out Rect view)) return false;
        PixelRect drawn = PixelRect.around(view, target.width, target.height, drawnRegionMargin);
        if ((long)drawn.width * drawn.height * 2 > (long)target.width * target.height) return false;

        Rlgl.DrawRenderBatchActive();
        targetBindings++;
        RL.BeginTextureMode(gpu.rt);
        // Whatever the target held or owed, outside the rectangle it now owes this camera's clear.
        gpu.pendingClear = null;
        gpu.clearOwedOutside = drawn;
        gpu.outsideClear = toRaylib(camera.backgroundColor);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(drawn.x, drawn.y, drawn.width, drawn.height);
        clear(camera);
        scene.draw(camera, CameraDrawPart.Opaque, Graphics.frameDrawMeshes, null);
        scene.prepare(camera, CameraDrawPart.Transparent);
        scene.draw(camera, CameraDrawPart.Transparent, Graphics.frameDrawMeshes, effectsAfterMeshes);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        endTarget(target);
        boundedDraws++;
        return true;
    }

    public bool holdsClearOutside(RenderTexture texture, out Rect drawn, out Engine.Color color)
    {
        if (targets.TryGetValue(texture, out GpuTarget? gpu) && gpu.clearOwedOutside is { } owed && texture.width > 0 && texture.height > 0)
        {
            PixelRect readable = owed.shrunk(1);
            drawn = Rect.MinMax(readable.x / (float)texture.width, readable.y / (float)texture.height,
                readable.right / (float)texture.width, readable.top / (float)texture.height);
            RColor c = gpu.outsideClear;
            color = new Color32(c.R, c.G, c.B, c.A);
            return true;
        }

        drawn = default;
        color = default;
        return false;
    }

    PixelRect? blitScissor;

    public void blitWithin(RenderTexture? source, RenderTexture? destination, Material? material, Rect region)
    {
        if (!opened || (destination == null && !drawing)) return;
        (int width, int height) = sizeOf(destination);
        PixelRect scissor = PixelRect.around(region, width, height, 0);
        if (scissor.width == 0 || scissor.height == 0) return;
        RTexture texture = default;
        if (source != null)
        {
            if (!targets.TryGetValue(source, out GpuTarget? gpu)) return;
            // Filtering reaches a texel past each sampled pixel: inside what was drawn, the clear owed outside may wait.
            PixelRect read = PixelRect.around(region, source.width, source.height, 1);
            if (gpu.clearOwedOutside is not { } owed || !owed.contains(read)) settleForReading(gpu);
            applySampling(gpu, source.filterMode, source.wrapMode);
            texture = gpu.Texture;
        }

        blitScissor = scissor;
        try
        {
            blitTexture(texture, source != null, destination, material, -1);
        }
        finally
        {
            blitScissor = null;
        }
    }

    /// <summary>A blit within a part of its destination cuts its drawing to it (the target bound already).</summary>
    void beginBlitScissor()
    {
        if (blitScissor is not { } s) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(s.x, s.y, s.width, s.height);
    }

    void endBlitScissor() { if (blitScissor != null) Rlgl.DisableScissorTest(); }

    /// <summary>The clear owed outside a drawn rectangle goes straight into the target's textures, as strips around it.</summary>
    void settleOutside(GpuTarget gpu)
    {
        if (gpu.clearOwedOutside is not { } owed) return;
        gpu.clearOwedOutside = null;
        Rlgl.DrawRenderBatchActive();
        OwedClearStrips.clearOutside(owed, gpu.Texture, gpu.Depth.Id, gpu.outsideClear);
    }
}
