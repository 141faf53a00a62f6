using Engine;
using Skyrend;

namespace App;

public static partial class HudFixtureScenes
{
    /// <summary>
    /// "feeds": the touch layout of a flight whose receiver has had, on the second frame, the player's spawn, the
    /// player's kill of the other team's pilot, that pilot's chat line with markup in it (shown as typed) and the
    /// 30-second time warning (the match-flow notice).
    /// </summary>
    public static void buildFeeds(Scene scene)
    {
        var frames = fly("hud-feeds-fixture-client", touchLayout: true, loadoutVariant: null, script: feedsScript);
        // The disconnect after the start let go of every message handler; the receiver takes the fixture's messages as a server's.
        frames.client.logMessageReceiver.register();
    }

    static void feedsScript(FlightFrames frames, int frame)
    {
        if (frame != 2) return;
        var player = pilot(CameraFixtureScenes.playerAccountId, 1);
        var other = pilot(CameraFixtureScenes.wingmanAccountId, 2);
        receive(frames.client, new PlayerVehicleSpawnedLogMessage { attackerInfo = player });
        receive(frames.client, new VehicleKilledLogMessage
        {
            attackerInfo = player, defenderInfo = other, awardedScoreByAccountId = new() { [CameraFixtureScenes.playerAccountId] = 100 },
        });
        receive(frames.client, new CommunicationLogMessage { fromAttackerInfo = other, communicationMessageTypeIdentifier = "Chat", text = "<color=red>gg</color>" });
        receive(frames.client, new TimeWarningLogMessage { remainingTime = 30f });
    }

    static AttackerInfo pilot(string accountId, int teamIndex) => new() { accountId = accountId, teamIndex = teamIndex, vehicleConfigId = "aircraft-falcon" };

    static void receive(SkyrendNativeClientRealtimeSimulation client, LogMessage message) =>
        client.messenger.dispatchMessage(new LogMessageUdpMessage { logMessage = message, simulationTime = client.simulationTime });
}
