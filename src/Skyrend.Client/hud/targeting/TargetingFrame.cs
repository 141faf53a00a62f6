using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// What every target's markers read of one HUD frame: the camera, the frame's times, the perspective vehicle and its
/// chosen weapon. Built once per frame and passed by reference, so marking many targets copies and allocates nothing.
/// </summary>
public readonly record struct TargetingFrame(
    Camera? camera,
    float deltaTimeSeconds,
    float unscaledDeltaTimeSeconds,
    Vector3 cameraSceneLocation,
    Vector3 cameraSimulationLocation,
    Vector3 cameraDirection,
    float normalCanvasScaleFactor,
    int? perspectiveTeamIndex,
    float simulationTime,
    PerspectiveVehicleFrameData? perspective,
    EquippedModuleInfo? activeEquippedModuleInfo,
    OrderedModuleConfigInfo? equippedModuleConfigInfo,
    FrameData frameData,
    SkyrendNativeClientRealtimeSimulation clientSimulation);
