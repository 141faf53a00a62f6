namespace Engine.Tests.render;

public class FrustumOverlapTests : EngineTestBase
{
    // A camera at the origin looking down +z, 60° tall, square, near 0.3, far 100: at z = 10 the view's half height is
    // 10 tan 30° = 5.774, and a side plane lies cos 30° = 0.866 of a unit across per unit off it.
    internal static Frustum frustum()
    {
        Camera c = new GameObject("camera").AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.aspect = 1f;
        c.nearClipPlane = 0.3f;
        c.farClipPlane = 100f;
        return Frustum.of(c);
    }

    public static TheoryData<Vector3, float, float, FrustumOverlap> Cases => new()
    {
        { new Vector3(0f, 0f, 10f), 1f, 2f, FrustumOverlap.inside },
        // 5.774 - 4 = 1.774 from the top at x = 0: 1.774 × 0.866 = 1.54 across to the plane.
        { new Vector3(0f, 4f, 10f), 1f, 1.5f, FrustumOverlap.inside },
        { new Vector3(0f, 4f, 10f), 1f, 1.6f, FrustumOverlap.crossing },
        { new Vector3(-4f, 0f, 10f), 1f, 1.6f, FrustumOverlap.crossing },
        // Past the side by 1.54: a ball of 1.5 is out, one of 1.6 reaches in.
        { new Vector3(7.55f, 0f, 10f), 1.5f, 2f, FrustumOverlap.outside },
        { new Vector3(7.55f, 0f, 10f), 1.6f, 2f, FrustumOverlap.crossing },
        { new Vector3(0f, 0f, 0.5f), 0.1f, 0.3f, FrustumOverlap.crossing },
        { new Vector3(0f, 0f, -1f), 0.5f, 1f, FrustumOverlap.outside },
        { new Vector3(0f, 0f, 99.5f), 0.2f, 1f, FrustumOverlap.crossing },
        { new Vector3(0f, 0f, 101f), 0.5f, 1f, FrustumOverlap.outside },
        { new Vector3(float.NaN, 0f, 10f), 1f, 1f, FrustumOverlap.outside },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ball_lies_outside_inside_by_the_margin_or_across_a_plane(Vector3 centre, float radius, float margin, FrustumOverlap expected) =>
        Assert.Equal(expected, frustum().overlapOf(centre, radius, margin));
}
