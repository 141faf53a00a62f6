using Engine;

namespace Skyrend;

/// <summary>
/// Holds the post-processing rig's working resources on its final camera's scene object, where they can be inspected;
/// the rig sets every field and owns what they point at.
/// </summary>
public sealed class PostProcessingRigInspectionComponent : Behaviour
{
    [Copied] public Material? finalProcessingMaterial;
    [Copied] public Material? sceneCopyMaterial;
    [Copied] public Material? sceneProcessingMaterialOpaque;
    [Copied] public Material? skyBehindOpaqueMaterial;
    [Copied] public Material? downSampleHudMaterial;
    [Copied] public Material? downSampleSceneMaterial;
    [Copied] public Material? downSampleHangarDepthOfFieldMaterial;
    [Copied] public Material? downsampleFastMaterial;
    [Copied] public Material? cloudsSceneBackgroundMaterial;
    [Copied] public RenderTexture? skyBoxRenderTexture;
    [Copied] public RenderTexture? sceneRenderTexture;
    [Copied] public RenderTexture? downSampledSceneRenderTexture;
    [Copied] public RenderTexture? downSampledSceneRenderTexture2;
    [Copied] public RenderTexture? downSampledSceneRenderTexture3;
    [Copied] public RenderTexture? downSampledSceneRenderTexture4;
    [Copied] public RenderTexture? lowDepthRenderTexture;
    [Copied] public Camera? finalCamera;
    [Copied] public Camera? sceneCamera;
    [Copied] public Camera? skyboxCamera;
}

/// <summary>On a HUD camera: hands the camera's finished picture to the rig's final-camera pass.</summary>
internal sealed class PostProcessingRigHudCameraComponent : Behaviour
{
    [Copied] public NativePostProcessingRig? rig;

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (rig != null) rig.finalCameraOnRenderImage(source, destination);
        else Graphics.Blit(source, destination);
    }
}

/// <summary>Marks the scene camera of the rig's template.</summary>
internal sealed class PostProcessingRigSceneCameraComponent : Behaviour
{
}

/// <summary>Keeps the post-processing stack's resources referenced from a scene, so that they ship with the scenes.</summary>
internal sealed class NativePostProcessingResourcesComponent : Behaviour
{
    [Copied] public object? postProcessResources;
}
