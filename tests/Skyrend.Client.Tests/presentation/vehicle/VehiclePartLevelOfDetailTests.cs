/*
 * Checks the two building blocks below a part element: a level of detail that swaps materials and
 * renderers between the normal and the X-ray view, and the keyframe tracks that move a part's
 * transforms. The level tests share one set of renderers built in the constructor, and depend on
 * show and hide remembering the current state and skipping repeated calls. The track tests build
 * their own nodes and apply a time to them.
 */
using System.Numerics;
using Engine;
using Platform.Tests;
using static Skyrend.Tests.PartFixtures;

namespace Skyrend.Tests;

public sealed class VehiclePartLevelOfDetailTests : LuaHostTestBase
{
    readonly VehiclePartLevelOfDetail level = new();
    /// <summary>
    /// The three renderers cover the three cases: drawn in both views, drawn in the X-ray view
    /// only, and drawn in both without casting a shadow.
    /// </summary>
    readonly MeshRenderer both, xRayOnly, shadowless;
    readonly Material paint = new(Color.white), xRay = new(Color.red);
    readonly VehiclePart part;

    public VehiclePartLevelOfDetailTests()
    {
        GameObject root = node("p_fuselage");
        both = node("skin", root).AddComponent<MeshRenderer>();
        xRayOnly = node("copy", root).AddComponent<MeshRenderer>();
        shadowless = node("decal", root).AddComponent<MeshRenderer>();
        shadowless.shadowCastingMode = ShadowCastingMode.Off;
        level.renderersForXRayAndNormal.AddRange([both, shadowless]);
        level.renderersForXRayOnly.Add(xRayOnly);
        // Only this renderer has entries in the two material tables. The different lengths, one
        // material against two, show that the whole array is swapped and not just its first
        // element.
        level.overrideMaterialsByRenderer[both] = [paint];
        level.xRayMaterialsByRenderer[both] = [xRay, xRay];
        part = PartFixtures.part(root, VehiclePartType.Fuselage);
    }

    (bool, bool, bool) drawn() => (both.gameObject.activeSelf, xRayOnly.gameObject.activeSelf, shadowless.gameObject.activeSelf);

    [Fact]
    public void ShowingSwapsMaterialsAndXRayRenderersByMode()
    {
        // The flags are X-ray view first, two-sided shadows second. A renderer whose shadows are
        // off stays off, whichever shadow setting is asked for.
        level.show(part, false, true);
        Assert.Equal((true, false, true), drawn());
        Assert.Equal([paint], both.sharedMaterials);
        Assert.Equal((ShadowCastingMode.TwoSided, ShadowCastingMode.Off), (both.shadowCastingMode, shadowless.shadowCastingMode));

        level.show(part, true, false);
        Assert.Equal((true, true, true), drawn());
        Assert.Equal([xRay, xRay], both.sharedMaterials);
        Assert.Equal(ShadowCastingMode.On, both.shadowCastingMode);

        // Already showing in X-ray mode: nothing changes, not even a new shadow setting.
        both.sharedMaterials = [paint];
        level.show(part, true, true);
        Assert.Equal([paint], both.sharedMaterials);
        Assert.Equal(ShadowCastingMode.On, both.shadowCastingMode);
    }

    [Fact]
    public void HidingTurnsEverythingOffOnceAndAShowAfterItRunsAgain()
    {
        // A new level has not been shown yet, but its renderers are active, so the first hide must
        // still do its work. The second one does nothing, which the renderer switched on by hand
        // reveals.
        level.hide();
        Assert.Equal((false, false, false), (both.gameObject.activeSelf, xRayOnly.gameObject.activeSelf, level.isShowing));
        both.gameObject.SetActive(true);
        level.hide();
        Assert.True(both.gameObject.activeSelf);

        level.show(part, false, false);
        level.hide();
        // The arguments equal those of the previous show. Without hide clearing the remembered
        // state, this call would be skipped and the part would stay invisible.
        level.show(part, false, false);
        Assert.Equal((true, true, false), (level.isShowing, both.gameObject.activeSelf, xRayOnly.gameObject.activeSelf));
    }

    /// <summary>
    /// Columns are time, height and angle. The single keyframe at time 1 holds 2 m and 90 degrees,
    /// so time 0.25 gives 0.5 m and 22.5 degrees. Times before 0 or past 1 hold the nearest end.
    /// </summary>
    public static TheoryData<float, float, float> playback => new()
    {
        { 0.25f, 0.5f, 22.5f },
        { 1.5f, 2f, 90f },
        { -0.5f, 0f, 0f },
        { 0f, 0f, 0f },
        { 1f, 2f, 90f },
    };

    [Theory]
    [MemberData(nameof(playback))]
    public void ATrackInterpolatesBetweenItsKeyframesFromTheOriginalPose(float time, float height, float angle)
    {
        GameObject moved = node("flap");
        // The pose has to be set before the track is made, since the track takes the transform's
        // pose at that moment as its start.
        moved.transform.localPosition = new Vector3(1f, 0f, 0f);
        moved.transform.localRotation = Rotations.Euler(0f, 90f, 0f);
        var animation = new SimpleAnimation("max");
        SimpleAnimationTrack track = animation.getOrAddTrack(moved.transform);
        track.addKeyframe(new SimpleAnimationKeyframe(Rotations.Euler(90f, 0f, 0f), new Vector3(0f, 0f, 2f), 1f));

        animation.apply(time);

        // The keyframe's forward offset is turned by the original 90° yaw into +x, its pitch applied after the yaw.
        Vector3 expected = new(1f + height, 0f, 0f);
        Assert.True(Vector3.Distance(expected, moved.transform.localPosition) < 1e-4f, moved.transform.localPosition.ToString());
        float turned = Rotations.Angle(Rotations.Euler(0f, 90f, 0f), moved.transform.localRotation);
        Assert.Equal(angle, turned, 2);
    }

    [Fact]
    public void EqualKeyframeTimesKeepTheirOrderAndTheLastOneHolds()
    {
        var track = new SimpleAnimationTrack(node("bay").transform);
        track.addKeyframe(new SimpleAnimationKeyframe(Quaternion.Identity, new Vector3(0f, 1f, 0f), 0.5f));
        track.addKeyframe(new SimpleAnimationKeyframe(Quaternion.Identity, new Vector3(0f, 2f, 0f), 0.5f));
        track.addKeyframe(new SimpleAnimationKeyframe(Quaternion.Identity, new Vector3(0f, 3f, 0f), 0.25f));
        // The leading 0 is the starting pose, which the track holds as a keyframe of its own. The
        // keyframe for 0.25 was added last but is sorted in front, while the two at 0.5 stay in
        // the order they were added.
        Assert.Equal([0f, 3f, 1f, 2f], track.keyframes.Select(k => k.localPosition.Y));
        track.apply(0.5f);
        Assert.Equal(2f, track.parentTransform.localPosition.Y);
    }
}
