using System.Numerics;

namespace Skyrend;

/// <summary>
/// Developer requests to the server: each builds one message and sends it; the guarded ones do nothing unless the
/// client can send and is a developer client.
/// </summary>
internal sealed class DeveloperRequests(SkyrendNativeClientRealtimeSimulation client)
{
    bool canSend => client.canSendMessages && client.isDeveloper;

    int? perspectiveVehicleId => client.frameData.perspectiveVehicleFrameData?.vehicleId;

    public void rearm()
    {
        if (canSend) client.sendMessage(new DeveloperRearmUdpMessage { vehicleId = perspectiveVehicleId }, false);
    }

    public void grantShield(int? vehicleId)
    {
        if (canSend) client.sendMessage(new DeveloperGrantShieldUdpMessage { vehicleId = vehicleId ?? perspectiveVehicleId }, false);
    }

    public void toggleAiIgnorePlayers()
    {
        if (canSend) client.sendMessage(new DeveloperToggleAiIgnorePlayersUdpMessage(), false);
    }

    public void toggleInvulnerable(int vehicleId)
    {
        if (canSend) client.sendMessage(new DeveloperToggleInvulnerableUdpMessage { vehicleId = vehicleId }, false);
    }

    public void toggleNoClip(int vehicleId)
    {
        if (canSend) client.sendMessage(new DeveloperToggleNoClipUdpMessage { vehicleId = vehicleId }, false);
    }

    public void endMatch()
    {
        if (canSend) client.sendMessage(new DeveloperEndMatchUdpMessage(), false);
    }

    public void endMatchForSkipMission()
    {
        if (canSend) client.sendMessage(new EndMatchForSkipMissionUdpMessage(), false);
    }

    // The three below carry no guard of their own: the developer keys that send them are read only with the developer modifier held.
    public void damageVehicle(CombinedVehicleState combinedVehicleState) =>
        client.sendMessage(new DeveloperDamageVehicleUdpMessage { vehicleId = combinedVehicleState.id, damagePercent = SkyrendClientSettings.current.developerDamageAmount }, false);

    public void causeMissileJolt(CombinedVehicleState combinedVehicleState, Vector3 jolt) =>
        client.sendMessage(new DeveloperMissileJoltUdpMessage { vehicleId = combinedVehicleState.id, velocityJolt = jolt, angularJolt = Vector3.Zero }, false);

    public void damageTeamVehicles(int teamIndex) =>
        client.sendMessage(new DeveloperDamageTeamVehiclesUdpMessage { teamIndex = teamIndex, damagePercent = SkyrendClientSettings.current.developerDamageAmount }, false);
}
