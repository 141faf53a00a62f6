using Engine;

namespace Skyrend;

/// <summary>
/// What the post-processing rigs of one world share: whether it is in a match or a cinematic, the pending rebuild of
/// the scene textures, the first frames without planar reflections, the scene camera the sky follows, the snow rig and
/// the scene's post-processing volumes. <see cref="NativePostProcessingRig"/>'s statics reach the thread's world's.
/// </summary>
internal sealed class PostProcessingState
{
    /// <summary>The state of the thread's world.</summary>
    public static PostProcessingState current => GameWorld.current.part<PostProcessingState>();

    public bool isInCinematic;
    public bool isInGameplay;
    public bool sceneUpdate;
    public int delayCameraRenderHackCounter;
    public Camera? globalSceneCamera;
    public GameObject? cameraSnow;
    public readonly List<NativePostProcessingRig.CachedPostProcessVolume> cachedPostProcessVolumes = new();

    /// <summary>The last out-of-range resolution scale said: a bad setting is said once per value, not every frame.</summary>
    public float? lastReportedBadScale;
}
