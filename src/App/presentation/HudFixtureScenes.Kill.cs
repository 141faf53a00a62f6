using Skyrend;

namespace App;

// "kill": the player's shells hit the falcon ahead, one of its shells hits back, and the kill arrives through the
// log receiver: the score ticker lists it and both damage tickers show their exchange.
public static partial class HudFixtureScenes
{
    public const int killDamageDealt = 180;
    public const int killDamageTaken = 35;
    public const int killScore = 100;

    public static void buildKill(Engine.Scene scene) => startScripted("kill", killFrame, $"members[2].userSnapshot.pilotName = \"{killerPilotName}\"");

    static void killFrame(SkyrendNativeClientRealtimeSimulation client, int frame)
    {
        // The kill sound plays 0.2 s of real time after the kill, so whether its audio source exists by a given frame
        // would depend on the machine's speed: the fixture makes that source first, silently.
        if (frame == 0) Platform.Audio.play2dSound(HudAssetPaths.current.scoreKillSound, 0f);
        if (frame != 1 || client.hudElement?.vehicleHudElement is not { } vehicleHud) return;
        var player = new AttackerInfo
        {
            accountId = CameraFixtureScenes.playerAccountId, vehicleId = CameraFixtureScenes.playerVehicleId, vehicleConfigId = "aircraft-falcon", teamIndex = 1,
        };
        var victim = new AttackerInfo
        {
            accountId = CameraFixtureScenes.wingmanAccountId, vehicleId = CameraFixtureScenes.wingmanVehicleId, vehicleConfigId = "aircraft-falcon", teamIndex = 2,
        };
        vehicleHud.notifyCannonHitEvent(client.simulationTime, cannonHit(client, CameraFixtureScenes.playerVehicleId, CameraFixtureScenes.wingmanVehicleId, killDamageDealt));
        vehicleHud.notifyCannonHitEvent(client.simulationTime, cannonHit(client, CameraFixtureScenes.wingmanVehicleId, CameraFixtureScenes.playerVehicleId, killDamageTaken));
        // The fixture's client dropped its connection and its handlers with it: the receiver takes messages again, as on a connection.
        client.logMessageReceiver.register();
        client.messenger.dispatchMessage(new LogMessageUdpMessage
        {
            simulationTime = client.simulationTime,
            logMessage = new VehicleKilledLogMessage
            {
                attackerInfo = player, defenderInfo = victim, awardedScoreByAccountId = new() { [CameraFixtureScenes.playerAccountId] = killScore },
            },
        });
    }

    static CannonHitEvent cannonHit(SkyrendNativeClientRealtimeSimulation client, int shooter, int target, int damage)
    {
        var explosion = new ExplosionEvent();
        explosion.impactsByTargetVehicleId[target] = new ExplosionImpact { coreDamage = damage };
        return new CannonHitEvent { firingVehicleId = shooter, simulationTime = client.simulationTime, explosionEvent = explosion };
    }
}
