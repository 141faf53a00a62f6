using System.Numerics;

namespace Engine;

/// <summary>
/// Cuts the triangles of a world-space canvas at a camera's near plane before they are projected, as a GPU clips
/// before its perspective divide. A point beside or behind the camera has a depth near zero or below it, and its
/// projection lands far off the screen or mirrored: a reticle seen edge-on from beside it would otherwise be drawn as
/// a band across the whole screen.
/// </summary>
public static class NearPlaneClipping
{
    /// <summary>
    /// Writes the part of the triangle (a, b, c) whose depth along the camera's forward is at least
    /// <paramref name="near"/> into <paramref name="output"/>, in the triangle's winding, and returns how many corners
    /// it has: 3 when the triangle lies wholly in front, 0 when wholly behind, else 3 or 4 (a corner cut off). The
    /// corners on the plane take the position, colour and texture coordinates in proportion along their edge.
    /// </summary>
    public static int clipTriangle(in UIVertex a, float depthA, in UIVertex b, float depthB, in UIVertex c, float depthC, float near, Span<UIVertex> output)
    {
        int count = 0;
        clipEdge(a, depthA, b, depthB, near, output, ref count);
        clipEdge(b, depthB, c, depthC, near, output, ref count);
        clipEdge(c, depthC, a, depthA, near, output, ref count);
        return count;
    }

    /// <summary>One edge of the plane clip: the start corner when it is in front, and the crossing when the edge crosses the plane.</summary>
    static void clipEdge(in UIVertex from, float fromDepth, in UIVertex to, float toDepth, float near, Span<UIVertex> output, ref int count)
    {
        bool fromInFront = fromDepth >= near;
        if (fromInFront) output[count++] = from;
        if (fromInFront == toDepth >= near) return;
        float t = (near - fromDepth) / (toDepth - fromDepth);
        output[count++] = new UIVertex
        {
            position = Vector3.Lerp(from.position, to.position, t),
            color = Color32.Lerp(from.color, to.color, t),
            uv0 = Vector4.Lerp(from.uv0, to.uv0, t),
        };
    }
}
