/*
 * Drives four developer components by calling their own methods with hand-picked steps, then
 * checks the fields they leave behind. Each case builds its own objects, so no case depends on
 * another. The recorder is fed time steps, the camera is fed look input after some frames have
 * run, the envelope settings are copied and then changed, and the bullet cone runs one seeded
 * estimate.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>The developer scene tools: the motion recorder, the free-fly camera's pitch, and the envelope tool's shared band list.</summary>
public sealed class DeveloperComponentTests : SkyrendLuaTestBase
{
    [Fact]
    public void ARecorderWithNoFinishTimeKeepsOneFrameAndSavesAtOnce()
    {
        var go = new GameObject("recorded");
        go.transform.localPosition = new Vector3(1f, 2f, 3f);
        var recorder = go.AddComponent<AnimationRecorder>();
        (recorder.finishTime, recorder.clip) = (0f, new AnimationClip("recording"));

        // The first call stores a key at time 0 and then moves the clock to 0.5, already past a
        // finish of 0. The second call must change nothing, so each list still holds one key and
        // the time stays 0.5.
        recorder.record(0.5f);
        recorder.record(0.5f);

        Assert.True(recorder.didFinish);
        Assert.Equal(0.5f, recorder.time);
        var keys = recorder.keyframeCollection;
        Assert.All(new[] { keys.positionX, keys.positionY, keys.positionZ, keys.rotationX, keys.rotationY, keys.rotationZ, keys.rotationW }, list => Assert.Single(list));
        Assert.Equal((0f, 2f), (keys.positionY[0].time, keys.positionY[0].value));
        Assert.Equal(1f, keys.rotationW[0].value);
        Assert.Contains("Saving recording: 0.5", messages(LogType.Log));
        Assert.Equal(0f, recorder.clip.length);
    }

    [Fact]
    public void ARecorderSavesTheFrameItsTimeReachesTheFinish()
    {
        var recorder = new GameObject("recorded").AddComponent<AnimationRecorder>();
        recorder.finishTime = 1f;
        // Keys carry the time before the step is added. The fourth call stores 0.75 and brings the
        // clock to 1, so the last two calls add no key.
        for (int i = 0; i < 6; i++) recorder.record(0.25f);
        Assert.Equal(4, recorder.keyframeCollection.positionX.Count);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], recorder.keyframeCollection.positionX.Select(k => k.time));
    }

    [Theory]
    [InlineData(-30f)]
    [InlineData(45f)]
    [InlineData(0f)]
    public void TheFreeFlyCameraStartsAtItsOwnPitchAndStaysWithinStraightUpAndDown(float pitch)
    {
        var go = new GameObject("camera");
        go.transform.rotation = Rotations.Euler(pitch, 30f, 0f);
        var controller = go.AddComponent<CamController>();
        frames();

        Assert.Equal(pitch, controller.mPitchAng, 3);
        Assert.Equal(30f, controller.mYawAng, 3);
        // A first drag that barely moves keeps the view where it was, looking up or down.
        controller.look(0f, 0f);
        Assert.True(Vector3.Distance(Rotations.Rotate(Rotations.Euler(pitch, 30f, 0f), Vectors.forward), go.transform.forward) < 1e-4f);

        // Vertical input works against the pitch: -1000 drives it up to the stop at 90, and 5000
        // back to the one at -90.
        controller.look(0f, -1000f);
        Assert.Equal(90f, controller.mPitchAng);
        controller.look(3f, 5000f);
        Assert.Equal(-90f, controller.mPitchAng);
        // Horizontal input of 3 turns 0.1 x 3 = 0.3 radians, about 17.19 degrees, giving a yaw
        // near 47.19.
        Assert.Equal(30f + 0.1f * 3f * 57.29578f, controller.mYawAng, 3);
    }

    [Fact]
    public void ACopiedEnvelopeSettingSharesItsBandsWithTheOriginal()
    {
        var original = new MissileGraphSettings { boundsXKm = 7f };
        original.addManeuverabilityBand(10f, Color.red);
        var copy = original.copy();
        copy.boundsXKm = 2f;
        copy.addManeuverabilityBand(20f, Color.green);

        Assert.Equal(7f, original.boundsXKm);
        // The copy holds the same list object while plain values such as boundsXKm are its own, so
        // a band added through either one appears in both.
        Assert.Same(original.maneuverabilityBands, copy.maneuverabilityBands);
        Assert.Equal([10f, 20f], original.maneuverabilityBands.Select(b => b.minimumG));
        Assert.Equal((128, 45f, true, Color.blue), (copy.resolutionZ, copy.maxSimulatedTime, copy.includeGravity, copy.notArmedColor));
    }

    [Fact]
    public void TheBulletConeCountsHitsOfASpreadOnTheTargetsTwoAspects()
    {
        var cone = new GameObject("cone").AddComponent<mockBulletConeTest>();
        (cone.bulletSpread, cone.distance, cone.targetRadius, cone.targetHeight) = (1f, 500f, 10f, 6f);
        cone.estimate(new RandomGenerator(3));

        // The full spread reaches 500 tan(1 degree) off the axis; every round of it lands inside a 10 m disc.
        Assert.Equal(500f * MathF.Tan(MathF.PI / 180f), cone.referenceBigRadius, 2);
        Assert.Equal(1f, cone.hitPercentAtHighAspect);
        Assert.InRange(cone.hitPercentAtLowAspect, 0.3f, 0.9f);
        // The ratio is low over high aspect, and the high one is 1 here.
        Assert.Equal(cone.hitPercentAtLowAspect, cone.hitPercentRatio);
        Assert.Equal(6f * 20f / (MathF.PI * 100f), cone.areaRatio, 5);
        Assert.Equal(new Vector3(0f, 0f, 500f), mockBulletConeTest.projectBullet(Quaternion.Identity, 500f));
    }
}
