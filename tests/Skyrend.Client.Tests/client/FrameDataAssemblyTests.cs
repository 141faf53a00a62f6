using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Skyrend.Tests;

/// <summary>
/// The frame data each frame builds: written into the same object every frame, with every field a new frame data's
/// would hold, and nothing made for it once the frame's collections exist.
/// </summary>
public sealed class FrameDataAssemblyTests : SharedSimulationTestBase
{
    static FrameDataAssembly.CameraPose pose(int frame) =>
        new(new Vector3(frame, 1000f, -20f), Quaternion.CreateFromYawPitchRoll(0.01f * frame, 0f, 0f), Vector3.UnitZ, Vector3.UnitY);

    static readonly FieldInfo[] fields = typeof(FrameData).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    /// <summary>Every field of <paramref name="data"/> set to a value no frame gives it: value fields their own, references none.</summary>
    static void scribbleOver(FrameData data)
    {
        foreach (var field in fields)
        {
            object? value = field.FieldType switch
            {
                var type when type == typeof(bool) => true,
                var type when type == typeof(Vector3) => new Vector3(-7f, 8f, -9f),
                var type when type == typeof(Quaternion) => new Quaternion(0.5f, 0.5f, 0.5f, 0.5f),
                var type when type.IsValueType => throw new InvalidOperationException("a field of a kind this test does not scribble over: " + field.Name),
                _ => null,
            };
            field.SetValue(data, value);
        }
    }

    /// <summary>
    /// The fields of the two frame data agree: values equal, references the same object; the empty collections a
    /// frame without a perspective vehicle takes are each builder's own, so there two empty ones of a kind agree.
    /// </summary>
    static void assertSameFields(FrameData expected, FrameData actual, string frame)
    {
        foreach (var field in fields)
        {
            object? want = field.GetValue(expected), got = field.GetValue(actual);
            if (field.FieldType.IsValueType) Assert.True(Equals(want, got), frame + ": " + field.Name);
            else if (!ReferenceEquals(want, got))
                Assert.True(want is ICollection { Count: 0 } && got is ICollection { Count: 0 } && want.GetType() == got.GetType(), frame + ": " + field.Name);
        }
    }

    public static TheoryData<string, bool> perspectives => new()
    {
        { "spectating", false },
        { "with a perspective vehicle's snapshot", true },
    };

    [Theory]
    [MemberData(nameof(perspectives))]
    public void EachFrameWritesTheOneFrameDataWithTheFieldsOfANewOneAndMakesNothingOnceWarm(string name, bool withPerspective)
    {
        var built = client();
        ClientVehicles.flying(bridge, built);
        var element = built.vehicleControllerElementsById[5];
        var perspective = new PerspectiveVehicleData(element.combinedVehicleState!, new(), element);
        // Spectating, the frame's perspective step is asked as the frame asks it, with no perspective vehicle.
        PerspectiveVehicleFrameData? snapshot() => built.processPerspectiveVehicle(withPerspective ? perspective : null, Vector3.UnitZ);
        var frames = new FrameDataAssembly(built, new ClientTargeting(built));
        var first = frames.build(snapshot(), pose(0), false, null);
        Assert.Same(first, frames.frameData);

        for (int i = 1; i <= 4; i++)
        {
            var perspectiveData = snapshot();
            bool halted = i % 2 == 0;
            // What the frame before left in it is overwritten, field by field, with what a new builder's new frame data holds.
            scribbleOver(first);
            var data = frames.build(perspectiveData, pose(i), halted, null);
            Assert.Same(first, data);
            Assert.Same(data, frames.frameData);
            assertSameFields(new FrameDataAssembly(built, new ClientTargeting(built)).build(perspectiveData, pose(i), halted, null), data, name + ", frame " + i);
        }

        var warm = snapshot();
        frames.build(warm, pose(5), false, null);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 6; i < 26; i++) frames.build(withPerspective ? warm : snapshot(), pose(i), i % 2 == 0, null);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
