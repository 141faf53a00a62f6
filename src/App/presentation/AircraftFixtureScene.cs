using System.Numerics;
using Engine;
using Skyrend;

namespace App;

/// <summary>
/// The aircraft fixture ("--presentation-test aircraft"): the shipped map and the shipped app's local-match client (no server), the
/// chase camera behind the player's falcon on afterburner with its gear and canopy down, and ahead of it the other team's kestrel at
/// a fifth of its hit points, its left wing tip fallen off: flames, smoke, damage effects and a piece falling away. Its pilot is
/// getting out: the canopy was blown a quarter of a second before the shot and the seat fires as it starts. Both are painted
/// and carry decals on their wings and fins.
/// </summary>
public static class AircraftFixtureScene
{
    public const int playerVehicleId = 100;
    public const int damagedVehicleId = 101;

    public static readonly Vector3 playerLocation = new(0f, 400f, 0f);
    public static readonly Quaternion playerRotation = Rotations.Euler(-3f, 0f, 0f);

    /// <summary>The kestrel 70 m ahead and a little above, banking away.</summary>
    public static readonly Vector3 damagedLocation = new(12f, 412f, 70f);
    public static readonly Quaternion damagedRotation = Rotations.Euler(0f, 15f, -20f);

    /// <summary>The kestrel's ejection on the client's clock, which starts at 0 with the shot.</summary>
    public const float damagedEjectionStartedAtTime = -0.25f;
    public const float damagedEjectedAtTime = 0f;

    /// <summary>Both wear the splinter paint and their decals, baked into each owner's atlas as in a match.</summary>
    public const string paintedLoadout = "painted";

    public static void build(Scene scene)
    {
        SceneParts.sun(1f, Rotations.Euler(40f, -20f, 0f));
        MapScenes.addToActiveScene(CameraFixtureScenes.mapTemplateName, isServer: false);
        CameraFixtureScenes.startLuaRuntime();
        var client = CameraFixtureScenes.buildClient();
        client.start();
        client.disconnect();

        CameraFixtureScenes.addAircraft(client, new FixtureAircraft
        {
            id = playerVehicleId, owner = CameraFixtureScenes.playerAccountId, teamIndex = 1, location = playerLocation, rotation = playerRotation,
            velocity = Rotations.Rotate(playerRotation, new Vector3(0f, 0f, 150f)),
            controls = new VehicleControls { aircraftControls = new AircraftControls { wantsLandingGearDeployed = true, wantsCanopyOpen = true, wantsAfterburner = true } },
            afterburnerPercent = 1f, loadoutVariant = paintedLoadout,
        });
        CameraFixtureScenes.addAircraft(client, new FixtureAircraft
        {
            aircraft = "aircraft-kestrel", id = damagedVehicleId, owner = CameraFixtureScenes.wingmanAccountId, teamIndex = 2, location = damagedLocation,
            rotation = damagedRotation, velocity = Rotations.Rotate(damagedRotation, new Vector3(0f, 0f, 150f)),
            reliable = new VehicleReliableState { ejectionStartedAtTime = damagedEjectionStartedAtTime, ejectedAtTime = damagedEjectedAtTime },
            loadoutVariant = paintedLoadout,
        });

        // A fifth of the kestrel's hit points left, and its left wing tip gone.
        var damaged = client.combinedVehicleStates.Single(vehicle => vehicle.id == damagedVehicleId);
        var core = damaged.locators.corePart;
        var tip = damaged.locators.parts.First(part => part.partType == VehiclePartType.WingTip && part.initialPositionRelativeToVehicle.X < 0f);
        damaged.modifyReliableState(state => state.partStatesByIndex = new()
        {
            [core.index] = new PartState { damage = core.maxHp * 4 / 5 },
            [tip.index] = new PartState { damage = tip.maxHp, hasFallenOff = true },
        });

        client.hasMatchState = true;
        client.matchState = new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f };
        new GameObject("aircraft-fixture-client").AddComponent<CameraFixtureScenes.ClientFrames>().client = client;
    }
}
