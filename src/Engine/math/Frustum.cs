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
    // The planes a component at a time, the four sides (left, right, bottom, top) in one set of lanes and the two
    // depth planes (near, far, near, far) in another, so that a point or box meets every plane in a few four-wide
    // products. Each dot product sums its terms in the order a four-wide dot product instruction does,
    // (x·x' + y·y') + (z·z' + w·w'), so that a test answers as it did with one such product a plane.
    readonly Vector128<float> sideX, sideY, sideZ, sideW, depthX, depthY, depthZ, depthW;
    // Each plane's normal's reciprocal length, in the same lanes: a dot product times it is a distance.
    readonly Vector128<float> sideScales, depthScales;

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
        Vector4 left = w + x, right = w - x, bottom = w + y, top = w - y;
        Vector4 near = depthFromMinusOne ? w + z : z, far = w - z;
        sideX = Vector128.Create(left.X, right.X, bottom.X, top.X);
        sideY = Vector128.Create(left.Y, right.Y, bottom.Y, top.Y);
        sideZ = Vector128.Create(left.Z, right.Z, bottom.Z, top.Z);
        sideW = Vector128.Create(left.W, right.W, bottom.W, top.W);
        depthX = Vector128.Create(near.X, far.X, near.X, far.X);
        depthY = Vector128.Create(near.Y, far.Y, near.Y, far.Y);
        depthZ = Vector128.Create(near.Z, far.Z, near.Z, far.Z);
        depthW = Vector128.Create(near.W, far.W, near.W, far.W);
        sideScales = (Vector4.One / new Vector4(length(left), length(right), length(bottom), length(top))).AsVector128();
        Vector2 depthScale = Vector2.One / new Vector2(length(near), length(far));
        depthScales = Vector128.Create(depthScale.X, depthScale.Y, depthScale.X, depthScale.Y);
    }

    static float length(Vector4 plane) => MathF.Max(new Vector3(plane.X, plane.Y, plane.Z).Length(), 1e-30f);

    /// <summary>What <paramref name="camera"/> sees: its view and projection as they stand (a mirrored or oblique one included).</summary>
    public static Frustum of(Camera camera) => new(camera.worldToCameraMatrix * camera.projectionMatrix);

    /// <summary>False when the box lies wholly outside the volume.</summary>
    // For each plane, (normal, w) · (centre, 1) is the centre's signed distance, and |normal| · (extents, 0) how far
    // the box reaches along the normal. Every draw list and shadow caster is tested here.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool intersects(in Bounds box)
    {
        Vector3 c = box.center, e = box.extents;
        Vector128<float> sides = dot(sideX, sideY, sideZ, sideW, c) + reach(sideX, sideY, sideZ, e);
        Vector128<float> depths = dot(depthX, depthY, depthZ, depthW, c) + reach(depthX, depthY, depthZ, e);
        // A sum that is not a number fails the comparison, as it did plane by plane.
        return Vector128.GreaterThanOrEqualAll(sides, Vector128<float>.Zero) && Vector128.GreaterThanOrEqualAll(depths, Vector128<float>.Zero);
    }

    /// <summary>Each lane's plane · (point, 1), summed as a four-wide dot product sums it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> dot(Vector128<float> x, Vector128<float> y, Vector128<float> z, Vector128<float> w, Vector3 p) =>
        (x * p.X + y * p.Y) + (z * p.Z + w);

    /// <summary>Each lane's |normal| · extents (the plane's w meets the extents' 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> reach(Vector128<float> x, Vector128<float> y, Vector128<float> z, Vector3 e) =>
        (Vector128.Abs(x) * e.X + Vector128.Abs(y) * e.Y) + Vector128.Abs(z) * e.Z;

    /// <summary>
    /// Where a ball of <paramref name="radius"/> around <paramref name="centre"/> lies: wholly behind a plane, wholly
    /// inside the volume <paramref name="margin"/> or more from every plane, or in between.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public FrustumOverlap overlapOf(Vector3 centre, float radius, float margin)
    {
        Vector128<float> sides = dot(sideX, sideY, sideZ, sideW, centre) * sideScales;
        Vector128<float> depths = dot(depthX, depthY, depthZ, depthW, centre) * depthScales;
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
