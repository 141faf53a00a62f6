using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// What every target's markers read of one HUD frame: the camera, the frame's times, the perspective vehicle and its
/// chosen weapon. Built once per frame and passed by reference, so marking many targets copies and allocates nothing.
/// </summary>
public readonly record struct TargetingFrame
{
    public Camera? camera { get; init; }
    public float deltaTimeSeconds { get; init; }
    public float unscaledDeltaTimeSeconds { get; init; }
    public Vector3 cameraSceneLocation { get; init; }
    public Vector3 cameraSimulationLocation { get; init; }
    public Vector3 cameraDirection { get; init; }
    public float normalCanvasScaleFactor { get; init; }
    public int? perspectiveTeamIndex { get; init; }
    public float simulationTime { get; init; }
    public PerspectiveVehicleFrameData? perspective { get; init; }
    public EquippedModuleInfo? activeEquippedModuleInfo { get; init; }
    public OrderedModuleConfigInfo? equippedModuleConfigInfo { get; init; }
    public required FrameData frameData { get; init; }
    public required SkyrendNativeClientRealtimeSimulation clientSimulation { get; init; }
}
