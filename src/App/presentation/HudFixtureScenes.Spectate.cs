using System.Numerics;
using Engine;
using Platform;
using Skyrend;

namespace App;

// "spectate": the player watches a team-mate's falcon flying beside its own; the spectate banner names the pilot and
// the aircraft in the team's colour, with the desktop's keys for switching.
public static partial class HudFixtureScenes
{
    public const string teamMateAccountId = "p2";
    public const string teamMatePilotName = "Ida Frost";
    public const int teamMateVehicleId = 103;

    const string teamMateMembersLua = $$"""
        members[3] = SkyrendLocalMatch.member(context, "{{teamMateAccountId}}", 1)
        members[3].userSnapshot.pilotName = "{{teamMatePilotName}}"
        """;

    public static void buildSpectate(Scene scene)
    {
        var client = startScripted("spectate", (client, frame) =>
        {
            // The banner shows only while the controls do not; the app's settings would otherwise decide.
            SkyrendClientSettings.current.showControlsWhenSpectating = false;
            if (client.spectateTarget == null && client.combinedVehicleStates.FirstOrDefault(vehicle => vehicle.id == teamMateVehicleId) is { } mate)
            {
                client.spectateTarget = new VehicleSpectateTarget(mate);
            }
        }, teamMateMembersLua);
        CameraFixtureScenes.addFalcon(client, teamMateVehicleId, teamMateAccountId, 1, CameraFixtureScenes.playerLocation + new Vector3(40f, 10f, 20f),
            CameraFixtureScenes.playerRotation, CameraFixtureScenes.playerVelocity);
        SpectateCameraOrbit.current.shouldAnchorRotation = true;
    }
}
