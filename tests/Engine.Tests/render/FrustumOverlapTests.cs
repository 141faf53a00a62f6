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

    // The planes a view-projection gives, and the tests as they were made with one four-wide dot product a plane: the
    // frustum's lanes must answer as they do, to the last bit at a plane's edge.
    static Vector4[] planesOf(Matrix4x4 m)
    {
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return [w + x, w - x, w + y, w - y, z, w - z];
    }

    static float distance(Vector4 plane, Vector3 point) =>
        Vector4.Dot(plane, new Vector4(point, 1f)) * (1f / MathF.Max(new Vector3(plane.X, plane.Y, plane.Z).Length(), 1e-30f));

    [Fact]
    public void Balls_and_boxes_at_a_planes_edge_are_judged_as_one_dot_product_a_plane_judged_them()
    {
        var random = new System.Random(7);
        float next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        for (int view = 0; view < 40; view++)
        {
            var eye = new Vector3(next(50f), next(50f), next(50f));
            Matrix4x4 viewProjection = Matrix4x4.CreateLookAt(eye, eye + new Vector3(next(1f), next(1f), 1f), Vector3.UnitY)
                * Matrix4x4.CreatePerspectiveFieldOfView(0.5f + (float)random.NextDouble(), 0.5f + (float)random.NextDouble() * 1.5f, 0.3f, 500f);
            var frustum = new Frustum(viewProjection);
            Vector4[] planes = planesOf(viewProjection);
            for (int point = 0; point < 200; point++)
            {
                Vector3 centre = eye + new Vector3(next(80f), next(80f), next(80f));
                float nearest = planes.Min(p => distance(p, centre));
                // A ball whose radius or margin is the nearest distance itself, or a float either side of it.
                foreach (float edge in new[] { nearest, MathF.BitDecrement(nearest), MathF.BitIncrement(nearest) })
                {
                    FrustumOverlap expected = nearest >= edge ? FrustumOverlap.inside : FrustumOverlap.outside;
                    Assert.Equal(expected, frustum.overlapOf(centre, -edge, edge));
                }

                // A box that reaches the nearest plane's edge: the sum of the distance and the reach is a few floats from 0.
                Vector4 plane = planes.MinBy(p => distance(p, centre));
                float d = Vector4.Dot(plane, new Vector4(centre, 1f));
                float across = -d / (MathF.Abs(plane.X) + MathF.Abs(plane.Y) + MathF.Abs(plane.Z));
                foreach (float size in new[] { across, MathF.BitDecrement(across), MathF.BitIncrement(across) })
                {
                    var extents = new Vector4(Math.Abs(size), Math.Abs(size), Math.Abs(size), 0f);
                    bool expected = planes.All(p => Vector4.Dot(p, new Vector4(centre, 1f)) + Vector4.Dot(Vector4.Abs(p), extents) >= 0f);
                    Assert.Equal(expected, frustum.intersects(new Bounds(centre, new Vector3(extents.X, extents.Y, extents.Z) * 2f)));
                }
            }
        }
    }
}
