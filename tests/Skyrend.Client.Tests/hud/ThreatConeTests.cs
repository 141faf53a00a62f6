/*
 * Drives a ThreatConeElement through show, with the threat fixed at (0, 0, 100), and reads back
 * its visible lines, transform, colours and pulse state. The constructor places the camera before
 * a test shows the cone, because the visible edges depend on where the camera stands. xUnit builds
 * a new instance for each test, so the pulse starts fresh there, while calls within one test carry
 * it on.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>A threat cone before a camera at the origin looking along +z: its visible edges, its tint, its pulse and a cone of no size.</summary>
public sealed class ThreatConeTests : CameraTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    readonly ThreatConeElement cone;

    public ThreatConeTests()
    {
        built = started();
        cone = new ThreatConeElement(built.hudElement!, built);
        cameraAt(Vector3.Zero);
        built.cameraRig.camera.fieldOfView = 60f;
    }

    void cameraAt(Vector3 location)
    {
        // The transform and the rig's applied scene location are set together, so both describe
        // the same camera place.
        built.cameraRig.camera.transform.SetPositionAndRotation(location, Quaternion.Identity);
        built.cameraRig.appliedCameraSceneLocation = location;
    }

    void show(Vector3 direction, float width = 10f, float length = 20f, bool pulsing = false, float deltaTime = 0.1f) =>
        cone.showAndUpdateAnimation(width, length, direction, new Vector3(0f, 0f, 100f), pulsing, deltaTime, new Color(1f, 0.5f, 0f, 1f), null);

    int[] shownLines() => Enumerable.Range(0, 8).Where(i => cone.incomingMissileLines[i].visible).ToArray();

    [Fact]
    public void SeenFromItsBaseTheConeOutlinesTheFourBaseEdges()
    {
        // Pointing at the camera, the cone has its base at z = 80, in front of the apex at z =
        // 100, so the base hides the sides.
        show(new Vector3(0f, 0f, -1f));
        Assert.Equal([4, 5, 6, 7], shownLines());
        // The apex sits at the threat and the base 20 m along the direction.
        var transform = cone.incomingMissileCone.transform!;
        // The transform's origin is the middle of the 20 m axis, hence z = 90, and local y = 0.5
        // is the apex.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 90f), transform.position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 100f), transform.TransformPoint(new Vector3(0f, 0.5f, 0f))) < 1e-3f);
    }

    [Fact]
    public void SeenFromASideTheEdgeOfTwoVisibleFacesIsDrawnOnce()
    {
        // From a little below, the cone lying along +x shows its right (camera-facing) and lower sides, which share edge 1.
        cameraAt(new Vector3(0f, -5f, 0f));
        show(Vector3.UnitX);
        // Two triangular sides have six edges; counting the shared edge 1 once leaves five.
        Assert.Equal([0, 1, 2, 4, 5], shownLines());
    }

    [Fact]
    public void OneMaterialTintsThePyramidAndTheLinesTakeTheBaseColour()
    {
        show(new Vector3(0f, 0f, -1f));
        var renderers = cone.incomingMissileCone.gameObject!.GetComponentsInChildren<MeshRenderer>(true);
        Assert.All(renderers, renderer => Assert.Same(cone.material, renderer.sharedMaterial));
        // The pyramid takes the base colour times 0.54, so 0.5 becomes 0.27, with an alpha of 0.2.
        Assert.Equal(new Color(0.54f, 0.27f, 0f, 0.2f), cone.material!.color);
        Assert.Equal(Layers.NameToLayer(NativePostProcessingRig.hudGlowLayerName), cone.incomingMissileCone.gameObject.layer);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), cone.incomingMissileLines[4].image.color);
    }

    [Fact]
    public void ThePulseRunsAFifthOfASecondThenPausesAFiftiethAndFreezesWithoutPulsing()
    {
        show(new Vector3(0f, 0f, -1f), pulsing: true);
        Assert.Equal((true, 0.1f / 0.175f), (cone.isPulsing, cone.pulseAnimationPercent));
        Assert.True(cone.incomingMissileLines[4].pulseLine.visible);

        show(new Vector3(0f, 0f, -1f), pulsing: true);
        // The two steps add up to 0.2 s, past the 0.175 s pulse, so it has ended and the pause
        // holds the percent at 0.
        Assert.Equal((false, 0f), (cone.isPulsing, cone.pulseAnimationPercent));
        Assert.False(cone.incomingMissileLines[4].pulseLine.visible);

        show(new Vector3(0f, 0f, -1f), pulsing: true, deltaTime: 0.05f);
        Assert.True(cone.isPulsing);

        show(new Vector3(0f, 0f, -1f), pulsing: false, deltaTime: 1f);
        // A running pulse would have ended within that whole second; isPulsing still true at 0
        // shows that the state stood still.
        Assert.Equal((true, 0f), (cone.isPulsing, cone.pulseAnimationPercent));
        Assert.False(cone.incomingMissileLines[4].pulseLine.visible);
    }

    [Fact]
    public void ALineOfNoLengthIsNotTurnedAndIsOneAndAHalfLong()
    {
        show(new Vector3(0f, 0f, -1f), width: 0f, length: 0f);
        var line = cone.incomingMissileLines[4];
        Assert.True(line.visible);
        // Without width or length the corners coincide, so the line has no direction to turn to.
        Assert.Equal((new Vector2(3f, 1.5f), Quaternion.Identity), (line.rect.sizeDelta, line.rect.localRotation));

        cone.hideAll();
        Assert.False(cone.visible || cone.incomingMissileCone.visible || cone.incomingMissileLines.Any(l => l.visible));
    }
}
