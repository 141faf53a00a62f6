using System.Numerics;

namespace Skyrend;

// Developer requests to the server: each builds one message and sends it; the guarded ones do nothing unless the
// client can send and is a developer client.
public partial class SkyrendNativeClientRealtimeSimulation
{
    bool canSendDeveloperRequest => canSendMessages && isDeveloper;

    public void developerRearm()
    {
        if (!canSendDeveloperRequest) return;
        sendMessage(new DeveloperRearmUdpMessage { vehicleId = frameData.perspectiveVehicleFrameData?.vehicleId }, false);
    }

    public void developerGrantShield(int? vehicleId)
    {
        if (!canSendDeveloperRequest) return;
        sendMessage(new DeveloperGrantShieldUdpMessage { vehicleId = vehicleId ?? frameData.perspectiveVehicleFrameData?.vehicleId }, false);
    }

    public void developerToggleAiIgnorePlayers()
    {
        if (canSendDeveloperRequest) sendMessage(new DeveloperToggleAiIgnorePlayersUdpMessage(), false);
    }

    public void developerToggleInvulnerable(int vehicleId)
    {
        if (canSendDeveloperRequest) sendMessage(new DeveloperToggleInvulnerableUdpMessage { vehicleId = vehicleId }, false);
    }

    public void developerToggleNoClip(int vehicleId)
    {
        if (canSendDeveloperRequest) sendMessage(new DeveloperToggleNoClipUdpMessage { vehicleId = vehicleId }, false);
    }

    public void developerEndMatch()
    {
        if (canSendDeveloperRequest) sendMessage(new DeveloperEndMatchUdpMessage(), false);
    }

    public void endMatchForSkipMission()
    {
        if (canSendDeveloperRequest) sendMessage(new EndMatchForSkipMissionUdpMessage(), false);
    }

    public void developerDamageVehicle(CombinedVehicleState combinedVehicleState) =>
        sendMessage(new DeveloperDamageVehicleUdpMessage { vehicleId = combinedVehicleState.id, damagePercent = SkyrendClientSettings.current.developerDamageAmount }, false);

    public void developerCauseMissileJolt(CombinedVehicleState combinedVehicleState, Vector3 jolt) =>
        sendMessage(new DeveloperMissileJoltUdpMessage { vehicleId = combinedVehicleState.id, velocityJolt = jolt, angularJolt = Vector3.Zero }, false);

    public void developerDamageTeamVehicles(int teamIndex) =>
        sendMessage(new DeveloperDamageTeamVehiclesUdpMessage { teamIndex = teamIndex, damagePercent = SkyrendClientSettings.current.developerDamageAmount }, false);
}
