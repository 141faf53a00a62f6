/*
 * Turns a 0..1 part of a view into a pixel rectangle, and clears what lies outside such a
 * rectangle in a target's textures without binding a framebuffer. RaylibBackend gets the rectangle
 * from PixelRect.around, draws inside it and later passes it to clearOutside, which clears colour
 * and depth strip by strip. Nothing is remembered here: the caller drops its record of the owed
 * clear and flushes raylib's batch before the call.
 */
using System.Runtime.InteropServices;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>A rectangle of a target's pixels, from its bottom left as the GL counts them.</summary>
internal readonly record struct PixelRect(int x, int y, int width, int height)
{
    public int right => x + width;

    public int top => y + height;

    /// <summary>The pixels a part of the view (0..1) touches, widened by a margin and kept inside width x height.</summary>
    public static PixelRect around(Rect view, int width, int height, int margin)
    {
        // Edges round outward, so a partly touched pixel counts: 0.25 to 0.5 of 90 pixels with
        // margin 2 gives 20 to 47.
        int left = Math.Max(0, (int)MathF.Floor(view.xMin * width) - margin);
        int bottom = Math.Max(0, (int)MathF.Floor(view.yMin * height) - margin);
        int right = Math.Min(width, (int)MathF.Ceiling(view.xMax * width) + margin);
        int top = Math.Min(height, (int)MathF.Ceiling(view.yMax * height) + margin);
        // A part wholly off the target makes the edges cross; the size then stops at 0, which
        // blitWithin tests for.
        return new PixelRect(left, bottom, Math.Max(0, right - left), Math.Max(0, top - bottom));
    }

    public bool contains(PixelRect other) => other.x >= x && other.y >= y && other.right <= right && other.top <= top;

    public PixelRect shrunk(int by) => new(x + by, y + by, Math.Max(0, width - 2 * by), Math.Max(0, height - 2 * by));
}

/// <summary>A clear a target owes around a drawn rectangle, made straight into its textures as four strips around it.</summary>
internal static partial class OwedClearStrips
{
    const uint glRgbaFormat = 0x1908;
    const uint glFloat = 0x1406;
    const uint glDepthComponent = 0x1902;

    public static void clearOutside(PixelRect owed, RTexture color, uint depth, RColor clear)
    {
        int width = color.Width, height = color.Height;
        // The side strips are only as tall as the rectangle, so no pixel is cleared twice: 30x40
        // at (20, 10) in 100x80 leaves 100x10, 100x30, 20x40 and 50x40.
        Span<PixelRect> strips =
        [
            new(0, 0, width, owed.y),
            new(0, owed.top, width, height - owed.top),
            new(0, owed.y, owed.x, owed.height),
            new(owed.right, owed.y, width - owed.right, owed.height),
        ];
        foreach (PixelRect strip in strips)
        {
            // A rectangle touching the target's edge leaves an empty strip there.
            if (strip.width <= 0 || strip.height <= 0) continue;
            clearTextureRect(color.Id, strip, clear);
            if (depth != 0) clearDepthTextureRect(depth, strip);
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClearTexSubImage")]
    private static unsafe partial void glClearTexSubImageLinux(uint texture, int level, int x, int y, int z, int width, int height, int depth, uint format, uint type, void* data);

    static unsafe void clearTextureRect(uint texture, PixelRect r, RColor color)
    {
        float* rgba = stackalloc float[4] { color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f };
        // A 2D texture counts as one layer, hence z 0 and depth 1.
        glClearTexSubImageLinux(texture, 0, r.x, r.y, 0, r.width, r.height, 1, glRgbaFormat, glFloat, rgba);
    }

    static unsafe void clearDepthTextureRect(uint texture, PixelRect r)
    {
        float far = 1f;
        glClearTexSubImageLinux(texture, 0, r.x, r.y, 0, r.width, r.height, 1, glDepthComponent, glFloat, &far);
    }
}
