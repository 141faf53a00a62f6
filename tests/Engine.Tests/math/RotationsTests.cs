/*
 * Checks the Rotations helpers against hand-worked vectors, against each other and at their
 * degenerate inputs. Angles are in degrees. Results are mostly compared by what a quaternion does,
 * through AssertVector.Near on turned vectors or AssertVector.SameRotation, because different
 * quaternions or Euler triples can describe one rotation. Exact equality is kept for the cases
 * that must give the identity.
 */
namespace Engine.Tests.math;

public class RotationsTests
{
    /// <summary>
    /// The last row traced: roll 90 takes right to up, pitch 90 takes up to forward, and yaw 0
    /// leaves it at (0, 0, 1).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> handChecked => new()
    {
        // Euler angles, vector turned, expected result.
        { new Vector3(90, 0, 0), Vectors.forward, new Vector3(0, -1, 0) },
        { new Vector3(0, 90, 0), Vectors.forward, new Vector3(1, 0, 0) },
        { new Vector3(0, 0, 90), Vectors.right, new Vector3(0, 1, 0) },
        { new Vector3(0, -90, 0), Vectors.forward, new Vector3(-1, 0, 0) },
        { new Vector3(-90, 0, 0), Vectors.forward, new Vector3(0, 1, 0) },
        // Z first, then X, then Y: roll the right axis up, pitch does not touch it, yaw turns it to -Z... then forward.
        { new Vector3(90, 90, 0), Vectors.forward, new Vector3(0, -1, 0) },
        { new Vector3(0, 90, 90), Vectors.right, new Vector3(0, 1, 0) },
        { new Vector3(90, 0, 90), Vectors.right, new Vector3(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(handChecked))]
    public void EulerTurnsVectorsAsHandChecked(Vector3 euler, Vector3 input, Vector3 expected)
    {
        Quaternion q = Rotations.Euler(euler);
        AssertVector.Near(expected, Rotations.Rotate(q, input));
        // Turning the expected vector back catches an Inverse that does not undo the same
        // rotation.
        AssertVector.Near(input, Rotations.Rotate(Rotations.Inverse(q), expected));
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // A quaternion product applies its rightmost factor first, so this rolls by 10, pitches by
        // 20, then yaws by 30. Euler takes the same angles in x, y, z order.
        Quaternion composed = Rotations.AngleAxis(30, Vectors.up) * Rotations.AngleAxis(20, Vectors.right) * Rotations.AngleAxis(10, Vectors.forward);
        AssertVector.SameRotation(composed, Rotations.Euler(20, 30, 10));
    }

    [Fact]
    public void LookRotationAlongXIsYaw90()
    {
        Quaternion q = Rotations.LookRotation(new Vector3(1, 0, 0), Vectors.up);
        AssertVector.Near(new Vector3(0, 90, 0), Rotations.eulerAngles(q), 1e-3f);
        AssertVector.Near(new Vector3(1, 0, 0), Rotations.Rotate(q, Vectors.forward));
        AssertVector.Near(new Vector3(0, 0, -1), Rotations.Rotate(q, Vectors.right));
    }

    [Theory]
    [InlineData(0.3f, -0.5f, 0.8f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f)]
    [InlineData(1f, 2f, 3f, 0.2f, 1f, -0.1f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)] // forward along up: still points forward
    public void LookRotationPointsForwardAndKeepsUpOnTheUpSide(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);
        Quaternion q = Rotations.LookRotation(forward, up);
        AssertVector.Near(Vector3.Normalize(forward), Rotations.Rotate(q, Vectors.forward));
        // With forward along up the cross product is zero and no up side is defined, so the last
        // row skips this check and only its forward direction is tested.
        if (Vector3.Cross(forward, up).LengthSquared() > 1e-6f) Assert.True(Vector3.Dot(Rotations.Rotate(q, Vectors.up), up) > 0f);
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
    }

    public static TheoryData<float, float, float> eulerCases()
    {
        var data = new TheoryData<float, float, float>();
        // Pitches stay off 90 and 270, where yaw and roll can no longer be told apart and the
        // angles could not come back one by one.
        float[] xs = [0, 10, 45, 89, 271, 300, 359];
        float[] others = [0, 30, 90, 179, 181, 270, 359];
        // Roll is picked by a remainder to vary it without a third loop: x 10 and y 30 give 40 % 7
        // = 5, so z is 270. That makes 49 cases.
        foreach (float x in xs)
            foreach (float y in others)
                data.Add(x, y, others[(int)(x + y) % others.Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(eulerCases))]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        Quaternion q = Rotations.Euler(x, y, z);
        Vector3 angles = Rotations.eulerAngles(q);
        Assert.InRange(angles.X, 0f, 360f);
        Assert.InRange(angles.Y, 0f, 360f);
        Assert.InRange(angles.Z, 0f, 360f);
        // InRange accepts its upper end, so 360 itself has to be ruled out separately.
        Assert.True(angles.X < 360f && angles.Y < 360f && angles.Z < 360f);
        AssertVector.SameRotation(q, Rotations.Euler(angles), 0.05f);
        // The angles can be compared directly because every input is already in the form
        // eulerAngles returns: pitch below 90 or above 270, all within 0 to 360.
        AssertVector.Near(new Vector3(x, y, z), angles, 0.02f);
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 45f, 20f)]
    public void EulerAnglesStraightUpOrDownStillDescribeTheRotation(float x, float y, float z)
    {
        Quaternion q = Rotations.Euler(x, y, z);
        // Looking straight up or down, yaw and roll turn about the same axis, so many triples fit.
        // Only the rotation is compared, not the angles.
        AssertVector.SameRotation(q, Rotations.Euler(Rotations.eulerAngles(q)), 0.1f);
    }

    [Fact]
    public void AnglesSlerpAndTurnTowards()
    {
        Quaternion a = Quaternion.Identity, b = Rotations.Euler(0, 90, 0);
        Assert.Equal(90f, Rotations.Angle(a, b), 3);
        // A quaternion and its negation are the same rotation, so the angle between them must be 0
        // and not 360.
        Assert.Equal(0f, Rotations.Angle(b, Quaternion.Negate(b)), 3);
        AssertVector.SameRotation(Rotations.Euler(0, 45, 0), Rotations.Slerp(a, b, 0.5f));
        // Slerp clamps its factor, so 2 stops at b, while SlerpUnclamped carries on to 1.5 * 90 =
        // 135 degrees. RotateTowards takes a step in degrees and stops at the target.
        AssertVector.SameRotation(b, Rotations.Slerp(a, b, 2f));
        AssertVector.SameRotation(Rotations.Euler(0, 135, 0), Rotations.SlerpUnclamped(a, b, 1.5f));
        AssertVector.SameRotation(Rotations.Euler(0, 10, 0), Rotations.RotateTowards(a, b, 10f));
        AssertVector.SameRotation(b, Rotations.RotateTowards(a, b, 500f));
        AssertVector.SameRotation(Rotations.Euler(0, 45, 0), Rotations.Lerp(a, b, 0.5f));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)] // opposite
    [InlineData(1f, 2f, 3f, -3f, 0.5f, 2f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)] // same
    public void FromToRotationTurnsOneDirectionIntoTheOther(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        Quaternion q = Rotations.FromToRotation(from, to);
        // Both sides are normalized because the inputs need not be unit length. For opposite
        // directions any perpendicular axis will do, so only the turned vector is checked, not q.
        AssertVector.Near(Vector3.Normalize(to), Vector3.Normalize(Rotations.Rotate(q, from)));
    }

    [Fact]
    public void AngleAxisAndToAngleAxisAgree()
    {
        Quaternion q = Rotations.AngleAxis(70f, new Vector3(1, 1, 0));
        Rotations.ToAngleAxis(q, out float angle, out Vector3 axis);
        Assert.Equal(70f, angle, 3);
        // The axis went in with length √2 and comes back with unit length.
        AssertVector.Near(Vector3.Normalize(new Vector3(1, 1, 0)), axis);
    }

    [Fact]
    public void ZeroQuaternionNormalizesToIdentity()
    {
        // The default quaternion has zero length and cannot be scaled to unit length; a zero axis
        // likewise gives no direction to turn about.
        Assert.Equal(Quaternion.Identity, Rotations.Normalize(default));
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(30f, Vector3.Zero));
    }
}
