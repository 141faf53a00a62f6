/*
 * Checks the serialized form of the vehicle inspection value and the debug state, both as full
 * records and as diffs against a previous record. Wire turns objects into hex text and back, so
 * the expected bytes can be read directly in the tests. One test follows the whole route of a
 * state update: the value is serialized into a container together with its class name, the
 * container travels in a message, and the reader finds the serializer by that name. The numbered
 * helper fills the fields for that round trip.
 */
using System.Numerics;
using System.Reflection;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

// Serialization.serialize writes through the process-wide buffer before it copies the bytes out; a test of
// another class writing there at the same time would change them in between.
/// <summary>The vehicle inspection value as a state update carries it, and the vehicle debug state, against bytes worked out by hand.</summary>
public sealed class InspectionValueWireTests
{
    static string zeros(int count) => string.Join(" ", Enumerable.Repeat("00", count));

    /// <summary>
    /// Shared so that two records can hold the very same instance, which a diff treats as
    /// unchanged. Tests must not modify them.
    /// </summary>
    static readonly ModulesSum modules = new();
    static readonly VehicleControls controls = new();

    [Fact]
    public void ANewVehicleInspectionValueInItsContainer()
    {
        var value = new VehicleStateInspectionValue { modulesSum = modules, controls = controls };
        var container = new ServerInspectionValueContainer
        {
            serializedInspectionValue = Serialization.serialize(value, false, null),
            inspectionValueClassName = Serialization.getTypeSerializationName(value.GetType()),
        };

        // 43 floats, 13 vectors and the module mass (332 bytes) and six bytes of controls: a length of 338 (D2 02);
        // then the class name outside the library: index -1, 27 characters.
        string expected = "D2 02 " + zeros(338) + " FF FF 1B 56 65 68 69 63 6C 65 53 74 61 74 65 49 6E 73 70 65 63 74 69 6F 6E 56 61 6C 75 65";
        // The length is written seven bits at a time, low bits first: 338 = 2 × 128 + 82, so 82
        // with the continuation bit is D2, followed by 02.
        Assert.Equal(expected, Wire.full(container));
    }

    [Fact]
    public void AVehicleInspectionDiffCarriesAChangedFloatAndANewEqualControlsRecord()
    {
        var previous = new VehicleStateInspectionValue { modulesSum = modules, controls = controls };
        // Three kinds of change: a clear one in the float, a velocity change of 0.000001 that is
        // too small to be sent, and a new controls object with equal content, which is sent all
        // the same because it is another instance.
        var value = new VehicleStateInspectionValue { modulesSum = modules, controls = new VehicleControls(), deltaTimeSeconds = 0.5f, velocity = new Vector3(0f, 0f, 0.000001f) };

        // Mode 1, the empty base part, code 0 with the float, code 44 with the controls' own diff, the end.
        const string expected = "01 FF 00 00 00 00 3F 2C 01 FF FF";
        Assert.Equal(expected, Wire.diff(previous, value));
        var read = Wire.readDiff(previous, expected)!;
        // The velocity was left out of the diff, so the reader keeps the zero of the previous
        // record.
        Assert.Equal((0.5f, Vector3.Zero), (read.deltaTimeSeconds, read.velocity));
        // A member missing from the diff is taken over by reference, while controls that were sent
        // are read into a new object.
        Assert.Same(modules, read.modulesSum);
        Assert.NotSame(controls, read.controls);
        Assert.Equal("01 FF FF", Wire.diff(previous, previous));
    }

    /// <summary>Every float and vector field holds a value of its own, so a field read into the wrong place shows.</summary>
    static VehicleStateInspectionValue numbered()
    {
        var value = new VehicleStateInspectionValue
        {
            modulesSum = new ModulesSum { totalMass = 1250f },
            controls = new VehicleControls { wantsCannonsFiring = true, launchTargetId = 9, aircraftControls = new AircraftControls { axis = new Vector3(0.5f, -0.25f, 0f) } },
        };
        float next = 1f;
        foreach (FieldInfo field in typeof(VehicleStateInspectionValue).GetFields())
        {
            if (field.FieldType == typeof(float))
            {
                field.SetValue(value, next++);
            }
            else if (field.FieldType == typeof(Vector3))
            {
                // x takes the current number and moves on by one, and y and z use the number after
                // it: at 1 the vector is (1, −2, 1) and the next field starts at 2. No two fields
                // end up equal.
                field.SetValue(value, new Vector3(next++, -next, next * 0.5f));
            }
        }
        return value;
    }

    [Fact]
    public void AStateUpdateCarriesTheInspectionValueToItsTypeByName()
    {
        var library = new StringLibrary();
        // The class name is in the library here, unlike in the first test, where it was written
        // out after index −1. Writing and reading get the same library.
        library.addStrings(["VehicleStateInspectionValue"]);
        VehicleStateInspectionValue sent = numbered();
        var message = new StateUpdatedUdpMessage
        {
            id = 12,
            serializedState = [1, 2],
            serverInspectionValueContainer = new ServerInspectionValueContainer
            {
                serializedInspectionValue = Serialization.serialize(sent, false, library),
                inspectionValueClassName = Serialization.getTypeSerializationName(sent.GetType()),
            },
        };
        byte[] wire = Hex.bytes(Wire.full(message, library));

        var received = (StateUpdatedUdpMessage)StaticSerialization.getRegisteredSerializerForSerializationName("su").serializer
            .read(new ExtendedBinaryReader(wire), false, library);
        ServerInspectionValueContainer container = received.serverInspectionValueContainer!;
        // The receiver knows the type only by this name; the inner bytes are read separately, with
        // the serializer found here.
        var registration = StaticSerialization.getRegisteredSerializerForSerializationName(container.inspectionValueClassName);
        var read = Assert.IsType<VehicleStateInspectionValue>(
            registration.serializer.read(new ExtendedBinaryReader(container.serializedInspectionValue), false, library));

        foreach (FieldInfo field in typeof(VehicleStateInspectionValue).GetFields())
        {
            object? expected = field.GetValue(sent), actual = field.GetValue(read);
            if (field.FieldType.IsValueType)
            {
                Assert.True(Equals(expected, actual), field.Name + ": " + expected + " against " + actual);
            }
            else
            {
                // The nested records come back as new objects, so their content is compared
                // through their serialized bytes.
                Assert.True(Wire.full(expected!) == Wire.full(actual!), field.Name);
            }
        }
    }

    [Fact]
    public void TheVehicleDebugStateInBytes()
    {
        var invulnerable = new VehicleDebugState { invulnerable = true };
        Assert.Equal("01 00", Wire.full(invulnerable));
        // The first byte is the mode: 0 is followed by the full record when there is no previous
        // one, 2 stands alone when the new value is null, and 1 starts a list of changes.
        Assert.Equal("00 01 00", Wire.diff(null, invulnerable));
        Assert.Equal("02", Hex.written(w => Wire.serializerOf(typeof(VehicleDebugState)).write_diff(w, invulnerable, null, false, null)));

        VehicleDebugState noClip = invulnerable.copy();
        noClip.noClip = true;
        // Mode 1, the empty base part, code 1 with the value true, the end. The unchanged
        // invulnerable flag is not sent, and the reader below takes it from the previous record.
        Assert.Equal("01 FF 01 01 FF", Wire.diff(invulnerable, noClip));
        Assert.Equal("01 FF FF", Wire.diff(invulnerable, invulnerable.copy()));
        var read = Wire.readDiff(invulnerable, "01 FF 01 01 FF")!;
        Assert.Equal((true, true), (read.invulnerable, read.noClip));

        Assert.Equal(SynchronizationMode.ReliableChanges, read.getSynchronizationMode());
        Assert.Equal((false, false), (VehicleDebugState.defaultState.invulnerable, VehicleDebugState.defaultState.noClip));
    }
}
