using Engine;

namespace Skyrend;

/// <summary>The post-processing of the game's cameras, driven by the graphics settings.</summary>
public sealed class NativePostProcessingRig(Camera sceneCamera, Camera finalCamera)
{
    /// <summary>Set by Lua: true while a match is shown, false in the hangar and menus.</summary>
    public static bool isInGameplay;

    /// <summary>True while a mission shows its letterbox.</summary>
    public static bool isInCinematic;

    /// <summary>Frames left before the cameras render again after a match starts or ends.</summary>
    public static int delayCameraRenderHackCounter;

    /// <summary>The scene layer the HUD's glow is drawn on.</summary>
    public const string hudGlowLayerName = "hud";

    /// <summary>The scene camera of the rig in use, which the atmosphere, the clouds and the sun disk follow; none
    /// while no rig runs.</summary>
    public static Camera? globalSceneCamera;

    public readonly Camera sceneCamera = sceneCamera;
    public readonly Camera finalCamera = finalCamera;

    /// <summary>Applies the graphics settings to the post-process volumes of the loaded scenes. The engine's cameras
    /// have no post-process volumes yet, so there is nothing to update.</summary>
    public static void applyPostProcessVolumeSettings()
    {
    }
}
