namespace Skyrend;

/// <summary>The post-processing of the game's cameras, driven by the graphics settings.</summary>
public static class NativePostProcessingRig
{
    /// <summary>Set by Lua: true while a match is shown, false in the hangar and menus.</summary>
    public static bool isInGameplay;

    /// <summary>Applies the graphics settings to the post-process volumes of the loaded scenes. The engine's cameras
    /// have no post-process volumes yet, so there is nothing to update.</summary>
    public static void applyPostProcessVolumeSettings()
    {
    }
}
