using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>
/// The six planes of a view volume, taken from its view-projection matrix (row vectors, world to clip space); each
/// plane keeps the points p with dot(plane.xyz, p) + plane.w ≥ 0. A box is outside only when it lies wholly behind
/// one plane, so a box near a corner may count as inside: what is culled is never seen, what is kept may not be.
/// </summary>
public readonly struct Frustum
{
    readonly Vector4 left, right, bottom, top, near, far;
    // Each plane's (left, right, bottom, top) and (near, far) normal's reciprocal length: a dot product times it is a distance.
    readonly Vector4 sideScales;
    readonly Vector2 depthScales;

    /// <summary>
    /// The volume of <paramref name="viewProjection"/>; <paramref name="depthFromMinusOne"/> for OpenGL's clip depth
    /// (-1..1), else the engine's (0..1).
    /// </summary>
    public Frustum(Matrix4x4 viewProjection, bool depthFromMinusOne = false)
    {
        Matrix4x4 m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = w + x;
        right = w - x;
        bottom = w + y;
        top = w - y;
        near = depthFromMinusOne ? w + z : z;
        far = w - z;
        sideScales = Vector4.One / new Vector4(length(left), length(right), length(bottom), length(top));
        depthScales = Vector2.One / new Vector2(length(near), length(far));
    }

    static float length(Vector4 plane) => MathF.Max(new Vector3(plane.X, plane.Y, plane.Z).Length(), 1e-30f);

    /// <summary>What <paramref name="camera"/> sees: its view and projection as they stand (a mirrored or oblique one included).</summary>
    public static Frustum of(Camera camera) => new(camera.worldToCameraMatrix * camera.projectionMatrix);

    /// <summary>False when the box lies wholly outside the volume.</summary>
    // Each plane in one pair of four-wide products: (normal, w) · (centre, 1) is the centre's signed distance, and
    // |normal| · (extents, 0) how far the box reaches along the normal. Every draw list and particle is tested here.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool intersects(in Bounds box)
    {
        var centre = new Vector4(box.center, 1f);
        var extents = new Vector4(box.extents, 0f);
        return inFront(left, centre, extents) && inFront(right, centre, extents) && inFront(bottom, centre, extents)
            && inFront(top, centre, extents) && inFront(near, centre, extents) && inFront(far, centre, extents);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool inFront(Vector4 plane, Vector4 centre, Vector4 extents) =>
        Vector4.Dot(plane, centre) + Vector4.Dot(Vector4.Abs(plane), extents) >= 0f;

    /// <summary>
    /// Where a ball of <paramref name="radius"/> around <paramref name="centre"/> lies: wholly behind a plane, wholly
    /// inside the volume <paramref name="margin"/> or more from every plane, or in between.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public FrustumOverlap overlapOf(Vector3 centre, float radius, float margin)
    {
        var c = new Vector4(centre, 1f);
        Vector128<float> sides = (new Vector4(Vector4.Dot(left, c), Vector4.Dot(right, c), Vector4.Dot(bottom, c), Vector4.Dot(top, c)) * sideScales).AsVector128();
        Vector2 depth = new Vector2(Vector4.Dot(near, c), Vector4.Dot(far, c)) * depthScales;
        Vector128<float> depths = Vector128.Create(depth.X, depth.Y, depth.X, depth.Y);
        // Every distance compared at once, where the nearest decides: a distance that is not a number fails every
        // comparison, so a centre that is not a number counts as outside, as the box test's comparisons make it.
        Vector128<float> behind = Vector128.Create(-radius);
        if (!Vector128.GreaterThanOrEqualAll(sides, behind) || !Vector128.GreaterThanOrEqualAll(depths, behind)) return FrustumOverlap.outside;
        Vector128<float> deep = Vector128.Create(margin);
        return Vector128.GreaterThanOrEqualAll(sides, deep) && Vector128.GreaterThanOrEqualAll(depths, deep) ? FrustumOverlap.inside : FrustumOverlap.crossing;
    }
}

/// <summary>Where a shape lies against a <see cref="Frustum"/>.</summary>
public enum FrustumOverlap { outside, crossing, inside }
