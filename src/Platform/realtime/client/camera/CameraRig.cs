using System.Numerics;
using Engine;

namespace Platform;

/// <summary>One entry of the rig's stack: a mode, its weight (0 to 1) and the last state it gave.</summary>
public sealed class WeightedCameraMode
{
    public readonly CameraMode cameraMode;
    public float weight;

    /// <summary>Weight per second; the top entry's rate drives every entry's fade.</summary>
    public readonly float resolvedTransitionRate;
    public CameraState? previousCameraState;

    public WeightedCameraMode(CameraMode cameraMode, float weight, float resolvedTransitionRate)
    {
        this.cameraMode = cameraMode;
        this.weight = weight;
        this.resolvedTransitionRate = resolvedTransitionRate;
    }
}

/// <summary>
/// Drives the rendering camera from a stack of camera modes: the mode on top fades in while the others fade out,
/// and the camera takes the weighted blend of their states (position, direction, field of view, clip planes and
/// depth-of-field focus). With no state to blend the camera keeps its last pose. Client main thread only.
/// </summary>
public class CameraRig
{
    const float removableWeight = 0.001f;
    const float minimumWeightSum = 0.001f;
    const float minimumRunningWeight = 0.0001f;
    const float minimumNormalizedWeight = 0.001f;
    const float snapTransitionRate = 100f;

    /// <summary>The focus the thread's world applied last, read by its post-processing; none until a mode asked for one.</summary>
    public static CameraFocus? cameraFocusForPostProcessingRig
    {
        get => GameWorld.current.part<AppliedCameraFocus>().focus;
        set => GameWorld.current.part<AppliedCameraFocus>().focus = value;
    }

    static readonly int cameraForwardPropertyId = Shader.PropertyToID("_CameraForward");

    public readonly Camera camera;
    public readonly Camera sceneCamera;
    public readonly Transform cameraTransform;
    public readonly List<WeightedCameraMode> weightedCameraModes = new();

    /// <summary>The focus this rig applied last, written again at each frame that has one.</summary>
    CameraFocus? appliedFocus;

    public Vector3 appliedCameraSceneLocation;
    public Quaternion appliedCameraRotation = Quaternion.Identity;
    public Vector3 appliedCameraUp = new(0f, 1f, 0f);
    public float appliedCameraFieldOfView = 1f;
    public Vector3 appliedCameraForward = new(0f, 0f, 1f);

    public CameraRig(Camera camera, Camera sceneCamera)
    {
        this.camera = camera ?? throw new ArgumentNullException(nameof(camera));
        this.sceneCamera = sceneCamera ?? throw new ArgumentNullException(nameof(sceneCamera));
        cameraTransform = camera.transform;
    }

    public CameraMode? activeCameraMode => weightedCameraModes.Count > 0 ? weightedCameraModes[^1].cameraMode : null;

    /// <summary>
    /// Pushes a mode on top. A snap (asked for, or a rate above 100 per second) empties the stack first; a snapped
    /// or first mode starts at full weight, any other at 0.
    /// </summary>
    public void activateCameraMode(CameraMode cameraMode, bool snap, float? transitionTimeOverride = null)
    {
        ArgumentNullException.ThrowIfNull(cameraMode);
        float rate = transitionTimeOverride ?? cameraMode.getTransitionRate();
        bool snapped = snap || rate > snapTransitionRate;
        if (snapped) weightedCameraModes.Clear();
        float weight = snapped || weightedCameraModes.Count == 0 ? 1f : 0f;
        weightedCameraModes.Add(new WeightedCameraMode(cameraMode, weight, rate));
        // One short update so that the mode has a state to show at once.
        cameraMode.update(0.01f, 0.01f, 0.01f, true);
        applyToCamera();
    }

    public void update(float deltaTime, float unscaledDeltaTime, float rawDeltaTimeSeconds)
    {
        int activeIndex = 0;
        for (int i = weightedCameraModes.Count - 1; i >= 0; i--)
        {
            if (!weightedCameraModes[i].cameraMode.isDeactivated)
            {
                activeIndex = i;
                break;
            }
        }

        for (int i = 0; i < weightedCameraModes.Count; i++)
        {
            weightedCameraModes[i].cameraMode.update(deltaTime, unscaledDeltaTime, rawDeltaTimeSeconds, i == activeIndex);
        }

        float rate = weightedCameraModes.Count > 0 ? weightedCameraModes[^1].resolvedTransitionRate : 1f;
        float step = rate * rawDeltaTimeSeconds;
        bool anyRemovable = false;
        for (int i = 0; i < weightedCameraModes.Count; i++)
        {
            WeightedCameraMode entry = weightedCameraModes[i];
            entry.weight = i == activeIndex ? MathF.Min(entry.weight + step, 1f) : MathF.Max(entry.weight - step, 0f);
            anyRemovable |= isRemovable(entry);
        }

        if (anyRemovable) weightedCameraModes.RemoveAll(isRemovable);
        applyToCamera();
    }

    static bool isRemovable(WeightedCameraMode entry) => entry.cameraMode.isDeactivated && entry.weight <= removableWeight;

    /// <summary>Empties the stack without deactivating the modes (a simulation reset).</summary>
    public void reset() => weightedCameraModes.Clear();

    public void onDestroy() => weightedCameraModes.Clear();

    /// <summary>The scene moved so that <paramref name="newOrigin"/> replaced <paramref name="previousOrigin"/>; the camera moves with it at once.</summary>
    public void notifyFloatingOriginChanged(Vector3 newOrigin, Vector3 previousOrigin)
    {
        appliedCameraSceneLocation += previousOrigin - newOrigin;
        cameraTransform.position = appliedCameraSceneLocation;
    }

    /// <summary>Blends the states of the stack by weight and applies the blend to the camera.</summary>
    public void applyToCamera()
    {
        float sum = 0f;
        foreach (WeightedCameraMode entry in weightedCameraModes)
        {
            entry.previousCameraState = entry.cameraMode.generateCameraState() ?? entry.previousCameraState;
            if (entry.previousCameraState != null) sum += entry.weight;
        }

        if (sum <= minimumWeightSum) return;

        Vector3 position = Vector3.Zero, forwardSum = Vector3.Zero, upSum = Vector3.Zero;
        float near = 0f, far = 0f, fieldOfView = 0f;
        float focusWeight = 0f, aperture = 1.5f, focalLength = 1f, focusDistance = 1000f;
        float runningWeight = 0f;
        foreach (WeightedCameraMode entry in weightedCameraModes)
        {
            CameraState? state = entry.previousCameraState;
            if (state == null) continue;
            runningWeight += entry.weight;
            if (runningWeight <= minimumRunningWeight) continue;
            float w = entry.weight / sum;
            if (w <= minimumNormalizedWeight) continue;

            position += w * state.location;
            forwardSum += w * state.rotation.forward();
            upSum += w * state.rotation.up();
            near += w * state.nearClipPlane;
            far += w * state.farClipPlane;
            fieldOfView += w * state.fieldOfView;

            CameraFocus? focus = state.cameraFocus;
            focusWeight = UtilExtensions.lerpUnclamped(focusWeight, focus != null ? 1f : 0f, w);
            aperture = UtilExtensions.lerpUnclamped(aperture, focus?.aperture ?? 1.5f, w);
            focalLength = UtilExtensions.lerpUnclamped(focalLength, focus?.focalLength ?? 1f, w);
            focusDistance = UtilExtensions.lerpUnclamped(focusDistance, focus?.focusDistance ?? 1000f, w);
        }

        if (focusWeight > 0.01f)
        {
            // The post-processing reads the focus's values in its frame and keeps nothing of it: the rig rewrites its own.
            var applied = appliedFocus ??= new CameraFocus();
            applied.aperture = aperture;
            applied.focalLength = focalLength;
            applied.focusDistance = focusDistance;
            cameraFocusForPostProcessingRig = applied;
        }

        Quaternion rotation = Rotations.LookRotation(forwardSum.normalizedOrForward(), upSum.normalizedOrUp());
        cameraTransform.SetPositionAndRotation(position, rotation);
        camera.fieldOfView = fieldOfView;
        camera.nearClipPlane = near;
        camera.farClipPlane = far;

        appliedCameraSceneLocation = position;
        appliedCameraRotation = rotation;
        appliedCameraFieldOfView = fieldOfView;
        appliedCameraUp = rotation.up();
        appliedCameraForward = rotation.forward();

        sceneCamera.useOcclusionCulling = activeCameraMode!.shouldUseOcclusionCulling;
        Shader.SetGlobalVector(cameraForwardPropertyId, new Vector4(appliedCameraForward, 0f));
    }
}
