using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Platform;
using Skyrend;
using Skyrend.HUD;

namespace Benchmarks;

/// <summary>
/// One frame of the tutorial guidance as a mission drives it (the ghost thumb's drag and its ping, the bouncing arrow,
/// the world arrow and one tooltip; goal: under 50 µs and 0 B once warm), and one frame of the developer vehicle
/// overlay with every standard row (goal: under 1 ms, bytes reported; while the panel is off the per-vehicle HUD makes none).
/// </summary>
[MemoryDiagnoser]
public class GuidanceAndInspectionBenchmarks
{
    SkyrendNativeClientRealtimeSimulation client = null!;
    HudElement hud = null!;
    VehicleHudElement vehicleHud = null!;
    PerspectiveVehicleFrameData frame = null!;
    VehicleInspectionOverlayElement overlay = null!;
    TooltipElement tooltip = null!;
    readonly TutorialGhostElement.ThumbTarget start = new(new Vector2(1500f, 400f));
    readonly TutorialGhostElement.ThumbTarget end = new(new Vector2(1650f, 400f));

    [GlobalSetup]
    public void setUp()
    {
        var setup = BenchHud.withKestrelInPerspective();
        (client, hud, vehicleHud, frame) = (setup.client, setup.hud, setup.vehicleHud, setup.frame);
        ((ClientSimulationStateAccess<VehicleState>)setup.combined.stateAccess).clientSimulationState.inspectionValue = new VehicleStateInspectionValue
        {
            velocity = new Vector3(0f, 30f, 40f), previousVelocity = new Vector3(0f, 0f, 50f), deltaTimeSeconds = 0.02f, totalMassKg = 10000f,
            acceleration = new Vector3(1f, 2f, 3f), thrustForce = new Vector3(0f, 0f, 50000f), dragForce = new Vector3(0f, 0f, -5000f), machLimit = 0.9f,
            parasiticDrag = 1f, controls = new VehicleControls(),
        };
        hud.worldArrowPointer.setWorldArrowTarget(new WorldArrowPointer.WorldArrowTarget(worldSimulationLocation: new Vector3(0f, 0f, -500f)));
        tooltip = new TooltipElement(hud, client.configContext, hud.aboveScrimCanvasElement, hud.aboveScrimCanvasElement,
            new MissionTooltipEntry { tooltipId = "bench", targetUiElementId = "Afterburner", configId = "arrow-label-afterburner", width = 200f });
        overlay = new VehicleInspectionOverlayElement(vehicleHud, client, setup.data);
        for (int i = 0; i < 100; i++)
        {
            guidanceFrame();
            vehicleOverlayFrame();
        }
    }

    [GlobalCleanup]
    public void tearDown() => client.destroy();

    [Benchmark]
    public void guidanceFrame()
    {
        const float dt = 0.02f;
        var ghost = hud.tutorialGhostElement;
        ghost.pingAttractAnimationElement.shouldShowPing = false;
        ghost.drag(start, end, "bench-drag", null, false, false);
        ghost.update(dt);
        hud.bouncingArrowElement.pointAtUiElement(UiElementId.SwitchWeapons, null, null, null, "Switch", 0.5f);
        hud.bouncingArrowElement.update(dt);
        hud.worldArrowPointer.update(dt);
        tooltip.update(dt, true);
    }

    [Benchmark]
    public void vehicleOverlayFrame() => overlay.update(0.02f, frame);
}
