using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Skyrend;
using Skyrend.HUD;

namespace Benchmarks;

/// <summary>
/// One frame of the score ticker with a full stack of five kills, both damage tickers in an exchange and the emote
/// feed with three rows, while no entry arrives (goal: under 0.1 ms and 0 B a frame once warm); and one frame of the
/// killed-by banner while it shows the same kill.
/// </summary>
[MemoryDiagnoser]
public class TickerBenchmarks
{
    SkyrendNativeClientRealtimeSimulation client = null!;
    ScoreTickerHudElement scoreTicker = null!;
    DamageTickerElement outgoing = null!;
    DamageTickerElement incoming = null!;
    EmoteFeedElement feed = null!;
    PerspectiveVehicleFrameData snapshot = null!;
    KilledByInfoHudElement banner = null!;

    [GlobalSetup]
    public void setUp()
    {
        client = ShippedLuaApp.launchTwoMemberClient();
        client.matchState = new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f };
        BenchVehicles.arrive(client, 1, "a1", 1, Vector3.Zero, Quaternion.Identity, BenchVehicles.falconEquipment());
        var ownElement = client.vehicleControllerElementsById[1];
        client.perspectiveVehicleData = new PerspectiveVehicleData(ownElement.combinedVehicleState!, new(), ownElement);
        for (int frame = 0; frame < 3; frame++) client.update(0.02f, 0.02f, 0.02f);
        var vehicleHud = client.hudElement!.vehicleHudElement ?? throw new InvalidOperationException("no per-vehicle HUD");
        snapshot = client.frameData.perspectiveVehicleFrameData ?? throw new InvalidOperationException("no perspective vehicle");
        scoreTicker = vehicleHud.scoreTickerHudElement!;
        outgoing = vehicleHud.damageTickerElement!;
        incoming = vehicleHud.incomingDamageTickerElement!;
        feed = client.hudElement.emoteFeedElement;

        for (int i = 0; i < 5; i++)
        {
            scoreTicker.notifyLogMessageReceived(new VehicleKilledLogMessage
            {
                defenderInfo = new AttackerInfo { accountId = "b1", vehicleConfigId = "aircraft-falcon", teamIndex = 2 },
                awardedScoreByAccountId = new() { ["a1"] = 100 },
            });
        }

        for (int i = 0; i < 3; i++) client.emoteSystem.addIncomingEmote(new BroadcastEmoteUdpMessage { speakerAccountId = i % 2 == 0 ? "b1" : "a2", emoteConfigId = "emote-thanks" });
        for (int frame = 0; frame < 300; frame++)
        {
            client.unscaledSimulationTime += 0.01f;
            tickerFrame();
        }

        outgoing.handleCoreDamageScore(40f, 1);
        incoming.handleCoreDamageScore(25f, 0);
        for (int frame = 0; frame < 3; frame++) tickerFrame();
        if (scoreTicker.majorIconElements.Count != 5 || feed.itemElements.Count != 3 || outgoing.labelElement.hidden || incoming.labelElement.hidden)
        {
            throw new InvalidOperationException("the stack, the rows or the exchange are not all in place");
        }

        // The kill view of a death by b1's falcon, with an assist of a2's.
        BenchVehicles.arrive(client, 2, "b1", 2, new Vector3(0f, 0f, 500f), Quaternion.Identity, BenchVehicles.falconEquipment());
        var mode = client.vehicleCameraMode ?? throw new InvalidOperationException("no vehicle camera");
        mode.activeDeadSnapshot = new VehicleCameraMode.DeadSnapshot(Vector3.Zero, Quaternion.Identity, new KillInfo
        {
            attackerInfo = new AttackerInfo { accountId = "b1", vehicleId = 2, teamIndex = 2, vehicleConfigId = "aircraft-falcon", moduleConfigId = "missile-ir" },
            assistingDamageInfoByAccountId = new() { ["a2"] = new AssistingDamageInfo { damageImportance = 0.25f } },
        });
        mode.killedByTransitionPercent = 1f;
        banner = client.hudElement.killedByInfoElement;
        for (int frame = 0; frame < 3; frame++) killedByFrame();
        if (banner.hidden) throw new InvalidOperationException("the killed-by banner does not show");
    }

    [GlobalCleanup]
    public void tearDown() => client.destroy();

    [Benchmark]
    public void tickerFrame()
    {
        // The clock stands still, so the stack, the exchange and the rows stay as they are: only their frame is measured.
        scoreTicker.update(1f / 60f);
        outgoing.update(1f / 60f, snapshot, client.frameData);
        incoming.update(1f / 60f, snapshot, client.frameData);
        foreach (var item in feed.itemElements) item.animationTime = 1f;
        feed.update(1f / 60f);
    }

    [Benchmark]
    public void killedByFrame() => banner.update(client.frameData, 1f / 60f);
}
