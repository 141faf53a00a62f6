/*
 * Checks the Vectors helpers on small hand-worked values: angles and their signs, projections,
 * clamped moves and lengths, and smooth damping stepped over many frames. Signed angles are also
 * tied to Rotations.AngleAxis, so both must share one turning direction.
 */
namespace Engine.Tests.math;

public class VectorsTests
{
    [Fact]
    public void AnglesAreInDegreesAndSignedLikeRotations()
    {
        Assert.Equal(90f, Vectors.Angle(Vectors.forward, Vectors.right), 3);
        // A zero vector has no direction; the answer is exactly 0, not NaN.
        Assert.Equal(0f, Vectors.Angle(Vector3.Zero, Vectors.right));
        // Turning forward about up by +90 degrees gives right, so that angle is positive.
        Assert.Equal(90f, Vectors.SignedAngle(Vectors.forward, Vectors.right, Vectors.up), 3);
        Assert.Equal(-90f, Vectors.SignedAngle(Vectors.right, Vectors.forward, Vectors.up), 3);
        Assert.Equal(90f, Vectors.SignedAngle(Vectors.right2, Vectors.up2), 3);
        float signed = Vectors.SignedAngle(Vectors.forward, Rotations.Rotate(Rotations.AngleAxis(35f, Vectors.up), Vectors.forward), Vectors.up);
        Assert.Equal(35f, signed, 2);
    }

    [Fact]
    public void ProjectionsMovesAndClamps()
    {
        var v = new Vector3(3, 4, 5);
        // The target's length cancels out: the dot product 8 over the squared length 4 is 2, and 2
        // * (0, 2, 0) is (0, 4, 0).
        AssertVector.Near(new Vector3(0, 4, 0), Vectors.Project(v, new Vector3(0, 2, 0)));
        AssertVector.Near(new Vector3(3, 0, 5), Vectors.ProjectOnPlane(v, Vectors.up));
        AssertVector.Near(new Vector3(1, 0, 0), Vectors.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 1f));
        AssertVector.Near(new Vector3(10, 0, 0), Vectors.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 11f));
        Assert.Equal(new Vector2(0, 2), Vectors.MoveTowards(Vector2.Zero, new Vector2(0, 5), 2f));
        Assert.Equal(2f, Vectors.ClampMagnitude(v, 2f).Length(), 4);
        Assert.Equal(v, Vectors.ClampMagnitude(v, 100f));
        // A vector this short yields zero instead of being scaled up.
        Assert.Equal(Vector3.Zero, Vectors.normalized(new Vector3(1e-7f, 0, 0)));
        AssertVector.Near(Vectors.up, Vectors.normalized(new Vector3(0, 7, 0)));
    }

    [Fact]
    public void SmoothDampArrivesWithoutOvershoot()
    {
        Vector3 current = Vector3.Zero, velocity = Vector3.Zero, target = new(10, 0, 0);
        // 300 steps of 1/60 s are 5 s, ten times the smooth time, and overshoot is checked at
        // every step.
        for (int i = 0; i < 300; i++)
        {
            current = Vectors.SmoothDamp(current, target, ref velocity, 0.5f, float.PositiveInfinity, 1f / 60f);
            Assert.True(current.X <= 10f + 1e-4f);
        }

        AssertVector.Near(target, current, 1e-2f);
    }
}
