using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using NLua;
using Platform;
using Skyrend;
using Skyrend.HUD;

namespace Benchmarks;

/// <summary>
/// One warm frame of the HUD root with the per-vehicle HUD of the player's falcon in perspective, among eight
/// aircraft, with the timer running and the instruments' performance line on (goal: under 200 µs and 0 B while no
/// shown text changes). What it still allocates is the targeting layer's (64 B a frame here) and the Lua app's answer
/// to the download question, asked once a fifth of a second.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    const float step = 1f / 60f;

    SkyrendNativeClientRealtimeSimulation client = null!;
    HudElement hud = null!;

    [GlobalSetup]
    public void setUp()
    {
        client = ShippedLuaApp.launchClientOfMembers(8);
        SkyrendClientSettings.current.showInstrument_clientPerformance = true;
        SkyrendClientSettings.current.enableHints = true;

        var equipment = ShippedLuaApp.falconEquipment();
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.Tau / 8f;
            var location = i == 0 ? new Vector3(0f, 500f, 0f) : new Vector3(MathF.Cos(angle) * 1500f, 500f, 1000f + MathF.Sin(angle) * 500f);
            ShippedLuaApp.arrive(client, i + 1, "p" + (i + 1), i % 2 + 1, location, equipment);
        }

        for (int frame = 0; frame < 3; frame++) client.update(step, step, step);
        hud = client.hudElement ?? throw new InvalidOperationException("no HUD");
        if (hud.vehicleHudElement == null) throw new InvalidOperationException("no per-vehicle HUD");
        // Warm: every cached text fetched, every list grown.
        for (int frame = 0; frame < 120; frame++) hudFrame();
    }

    [Benchmark]
    public void hudFrame() => hud.update(step, step, step, false, false, client.frameData);

    /// <summary>
    /// The per-vehicle HUD's own frame within it: reticles, gauges, lock rings, alerts, brackets, buttons and hints
    /// (goal: under 300 µs and 0 B while no read-out text changes).
    /// </summary>
    [Benchmark]
    public void vehicleHudFrame() =>
        hud.vehicleHudElement!.update(step, step, client.frameData.perspectiveVehicleFrameData!, client.frameData, false, HudElement.getBestIncomingMissile(client.frameData));
}
