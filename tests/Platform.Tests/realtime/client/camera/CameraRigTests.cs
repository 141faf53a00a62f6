using System.Numerics;
using Engine;

namespace Platform.Tests;

public sealed class CameraRigTests : ElementsTestBase
{
    /// <summary>A mode with a fixed state (or none), a transition rate and a log of its calls.</summary>
    sealed class FixedMode(CameraState? state, float rate = 1f, bool occlusionCulling = true) : CameraMode
    {
        public CameraState? state = state;
        public readonly List<string> calls = new();

        public override CameraState? generateCameraState() => state;

        public override void update(float deltaTime, float unscaledDeltaTime, float rawDeltaTimeSeconds, bool isActive) =>
            calls.Add(isActive ? "active" : "inactive");

        public override bool shouldUseOcclusionCulling => occlusionCulling;

        public override float getTransitionRate() => rate;

        public override void onDeactivate() => calls.Add("deactivated");
    }

    /// <summary>Chases a target from behind and above, looking at it; its field of view widens with the target's speed.</summary>
    sealed class ChaseMode(Transform target) : CameraMode
    {
        static readonly Vector3 offset = new(0f, 3f, -10f);
        Vector3 previousTarget = target.position;
        float speed;

        public override void update(float deltaTime, float unscaledDeltaTime, float rawDeltaTimeSeconds, bool isActive)
        {
            speed = Vector3.Distance(target.position, previousTarget) / deltaTime;
            previousTarget = target.position;
        }

        public override CameraState generateCameraState()
        {
            Vector3 location = target.position + offset;
            return new CameraState
            {
                location = location,
                rotation = Rotations.LookRotation(target.position - location),
                fieldOfView = 60f + speed / 10f,
                nearClipPlane = 0.5f,
                farClipPlane = 5000f,
            };
        }
    }

    readonly Camera camera = new GameObject("camera").AddComponent<Camera>();
    readonly Camera sceneCamera = new GameObject("scene camera").AddComponent<Camera>();
    readonly CameraRig rig;

    public CameraRigTests()
    {
        rig = new CameraRig(camera, sceneCamera);
        CameraRig.cameraFocusForPostProcessingRig = null;
    }

    public override void Dispose()
    {
        CameraRig.cameraFocusForPostProcessingRig = null;
        base.Dispose();
    }

    static CameraState at(float x, float fieldOfView = 60f, CameraFocus? focus = null) => new()
    {
        location = new Vector3(x, 0f, 0f),
        fieldOfView = fieldOfView,
        nearClipPlane = 1f,
        farClipPlane = 1000f,
        cameraFocus = focus,
    };

    [Fact]
    public void TheRigNeedsBothCameras()
    {
        Assert.Equal("camera", Assert.Throws<ArgumentNullException>(() => new CameraRig(null!, sceneCamera)).ParamName);
        Assert.Equal("sceneCamera", Assert.Throws<ArgumentNullException>(() => new CameraRig(camera, null!)).ParamName);
    }

    [Fact]
    public void AChaseModeFollowsItsTargetFrameByFrame()
    {
        var target = new GameObject("target").transform;
        rig.activateCameraMode(new ChaseMode(target), snap: true);
        var poses = new List<(Vector3 position, Vector3 forward, float fieldOfView)>();

        for (int frame = 1; frame <= 3; frame++)
        {
            target.position = new Vector3(0f, 0f, 20f * frame);
            rig.update(0.1f, 0.1f, 0.1f);
            poses.Add((camera.transform.position, camera.transform.forward, camera.fieldOfView));
        }

        Vector3 lookDirection = Vector3.Normalize(new Vector3(0f, -3f, 10f));
        Assert.All(poses, pose => AssertNear(lookDirection, pose.forward));
        Assert.Equal([new Vector3(0, 3, 10), new Vector3(0, 3, 30), new Vector3(0, 3, 50)], poses.Select(pose => round(pose.position)));
        Assert.Equal([80f, 80f, 80f], poses.Select(pose => MathF.Round(pose.fieldOfView, 3)));
        Assert.Equal((0.5f, 5000f), (camera.nearClipPlane, camera.farClipPlane));
        Assert.Equal(camera.transform.position, rig.appliedCameraSceneLocation);
        AssertNear(lookDirection, rig.appliedCameraForward);
    }

    [Theory]
    [InlineData(150f, false)]
    [InlineData(2f, true)]
    public void ASnapEmptiesTheStackAndShowsTheNewModeAtOnce(float rate, bool snap)
    {
        var old = new FixedMode(at(10f));
        rig.activateCameraMode(old, snap: false);
        var next = new FixedMode(at(-4f), rate);

        rig.activateCameraMode(next, snap);

        Assert.Equal([(next, 1f)], rig.weightedCameraModes.Select(entry => ((CameraMode)entry.cameraMode, entry.weight)));
        Assert.Equal(new Vector3(-4f, 0f, 0f), camera.transform.position);
        Assert.Equal(["active"], next.calls);
    }

    [Fact]
    public void ANewModeFadesInAtItsRateWhileTheOldOneFadesOut()
    {
        var old = new FixedMode(at(0f));
        rig.activateCameraMode(old, snap: false);
        var next = new FixedMode(at(8f), rate: 2f);
        rig.activateCameraMode(next, snap: false);
        Assert.Equal(0f, camera.transform.position.X);

        var xs = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            rig.update(0.3f, 0.3f, 0.1f);
            xs.Add(MathF.Round(camera.transform.position.X, 3));
        }

        Assert.Equal([1.6f, 3.2f, 4.8f, 6.4f, 8f], xs);
        Assert.Equal([0f, 1f], rig.weightedCameraModes.Select(entry => MathF.Round(entry.weight, 4)));
        Assert.Equal(["active", "inactive", "inactive"], old.calls.Take(3));
        Assert.Same(next, rig.activeCameraMode);
    }

    [Fact]
    public void TheCameraTakesTheWeightedBlendOfTheStates()
    {
        var first = new FixedMode(at(4f, fieldOfView: 40f));
        var second = new FixedMode(new CameraState
        {
            location = new Vector3(8f, 4f, 0f),
            rotation = Rotations.Euler(0f, 90f, 0f),
            fieldOfView = 80f,
            nearClipPlane = 3f,
            farClipPlane = 2000f,
        });
        rig.activateCameraMode(first, snap: false);
        rig.activateCameraMode(second, snap: false);
        rig.weightedCameraModes[0].weight = 0.25f;
        rig.weightedCameraModes[1].weight = 0.75f;

        rig.applyToCamera();

        Assert.Equal(new Vector3(7f, 3f, 0f), round(camera.transform.position));
        Assert.Equal((70f, 2.5f, 1750f), (camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane));
        // The forward directions are added by weight: 0.25 of +Z and 0.75 of +X.
        AssertNear(Vector3.Normalize(new Vector3(0.75f, 0f, 0.25f)), camera.transform.forward);
    }

    [Fact]
    public void DeactivatedModesGoOnceFadedAndActiveOnesStayAtZero()
    {
        var fading = new FixedMode(at(1f));
        var idle = new FixedMode(at(2f));
        var top = new FixedMode(at(3f));
        rig.activateCameraMode(fading, snap: false);
        rig.activateCameraMode(idle, snap: false);
        rig.activateCameraMode(top, snap: false);
        rig.weightedCameraModes[0].weight = 0.0019f;
        fading.deactivate();
        fading.deactivate();

        rig.update(0.001f, 0.001f, 0.001f);

        Assert.Equal([idle, top], rig.weightedCameraModes.Select(entry => entry.cameraMode));
        Assert.Equal(0f, rig.weightedCameraModes[0].weight);
        Assert.Equal(["active", "deactivated", "inactive"], fading.calls);
    }

    [Fact]
    public void WhenEveryModeIsDeactivatedTheBottomOneIsUpdatedAsActive()
    {
        var bottom = new FixedMode(at(1f));
        var top = new FixedMode(at(2f));
        rig.activateCameraMode(bottom, snap: false);
        rig.activateCameraMode(top, snap: false);
        bottom.deactivate();
        top.deactivate();

        rig.update(0.1f, 0.1f, 0.1f);

        Assert.Equal("active", bottom.calls[^1]);
        Assert.Equal("inactive", top.calls[^1]);
    }

    [Fact]
    public void AModeWithoutAStateKeepsItsLastOneAndWithNoStateAtAllTheCameraStays()
    {
        var silent = new FixedMode(null);
        camera.transform.position = new Vector3(5f, 5f, 5f);
        rig.activateCameraMode(silent, snap: true);
        Assert.Equal(new Vector3(5f, 5f, 5f), camera.transform.position);

        var mode = new FixedMode(at(3f));
        rig.activateCameraMode(mode, snap: true);
        mode.state = null;
        rig.update(0.1f, 0.1f, 0.1f);

        Assert.Equal(new Vector3(3f, 0f, 0f), camera.transform.position);
    }

    [Fact]
    public void TheFocusIsBlendedOnlyWhenAModeAsksForOne()
    {
        var plain = new FixedMode(at(0f));
        rig.activateCameraMode(plain, snap: true);
        Assert.Null(CameraRig.cameraFocusForPostProcessingRig);

        var focused = new FixedMode(at(0f, focus: new CameraFocus { aperture = 3.5f, focalLength = 201f, focusDistance = 200f }));
        rig.activateCameraMode(focused, snap: false);
        rig.weightedCameraModes[0].weight = 0.5f;
        rig.weightedCameraModes[1].weight = 0.5f;
        rig.applyToCamera();

        var focus = CameraRig.cameraFocusForPostProcessingRig!;
        // From the start values, half way to the plain mode's defaults, then half way to the focused mode's values.
        Assert.Equal((2.5f, 101f, 600f), (focus.aperture, focus.focalLength, focus.focusDistance));
    }

    [Fact]
    public void TheAppliedFocusIsTheRigsOwnRewrittenEachFrameWithoutAllocating()
    {
        var modeFocus = new CameraFocus { aperture = 3.5f, focalLength = 201f, focusDistance = 200f };
        var focused = new FixedMode(at(0f, focus: modeFocus));
        rig.activateCameraMode(focused, snap: true);
        var applied = CameraRig.cameraFocusForPostProcessingRig!;
        Assert.NotSame(modeFocus, applied);

        modeFocus.focusDistance = 50f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.applyToCamera();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Same(applied, CameraRig.cameraFocusForPostProcessingRig);
        Assert.Equal((3.5f, 201f, 50f), (applied.aperture, applied.focalLength, applied.focusDistance));
        Assert.Equal((3.5f, 201f, 50f), (modeFocus.aperture, modeFocus.focalLength, modeFocus.focusDistance));
    }

    [Fact]
    public void ShiftingTheFloatingOriginMovesTheCameraWithTheScene()
    {
        rig.activateCameraMode(new FixedMode(at(2f)), snap: true);

        rig.notifyFloatingOriginChanged(Vector3.Zero, new Vector3(1000f, 0f, 0f));

        Assert.Equal(new Vector3(1002f, 0f, 0f), camera.transform.position);
        Assert.Equal(new Vector3(1002f, 0f, 0f), rig.appliedCameraSceneLocation);
    }

    [Fact]
    public void TheActiveModeSetsOcclusionCullingAndTheCameraForwardIsPublishedToShaders()
    {
        var mode = new FixedMode(new CameraState { rotation = Rotations.Euler(0f, 90f, 0f) }, occlusionCulling: false);

        rig.activateCameraMode(mode, snap: true);

        Assert.False(sceneCamera.useOcclusionCulling);
        Vector4 forward = Shader.GetGlobalVector(Shader.PropertyToID("_CameraForward"));
        AssertNear(new Vector3(1f, 0f, 0f), new Vector3(forward.X, forward.Y, forward.Z));
        Assert.Equal(0f, forward.W);
    }

    [Fact]
    public void AResetEmptiesTheStackWithoutDeactivating()
    {
        var mode = new FixedMode(at(1f));
        rig.activateCameraMode(mode, snap: true);

        rig.reset();

        Assert.Null(rig.activeCameraMode);
        Assert.False(mode.isDeactivated);
    }

    static Vector3 round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        if (Vector3.Distance(expected, actual) > 1e-4f) Assert.Fail($"Expected {expected}, got {actual}");
    }
}
