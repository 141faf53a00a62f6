/*
 * Runs a ColliderTransformedShape and Jitter's TransformedShape side by side through the same
 * placements and poses and compares their bounding boxes. Both are built from equal box shapes, so
 * a difference can only come from how each computes its box. Every change of placement is applied
 * to both before the next comparison.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.physics;

/// <summary>A collider's placed shape gives the boxes of the library's own placed shape, to the bit.</summary>
public class ColliderShapeTests : PhysicsTestBase
{
    public static TheoryData<string> placements => new() { "identity", "turned", "stretched" };

    /// <summary>
    /// Any other name falls through to the stretched placement, whose uneven scale makes the matrix
    /// more than a rotation.
    /// </summary>
    static JMatrix placement(string name) => name switch
    {
        "identity" => JMatrix.Identity,
        "turned" => JMatrix.CreateRotationY(0.7f) * JMatrix.CreateRotationX(-1.3f),
        _ => JMatrix.CreateScale(1f, 2.5f, 0.5f) * JMatrix.CreateRotationZ(0.4f),
    };

    [Theory]
    [MemberData(nameof(placements))]
    public void BoxesEqualTheLibrarysAtEveryPoseAndAfterThePlacementChanges(string first)
    {
        Collider owner = box(Vector3.Zero, Vector3.One);
        var translation = new JVector(0.3f, -1.7f, 2.2f);
        var ours = new ColliderTransformedShape(owner, new BoxShape(1f, 2f, 3f), translation, placement(first));
        var theirs = new TransformedShape(new BoxShape(1f, 2f, 3f), translation, placement(first));
        // The second pose is turned and far from the origin, where a different order of float
        // operations would show in the rounding.
        var poses = new[]
        {
            (JQuaternion.Identity, JVector.Zero),
            (JQuaternion.CreateFromMatrix(JMatrix.CreateRotationX(2.1f) * JMatrix.CreateRotationZ(-0.6f)), new JVector(1234.5f, 87.25f, -3210.125f)),
        };

        // The box each works out when made, and again when its placement is written.
        Assert.Equal(bits(theirs.WorldBoundingBox), bits(ours.WorldBoundingBox));
        // Ending on the first placement shows that nothing of the ones between lingers.
        foreach (string next in new[] { "turned", "stretched", "identity", first })
        {
            foreach (var (orientation, position) in poses)
            {
                ours.CalculateBoundingBox(orientation, position, out JBoundingBox actual);
                theirs.CalculateBoundingBox(orientation, position, out JBoundingBox expected);
                Assert.Equal(bits(expected), bits(actual));
            }

            ours.Transformation = placement(next);
            theirs.Transformation = placement(next);
            Assert.Equal(bits(theirs.WorldBoundingBox), bits(ours.WorldBoundingBox));
        }
    }

    /// <summary>
    /// Comparing bit patterns tells 0 from -0, which float equality does not.
    /// </summary>
    static int[] bits(JBoundingBox b) =>
        [.. new[] { b.Min.X, b.Min.Y, b.Min.Z, b.Max.X, b.Max.Y, b.Max.Z }.Select(BitConverter.SingleToInt32Bits)];
}
