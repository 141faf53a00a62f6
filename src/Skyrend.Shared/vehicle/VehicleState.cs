using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The fast-changing flight snapshot of one vehicle: pose, controls, cannons, module bays, fuel, afterburner and the
/// aircraft's motion. Sent unreliably many times a second, whole or as a diff. A value: every change works on a
/// <see cref="copy"/> and replaces each nested record, list or map it changes, since the diff compares them by identity.
/// </summary>
[UseStaticSerialization(version: 5, allowDiffSerialization: true)]
public partial class VehicleState : SimulationState
{
    /// <summary>Below this speed a vehicle counts as standing still and has no direction of motion.</summary>
    const float standingSpeed = 1e-5f;

    /// <summary>
    /// Whether a whole encoding of a vehicle state (no header) has its controls asking for cannon fire, read from
    /// its leading bytes without decoding the rest: the cannon heat and overheating blend come first, then the
    /// controls, whose first field is the firing flag. Null when the bytes are too short to tell. Readers that only
    /// look for the first firing update of a long recording skip the full decode of every other one this way.
    /// </summary>
    public static bool? encodedWantsCannonsFiring(byte[] serializedState)
    {
        const int firingFlagOffset = 2 * sizeof(float);
        return serializedState.Length > firingFlagOffset ? serializedState[firingFlagOffset] != 0 : null;
    }

    /// <summary>Heat of the built-in cannon; at 1 it overheats.</summary>
    public float builtinCannonHeat;

    /// <summary>1 from overheating until the cannon has cooled to 0, else 0.</summary>
    public float isCannonOverheatingBlend;

    /// <summary>The inputs of the last step; a state that is written must have them.</summary>
    public VehicleControls controls = null!;
    public bool isStalling;
    public bool isHoverModeActive;
    public Vector3 location;
    public Quaternion rotation = Quaternion.Identity;
    public Dictionary<byte, CannonVehicleState> cannonStatesBySlotIndex = new();

    /// <summary>One entry per module bay of the configuration, in its order.</summary>
    public List<ModuleBayState> moduleBayStates = new();
    [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)]
    public float afterburnerPercent;

    /// <summary>Fuel, from 0 to 1 less <see cref="fuelCapacityReductionPercent"/>.</summary>
    public float fuelPercent;

    /// <summary>Fuel above the tank's capacity, burned once the tank is empty.</summary>
    public float overfuelPercent;
    public float fuelCapacityReductionPercent;

    /// <summary>Slots of the cannons that are firing.</summary>
    public List<byte> activeModuleSlotIndices = new();

    /// <summary>None for vehicles that do not fly under the flight model.</summary>
    [StaticSerializationField(nullable: true)]
    public AircraftState? aircraftState;
    public float cannonAutoAimFadeInPercent;
    public float controlsDamagedRemainingSeconds;
    public float highestWeaponBayOpenPercent;

    public VehicleState copy() => (VehicleState)MemberwiseClone();

    /// <summary>A copy with an aircraft state of its own is written there and in its fields: it is this state or shares that aircraft state.</summary>
    public override bool sharesOwnRecordsOf(SimulationState other) =>
        ReferenceEquals(this, other) || (other is VehicleState { aircraftState: { } aircraft } && ReferenceEquals(aircraftState, aircraft));

    /// <summary>The owner named by the vehicle's static state; the client of that account predicts this vehicle.</summary>
    public override string? getLocallyControlledByAccountId(int id, SimulationStateContext context) =>
        context.getSimulationStateOrNull<VehicleStaticState>(id)?.ownerAccountId;

    public override float getLocallyControlledServerInterpolationFactor() => 1.5f;

    public override SimulationArtifact? buildDefaultArtifact() => VehicleStateArtifact.defaultArtifact;

    /// <summary>A copy flying with the controls of <paramref name="state"/>; everything else, nested records included, is shared.</summary>
    public override SimulationState consumeInput(SimulationState state)
    {
        var result = copy();
        result.controls = ((VehicleState)state).controls;
        return result;
    }

    /// <summary><see cref="consumeInput"/> written into <paramref name="spare"/> as <see cref="SpareVehicleCopy.into"/> allows; otherwise a new copy.</summary>
    public override SimulationState consumeInputInto(SimulationState spare, SimulationState state, SimulationState? shown) =>
        SpareVehicleCopy.into(this, spare, (VehicleState)state, (VehicleState)state, shown, ((VehicleState)state).controls);

    /// <summary>
    /// <see cref="copy"/> flying with <paramref name="newControls"/>, written into <paramref name="spare"/> when given (a
    /// state nobody holds, not this one): its own fields are all set as a copy's are, and nothing nested is written.
    /// </summary>
    public VehicleState withControls(VehicleControls newControls, VehicleState? spare)
    {
        VehicleState result;
        if (spare != null && !ReferenceEquals(spare, this))
        {
            spare.copyFieldsFrom(this);
            result = spare;
        }
        else
        {
            result = copy();
        }
        result.controls = newControls;
        return result;
    }

    /// <summary>The controls of <paramref name="state"/> taken into this state, which its caller alone has seen.</summary>
    public override SimulationState consumeInputIntoOwn(SimulationState state)
    {
        controls = ((VehicleState)state).controls;
        return this;
    }

    // ----- Read accessors: a vehicle without an aircraft state reads as standing still -----

    public Vector3 axis => aircraftState?.axis ?? Vector3.Zero;
    public Vector3 velocity => aircraftState?.velocity ?? Vector3.Zero;
    public Vector3 angularVelocity => aircraftState?.angularVelocity ?? Vector3.Zero;
    public Vector3 totalAcceleration => aircraftState?.totalAcceleration ?? Vector3.Zero;
    public float speed => velocity.Length();

    /// <summary>The speed along the nose; negative when flying backwards.</summary>
    public float airSpeed => speed * Vector3.Dot(unitVelocity, Rotations.Rotate(rotation, Vectors.forward));

    /// <summary>The acceleration as the pilot feels it, in the vehicle's own frame.</summary>
    public Vector3 localPilotExperiencedAcceleration => Rotations.Rotate(Quaternion.Inverse(rotation), totalAcceleration);

    /// <summary>The acceleration in the frame that looks along the motion (up when standing) with the vehicle's up as its up.</summary>
    public Vector3 localLoadAcceleration
    {
        get
        {
            Vector3 forward = speed > standingSpeed ? unitVelocity : Vectors.up;
            Quaternion frame = Rotations.LookRotation(forward, Rotations.Rotate(rotation, Vectors.up));
            return Rotations.Rotate(Quaternion.Inverse(frame), totalAcceleration);
        }
    }

    public float ejectionProgressPercent => aircraftState?.ejectionProgressPercent ?? 0f;

    /// <summary>0 only when aircraft controls ask for the engines off.</summary>
    public float engineOnPercent => controls?.aircraftControls is { wantsEnginesOn: false } ? 0f : 1f;
    public float canopyOpenPercent => controls != null && controls.wantsCanopyOpen ? 1f : 0f;
    public float landingGearDeployedPercent => controls != null && controls.wantsLandingGearDeployed ? 1f : 0f;
    public float brakesPercent => controls?.desiredBrakesPercent ?? 0f;
    public bool isCannonOverheating => isCannonOverheatingBlend > 0.5f;
    public float engineThrustPercent => 1f;
    public float flapsPercent => 0f;
    public float blackOutPercent => 0f;

    Vector3 unitVelocity
    {
        get
        {
            Vector3 v = velocity;
            float length = v.Length();
            return length > standingSpeed ? v / length : Vector3.Zero;
        }
    }

    /// <summary>The slot's cannon state, or the shared default for a slot without one.</summary>
    public CannonVehicleState getCannonState(byte slotIndex) =>
        cannonStatesBySlotIndex.TryGetValue(slotIndex, out CannonVehicleState? state) ? state : CannonVehicleState.defaultState;

    /// <summary>The slot's cannon state; a slot outside the byte range has none.</summary>
    public CannonVehicleState getCannonState(int slotIndex) =>
        slotIndex is >= 0 and <= byte.MaxValue ? getCannonState((byte)slotIndex) : CannonVehicleState.defaultState;

    public ModuleBayState getModuleBayState(int index)
    {
        if (index < 0 || index >= moduleBayStates.Count || moduleBayStates[index] is not { } state)
        {
            throw new InvalidOperationException("moduleBayState is null for index: " + index.ToString(CultureInfo.InvariantCulture)
                + ", count = " + moduleBayStates.Count.ToString(CultureInfo.InvariantCulture));
        }
        return state;
    }
}
