using System.Numerics;
using Platform;

namespace Skyrend;

public partial class VehicleState
{
    /// <summary>The controls, location and rotation of a vehicle state, as far as its encodings have told them.</summary>
    public struct EncodedPose
    {
        /// <summary>None until a whole encoding has been read: a diff can only change what is known.</summary>
        public VehicleControls? controls;
        public Vector3 location;
        public Quaternion rotation;

        public readonly bool isKnown => controls != null;
    }

    // One reader per thread serves every call: a recording has hundreds of thousands of updates to read.
    [ThreadStatic] static ExtendedBinaryReader? poseReader;

    // Field codes of a diff body, in the order the fields are declared; the pose ends with the rotation.
    const int diffCodeControls = 2;
    const int diffCodeLocation = 5;
    const int diffCodeRotation = 6;
    const int diffEndOfFields = 255;

    /// <summary>
    /// Reads the controls, location and rotation from a whole encoding of a state (no header), or applies a diff's
    /// changes of them to <paramref name="pose"/>, without decoding the rest: in both forms these fields come right
    /// after the cannon heat and overheating blend and the two flags between them, so reading stops at the rotation.
    /// Long recordings are read this way for their aircraft's poses and gunfire, since a full decode of every update
    /// costs many times more. A diff whose base is not known leaves the pose unknown; one that says the state is gone
    /// leaves it as it was. Malformed bytes fail as the full decode does.
    /// </summary>
    public static void readEncodedPose(byte[] serializedState, bool isDiff, StringLibrary? stringLibrary, ref EncodedPose pose)
    {
        ArgumentNullException.ThrowIfNull(serializedState);
        var reader = poseReader ??= new ExtendedBinaryReader(serializedState);
        reader.reset(serializedState, 0, serializedState.Length);
        if (isDiff)
        {
            int mode = reader.ReadByte();
            if (mode == 2) return;
            if (mode != 0)
            {
                readPoseChanges(reader, stringLibrary, ref pose);
                return;
            }
        }

        reader.ReadSingle();
        reader.ReadSingle();
        pose.controls = Skyrend_VehicleControls_StaticSerialization.read(reader, false, stringLibrary);
        reader.ReadBoolean();
        reader.ReadBoolean();
        pose.location = SpecialStaticSerialization.Vector3_read(reader);
        pose.rotation = SpecialStaticSerialization.Quaternion_read(reader);
    }

    static void readPoseChanges(ExtendedBinaryReader reader, StringLibrary? stringLibrary, ref EncodedPose pose)
    {
        if (pose.controls is not { } previousControls)
        {
            pose = default;
            return;
        }

        // The base record's own diff holds no fields, only its end marker.
        int code = reader.ReadByte();
        if (code != diffEndOfFields) throw SerializerSupport.terminator(code, "Platform.SimulationState");
        code = reader.ReadByte();
        int previousCode = -1;
        while (code <= diffCodeRotation)
        {
            // Fields come in ascending order, each once, as the full decode insists.
            if (code <= previousCode) throw SerializerSupport.terminator(code, "Skyrend.VehicleState");
            previousCode = code;
            switch (code)
            {
                case < diffCodeControls:
                    reader.ReadSingle();
                    break;
                case diffCodeControls:
                    pose.controls = Skyrend_VehicleControls_StaticSerialization.read_diff(reader, previousControls, false, stringLibrary)
                                    ?? throw SerializerSupport.absentInData("controls");
                    break;
                case < diffCodeLocation:
                    reader.ReadBoolean();
                    break;
                case diffCodeLocation:
                    pose.location = SpecialStaticSerialization.Vector3_read(reader);
                    break;
                default:
                    pose.rotation = SpecialStaticSerialization.Quaternion_read(reader);
                    break;
            }

            code = reader.ReadByte();
        }
    }
}
