using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// The firing flag, location and rotation of a vehicle state, as far as its encodings have told them, with the
/// aircraft controls a diff of the controls applies to.
/// </summary>
public struct EncodedVehiclePose
{
    /// <summary>False until a whole encoding has been read: a diff can only change what is known.</summary>
    public bool isKnown;
    public bool wantsCannonsFiring;
    public Vector3 location;
    public Quaternion rotation;

    /// <summary>The controls' aircraft part as last read: the base of the next diff of them.</summary>
    private AircraftControls? aircraftControls;

    // The next diff of the aircraft controls is read into this one; the two take turns, so reading allocates nothing.
    private AircraftControls? spareAircraftControls;

    // Field codes of a diff body, in the order the fields are declared; the pose ends with the rotation.
    const int diffCodeControls = 2;
    const int diffCodeLocation = 5;
    const int diffCodeRotation = 6;
    const int diffEndOfFields = 255;

    /// <summary>
    /// Reads the firing flag, location and rotation from a whole encoding of a state (no header), or applies a diff's
    /// changes of them to <paramref name="pose"/>, without decoding the rest: in both forms these fields come right
    /// after the cannon heat and overheating blend and the two flags between them, so reading stops at the rotation.
    /// Long recordings are read this way for their aircraft's poses and gunfire, since a full decode of every update
    /// costs many times more; a diff allocates nothing. A diff whose base is not known leaves the pose unknown; one
    /// that says the state is gone leaves it as it was. Malformed bytes fail as the full decode does.
    /// </summary>
    public static void read(byte[] serializedState, bool isDiff, StringLibrary? stringLibrary, ref EncodedVehiclePose pose)
    {
        ArgumentNullException.ThrowIfNull(serializedState);
        var reader = VehicleState.scratch.poseReader ??= new ExtendedBinaryReader(serializedState);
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
        readWholeControls(reader, stringLibrary, ref pose);
        reader.ReadBoolean();
        reader.ReadBoolean();
        pose.location = SpecialStaticSerialization.Vector3_read(reader);
        pose.rotation = SpecialStaticSerialization.Quaternion_read(reader);
        pose.isKnown = true;
    }

    static void readWholeControls(ExtendedBinaryReader reader, StringLibrary? stringLibrary, ref EncodedVehiclePose pose)
    {
        var controls = Skyrend_VehicleControls_StaticSerialization.read(reader, false, stringLibrary);
        pose.wantsCannonsFiring = controls.wantsCannonsFiring;
        pose.aircraftControls = controls.aircraftControls;
    }

    static void readPoseChanges(ExtendedBinaryReader reader, StringLibrary? stringLibrary, ref EncodedVehiclePose pose)
    {
        if (!pose.isKnown)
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
                    readControlsChange(reader, stringLibrary, ref pose);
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

    // Field codes of the controls' diff body.
    const int controlsCodeFiring = 0;
    const int controlsCodeForcedOpenBays = 1;
    const int controlsCodeForceOpenBayIndex = 2;
    const int controlsCodeForceOpenBayTime = 3;
    const int controlsCodeLaunchTarget = 4;
    const int controlsCodeAircraftControls = 5;

    /// <summary>The controls' change: the firing flag kept, the other fields passed over, the aircraft part applied in place.</summary>
    static void readControlsChange(ExtendedBinaryReader reader, StringLibrary? stringLibrary, ref EncodedVehiclePose pose)
    {
        int mode = reader.ReadByte();
        if (mode == 2) throw SerializerSupport.absentInData("controls");
        if (mode == 0)
        {
            readWholeControls(reader, stringLibrary, ref pose);
            return;
        }

        reader.beginNestedRead();
        int code = reader.ReadByte();
        int previousCode = -1;
        while (code != diffEndOfFields)
        {
            if (code <= previousCode) throw SerializerSupport.terminator(code, "Skyrend.VehicleControls");
            previousCode = code;
            switch (code)
            {
                case controlsCodeFiring:
                    pose.wantsCannonsFiring = reader.ReadBoolean();
                    break;
                case controlsCodeForcedOpenBays:
                    reader.ReadBoolean();
                    break;
                case controlsCodeForceOpenBayIndex or controlsCodeLaunchTarget:
                    new OptionalCodec<int, Int32Codec>(default).readChange(reader, null, stringLibrary);
                    break;
                case controlsCodeForceOpenBayTime:
                    new OptionalCodec<float, FloatCodec>(default).readChange(reader, null, stringLibrary);
                    break;
                case controlsCodeAircraftControls:
                    readAircraftControlsChange(reader, stringLibrary, ref pose);
                    break;
                default:
                    throw SerializerSupport.terminator(code, "Skyrend.VehicleControls");
            }

            code = reader.ReadByte();
        }

        reader.endNestedRead();
    }

    static void readAircraftControlsChange(ExtendedBinaryReader reader, StringLibrary? stringLibrary, ref EncodedVehiclePose pose)
    {
        int mode = reader.ReadByte();
        if (mode == 2)
        {
            pose.aircraftControls = null;
            return;
        }

        if (mode == 0)
        {
            pose.aircraftControls = Skyrend_AircraftControls_StaticSerialization.read(reader, false, stringLibrary);
            return;
        }

        var previous = pose.aircraftControls ?? throw SerializerSupport.diffWithoutPrevious("Skyrend.AircraftControls");
        var into = pose.spareAircraftControls is { } spare && !ReferenceEquals(spare, previous) ? spare : new AircraftControls();
        reader.beginNestedRead();
        Skyrend_AircraftControls_StaticSerialization.read_diff(reader, previous, into, false, stringLibrary, false, null);
        reader.endNestedRead();
        pose.spareAircraftControls = previous;
        pose.aircraftControls = into;
    }
}
