/*
 * Gives camera tests a started client, vehicles in it, the frame data and chase cameras built from
 * them, and asserts that allow for rounding. Call started first: falcon delivers a vehicle to that
 * client and returns its controller element, from which frameDataOf and chase take all they need.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>A started client of the shipped match with shipped falcons arriving as the server's states do.</summary>
public abstract class CameraTestBase : SharedSimulationTestBase
{
    protected SkyrendNativeClientRealtimeSimulation started()
    {
        var built = client();
        built.onStart();
        return built;
    }

    private protected VehicleControllerElement falcon(SkyrendNativeClientRealtimeSimulation client, int id, Vector3 location = default,
        Quaternion? rotation = null, Vector3 velocity = default, string owner = "b1", int teamIndex = 1)
    {
        ClientVehicles.arrives(bridge, client, id, owner, location: location, teamIndex: teamIndex);
        // The lookup relies on the arrival having registered the element by the time arrives
        // returns.
        var element = client.vehicleControllerElementsById[id];
        element.combinedVehicleState!.modifyState(state =>
        {
            // An omitted rotation has to become the identity here, because a default Quaternion is
            // all zeros and stands for no rotation.
            state.rotation = rotation ?? Quaternion.Identity;
            state.aircraftState = new AircraftState { velocity = velocity };
        });
        return element;
    }

    /// <summary>
    /// Every field comes from the one element, so a frame cannot mix the states of two vehicles.
    /// </summary>
    private protected static PerspectiveVehicleFrameData frameDataOf(VehicleControllerElement element) => new()
    {
        combinedVehicleState = element.combinedVehicleState!,
        vehicleId = element.combinedVehicleState!.id,
        state = element.combinedVehicleState.state,
        reliableState = element.combinedVehicleState.reliableState,
        staticState = element.combinedVehicleState.staticState,
        vehicleInfo = element.combinedVehicleState.vehicleInfo,
        locators = element.combinedVehicleState.locators,
        playerVehicleUncontrolledState = element.combinedVehicleState.uncontrolledState,
        vehicleControllerElement = element,
    };

    /// <summary>
    /// The camera is only built here; a test that wants the client to use it passes it to
    /// setAppliedCameraMode.
    /// </summary>
    private protected static VehicleCameraMode chase(SkyrendNativeClientRealtimeSimulation client, VehicleControllerElement element,
        MissionCameraOverride? cameraOverride = null) => new(client, frameDataOf(element), element, cameraOverride);

    /// <summary>A wall across the z axis whose near face is at the distance.</summary>
    protected static GameObject wallAt(float z)
    {
        var wall = new GameObject("wall");
        // The box is 1 deep and centred on its position, so wallAt(10) has its centre at 10.5 and
        // its faces at 10 and 11.
        wall.transform.position = new Vector3(0f, 0f, z + 0.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(50f, 50f, 1f);
        return wall;
    }

    protected static void assertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f, string? what = null) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what} expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the rotations, not by component.
    /// </summary>
    protected static void assertSameRotation(Quaternion expected, Quaternion actual, float degrees = 0.05f, string? what = null) =>
        Assert.True(Rotations.Angle(expected, actual) <= degrees, $"{what} expected {expected}, got {actual} ({Rotations.Angle(expected, actual)} degrees apart)");
}
