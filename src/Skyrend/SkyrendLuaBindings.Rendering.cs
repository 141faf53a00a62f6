using Platform;

namespace Skyrend;

public static partial class SkyrendLuaBindings
{
    /// <summary>The post-processing rig and its render-image hook as the Lua app drives them.</summary>
    static LuaBinding[] renderingBindings() =>
    [
        LuaBinding.constructor(typeof(NativePostProcessingRig)),
        .. LuaBindingTable.bindMembers(typeof(NativePostProcessingRig),
            nameof(NativePostProcessingRig.update), nameof(NativePostProcessingRig.destroy), nameof(NativePostProcessingRig.SetupSkyboxCamera),
            nameof(NativePostProcessingRig.sceneOnPostRender), nameof(NativePostProcessingRig.createFinalCameraForLua),
            // read and write
            nameof(NativePostProcessingRig.hudGlowLayerName), nameof(NativePostProcessingRig.enableHangarPostProcessing),
            nameof(NativePostProcessingRig.isInCinematic), nameof(NativePostProcessingRig.wantsSceneBlurForUi),
            nameof(NativePostProcessingRig.delayCameraRenderHackCounter),
            nameof(NativePostProcessingRig.hudGlowDownSampleScale), nameof(NativePostProcessingRig.sceneGlowDownSampleScale),
            nameof(NativePostProcessingRig.sceneFocusDownSampleScale), nameof(NativePostProcessingRig.sceneFocusBlurDistanceFactor),
            nameof(NativePostProcessingRig.sceneGlowBlurDistanceFactor), nameof(NativePostProcessingRig.hudGlowBlurDistanceFactor),
            nameof(NativePostProcessingRig.shouldDisableCameras), nameof(NativePostProcessingRig.shouldDisableSceneCamera),
            nameof(NativePostProcessingRig.globalSceneCamera),
            // read only
            nameof(NativePostProcessingRig.hudGlowLayer), nameof(NativePostProcessingRig.rootElement), nameof(NativePostProcessingRig.component),
            nameof(NativePostProcessingRig.BlurAmount), nameof(NativePostProcessingRig.wantsSceneBlur),
            nameof(NativePostProcessingRig.sceneRenderTexture), nameof(NativePostProcessingRig.downSampledSceneRenderTexture),
            nameof(NativePostProcessingRig.downSampledSceneRenderTexture2), nameof(NativePostProcessingRig.downSampledSceneRenderTexture3),
            nameof(NativePostProcessingRig.downSampledSceneRenderTexture4), nameof(NativePostProcessingRig.sceneCamera)),
        LuaBinding.handle(typeof(PostProcessingRigInspectionComponent)),
        // The graphics defaults follow the renderer: a software rasteriser gets the lighter ones.
        LuaBinding.member(typeof(Engine.SystemInfo), nameof(Engine.SystemInfo.graphicsDeviceName)),
        LuaBinding.member(typeof(Engine.SystemInfo), nameof(Engine.SystemInfo.usesSoftwareRenderer)),
        LuaBinding.handle(typeof(Engine.Camera)),
        LuaBinding.handle(typeof(Engine.RenderTexture)),
        .. LuaBindingTable.bindMembers(typeof(OnRenderImageHelper),
            nameof(OnRenderImageHelper.onRenderImageCallback), nameof(OnRenderImageHelper.render)),
    ];
}
