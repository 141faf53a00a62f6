using System.Numerics;
using Engine;
using Platform;
using Skyrend;

namespace App;

public static partial class HudFixtureScenes
{
    /// <summary>
    /// "inspection": the developer's vehicle inspection overlay over the player's HUD, its eight standard columns
    /// filled from the server's inspection value of the player's aircraft (held as its updates would bring it): a climb at
    /// 120 m/s with the afterburner on.
    /// </summary>
    public static void buildInspection(Scene scene) => buildFlyingHud(client => holdInspection(client, showAi: false));

    /// <summary>
    /// "inspection-ai": the same overlay in its AI mode: the AI record's categories as columns of their rows, an
    /// arrow for each value with a place (one towards the other falcon, one to a point above the player), and the AI
    /// pilot's desired, raw and extra directions as the AI inspection arrows at the player's aircraft.
    /// </summary>
    public static void buildInspectionAi(Scene scene) => buildFlyingHud(client => holdInspection(client, showAi: true));

    static void holdInspection(SkyrendNativeClientRealtimeSimulation client, bool showAi)
    {
        // The app applies the player's settings after the start; the fixture holds the panel open whatever they say.
        SkyrendClientSettings.current.showVehicleInspectionPanel = true;
        SkyrendClientSettings.current.showAiInspectionArrows = showAi;
        if (!client.vehicleControllerElementsById.TryGetValue(CameraFixtureScenes.playerVehicleId, out var player)
            || player.combinedVehicleState?.stateAccess is not ClientSimulationStateAccess<VehicleState> access)
        {
            return;
        }

        // The overlay tells the server of its mode as a developer's does; the fixture's client has no server, and the
        // request waits among its pending messages.
        client.messenger.outboundStringLibraryOrNull ??= new StringLibrary();
        access.clientSimulationState.serverInspectionValue = climbing;
        if (showAi) player.aiDebugInfoMessage = aiRecord;
    }

    static readonly VehicleStateInspectionValue climbing = new()
    {
        deltaTimeSeconds = 1f / 60f, signedPitchAngleOfAttack = 4.5f, signedYawAngleOfAttack = -0.8f, velocity = new Vector3(0f, 20f, 118f),
        previousVelocity = new Vector3(0f, 19.9f, 117.9f), localVelocity = new Vector3(0f, 0f, 119.7f), machLimit = 0.9f, acceleration = new Vector3(0f, 6f, 6f),
        controlSurfaceTorqueMultiplierFromSpeed = 0.8f, controlSurfaceTorqueMultiplierFromAngleOfAttack = 1f, angularDragTorque = new Vector3(1f, 2f, 3f),
        stabilizationTorque = new Vector3(12f, 24f, 30f), vectorizedThrustTorque = new Vector3(2f, 0f, 0f), torqueMultiplierFromMass = 0.9f,
        percentOfStandardMass = 1.05f, totalMassKg = 12000f, wingLiftFactor = 1.2f, wingLift = 150000f, wingLiftMultiplierFromFlaps = 1f, bodyLift = 12000f,
        autoFlapsLimitFromG = 0.5f, autoFlapsValue = 0.1f, flapsLimitFromSpeed = 0.4f, brakesLimitFromSpeed = 1f, airDensity = 1.1f, airDensityPercentOfMax = 0.9f,
        flapsAngle = 5f, dragForce = new Vector3(0f, 0f, -18000f), finalDragFactor = 0.03f, bodyDragFactor = 0.4f, aoaMultipliedBodyDragFactor = 0.45f,
        flapsDragFactor = 0.02f, dragMultiplierAtSpeed = 1.2f, inducedDrag = 0.3f, parasiticDrag = 0.9f, bodyDragMultiplierFromPitchAngleOfAttack = 1.1f,
        bodyDragMultiplierFromYawAngleOfAttack = 1f, dryThrust = 60000f, afterburnerThrust = 95000f, dryThrustMultiplierFromAltitude = 0.95f,
        afterburnerThrustMultiplierFromAltitude = 0.95f, dryThrustMultiplierFromSpeed = 1f, afterburnerThrustMultiplierFromSpeed = 1.05f, thrustMultiplierFromDamage = 1f,
        pilotExperiencedG = 2.5f, blackOutRate = 0f, controls = new VehicleControls { aircraftControls = new AircraftControls { wantsAfterburner = true } },
        axis = new Vector3(0.2f, -0.1f, 0.4f),
    };

    static readonly VehicleAiDebugInfoUdpMessage aiRecord = new()
    {
        aiDebugInfo = new VehicleAiDebugInfo
        {
            // The pilot's directions, drawn as the AI arrows: climbing to the point ahead, its raw wish a little to the right.
            desiredDirection = Vector3.Normalize(new Vector3(0f, 300f, 600f)), rawDesiredDirection = Vector3.Normalize(new Vector3(0.2f, 0.5f, 1f)),
            extraDesiredDirection = Vector3.Normalize(new Vector3(-0.3f, 0.2f, 1f)), vehicleDirection = Vector3.UnitZ,
            values =
            [
                new AiValueDebugInfo { category = "Targeting", key = "target", title = "Target", value = "falcon 101", color = Color.red },
                new AiValueDebugInfo
                {
                    category = "Targeting", key = "target-offset", title = "Target Offset", value = "120 m", color = Color.red, location = Vector3.Zero,
                    relativeToVehicleId = CameraFixtureScenes.wingmanVehicleId,
                },
                new AiValueDebugInfo { category = "Flight", key = "goal", title = "Goal", value = "climb", color = Color.green },
                new AiValueDebugInfo
                {
                    category = "Flight", key = "climb-point", title = "Climb Point", value = "300 m up", color = Color.green,
                    location = CameraFixtureScenes.playerLocation + new Vector3(0f, 300f, 600f),
                },
            ],
        },
    };
}
