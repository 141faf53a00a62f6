/*
 * Checks the matrices a camera works out or is handed: oblique projections cut at a chosen plane,
 * frustum corners for a viewport rectangle, and view and projection overrides with their resets.
 * The tests start from a camera at the origin with its far plane at 100. Depths are compared after
 * the divide by w, where 0 is the near limit and 1 the far one.
 */
namespace Engine.Tests.render;

public class CameraMatricesTests : EngineTestBase
{
    static Camera camera()
    {
        Camera c = new GameObject("camera").AddComponent<Camera>();
        // The expected depths below contain this value: with the plane at 5 the scale is far /
        // (far - 5) = 100 / 95.
        c.farClipPlane = 100f;
        return c;
    }

    static float depth(Matrix4x4 projection, Vector3 viewPoint)
    {
        Vector4 clip = Vector4.Transform(new Vector4(viewPoint, 1f), projection);
        return clip.Z / clip.W;
    }

    [Fact]
    public void AnObliqueProjectionPutsItsPlaneAtTheNearDepthAndKeepsTheFarOne()
    {
        Camera c = camera();
        // Keep z >= 5: depth(z) = (z - 5) / z x far / (far - 5).
        Matrix4x4 oblique = c.CalculateObliqueMatrix(new Vector4(0f, 0f, 1f, -5f));

        Assert.Equal(0f, depth(oblique, new Vector3(0f, 0f, 5f)), 5);
        Assert.Equal(1f, depth(oblique, new Vector3(0f, 0f, 100f)), 5);
        Assert.Equal((10f - 5f) / 10f * 100f / 95f, depth(oblique, new Vector3(0f, 0f, 10f)), 5);
        Assert.True(depth(oblique, new Vector3(0f, 0f, 4f)) < 0f);
        // x and y project as before.
        Vector4 before = Vector4.Transform(new Vector4(1f, 2f, 10f, 1f), c.projectionMatrix);
        Vector4 after = Vector4.Transform(new Vector4(1f, 2f, 10f, 1f), oblique);
        // Only the depth may change. W is compared as well because x and y are divided by it, so a
        // changed W would shift the picture.
        Assert.Equal((before.X, before.Y, before.W), (after.X, after.Y, after.W));

        // A tilted plane through (0, -1, 10): its points lie at depth 0, the side it faces in front.
        Vector3 normal = Vector3.Normalize(new Vector3(0f, 1f, -0.5f));
        // The fourth component is minus the dot of the normal and a point on the plane, which
        // makes dot(normal, p) + w zero across the plane. Here it is about 5.37.
        var plane = new Vector4(normal, -Vector3.Dot(normal, new Vector3(0f, -1f, 10f)));
        Matrix4x4 tilted = c.CalculateObliqueMatrix(plane);
        // A cross product with the normal is perpendicular to it, so the step stays on the plane.
        // It lands at about (0, -2.34, 7.32), away from the point that defined the plane.
        Vector3 onPlane = new Vector3(0f, -1f, 10f) + Vector3.Cross(normal, Vector3.UnitX) * 3f;
        Assert.Equal(0f, depth(tilted, onPlane), 4);
        Assert.True(depth(tilted, new Vector3(0f, 3f, 10f)) > 0f);
        Assert.True(depth(tilted, new Vector3(0f, -3f, 10f)) < 0f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, -20f, 20f, -10f, 10f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 20f, 0f, 10f)]
    public void FrustumCornersSpanTheViewportAtTheDistance(float x, float y, float w, float h, float left, float right, float bottom, float top)
    {
        // At 90 degrees the half height at distance 10 is 10 x tan 45 = 10, and aspect 2 makes the
        // half width 20. The quarter rectangle starting at 0.5, 0.5 therefore spans 0 to 20 and 0
        // to 10.
        Camera c = camera();
        c.fieldOfView = 90f;
        c.aspect = 2f;
        var corners = new Vector3[4];

        c.CalculateFrustumCorners(new Rect(x, y, w, h), 10f, MonoOrStereoscopicEye.Mono, corners);

        AssertVector.Near(new Vector3(left, bottom, 10f), corners[0]);
        AssertVector.Near(new Vector3(left, top, 10f), corners[1]);
        AssertVector.Near(new Vector3(right, top, 10f), corners[2]);
        AssertVector.Near(new Vector3(right, bottom, 10f), corners[3]);
    }

    [Fact]
    public void ASetViewOrProjectionHoldsUntilResetAndTheTargetSetsTheAspect()
    {
        Camera c = camera();
        Matrix4x4 mirrored = Matrix4x4.CreateScale(1f, -1f, 1f) * c.worldToCameraMatrix;
        c.worldToCameraMatrix = mirrored;
        // Moved after the matrix was set, so a view still following the transform would fail the
        // next check.
        c.transform.position = new Vector3(0f, 0f, -10f);

        Assert.Equal(mirrored, c.worldToCameraMatrix);
        Assert.True(c.WorldToViewportPoint(new Vector3(0f, 1f, 5f)).Y < 0.5f); // queries see the mirrored view
        c.ResetWorldToCameraMatrix();
        AssertVector.Near(new Vector3(0f, 0f, 10f), Vector3.Transform(Vector3.Zero, c.worldToCameraMatrix));

        c.projectionMatrix = Matrix4x4.Identity;
        // A field of view set while the override is in place must not rebuild the projection.
        c.fieldOfView = 30f;
        Assert.Equal(Matrix4x4.Identity, c.projectionMatrix);
        c.ResetProjectionMatrix();
        Assert.NotEqual(Matrix4x4.Identity, c.projectionMatrix);

        c.targetTexture = new RenderTexture(300, 100, 24);
        Assert.Equal((300, 100, 3f), (c.pixelWidth, c.pixelHeight, c.aspect));
    }
}
