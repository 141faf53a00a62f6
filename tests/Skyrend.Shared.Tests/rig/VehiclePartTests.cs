/*
 * Checks one vehicle part through its life: what it records of its root object when made, how it
 * names its side, how it poses surfaces and plays animators, and how it is put back after being
 * detached. Most tests build a small scene from the shared fixtures, make the part last so that it
 * records the finished scene, call it directly, and then read both the part and the scene objects.
 * The animation tests depend on state kept between calls: the removed flag, the animators' enabled
 * flag and the count of steady frames.
 */
using System.Numerics;
using Engine;
using Platform.Tests;
using static Skyrend.Tests.PartFixtures;

namespace Skyrend.Tests;

public sealed class VehiclePartTests : LuaHostTestBase
{
    [Fact]
    public void CreationKeepsTheRootsPoseAndScalesTheKindsWeights()
    {
        GameObject vehicle = node("vehicle");
        // Takes sibling place 0, so the wing's recorded place of 1 differs from the default.
        node("first", vehicle);
        GameObject root = node("p_wing_l", vehicle, new Vector3(-3f, 1f, 2f));
        root.transform.localScale = new Vector3(2f, 2f, 2f);
        // Moved before the part is made, so the two recorded positions differ: the x of -3 stays
        // in initialLocalPosition, while initialPositionRelativeToVehicle gets 10 - 3 = 7.
        vehicle.transform.position = new Vector3(10f, 0f, 0f);

        VehiclePart part = PartFixtures.part(root, VehiclePartType.WingRoot, index: 255, subName: "l", capabilityWeightMultiplier: 0.5f);

        Assert.Equal((255, "l", VehiclePartVisualStyle.Skin, 0.5f), (part.index, part.subName, part.visualStyle, part.damageEffectMinDamagePercent));
        Assert.Equal((new Vector3(7f, 1f, 2f), 1, vehicle.transform, new Vector3(-3f, 1f, 2f), new Vector3(2f, 2f, 2f)),
            (part.initialPositionRelativeToVehicle, part.initialSiblingIndex, part.initialParentTransform, part.initialLocalPosition, part.initialLocalScale));
        Assert.Equal((0.5f, 0.3f, 0.2f, 0.25f), (part.capabilityWeights.verticalLiftWeight, part.capabilityWeights.dragWeight,
            part.capabilityWeights.massWeight, part.capabilityWeights.importance));
        // The multiplier of 0.5 halved the part's lift weight but must leave the kind's own at 1,
        // because other parts of the kind start from the same record.
        Assert.Equal(1f, VehiclePartType.WingRoot.capabilityWeights.verticalLiftWeight);
        // The normalized weights are still zero after creation; making a part does not fill them.
        Assert.Equal(0f, part.normalizedCapabilityWeights.verticalLiftWeight);
        Assert.Single(part.animatorsByLevel);
        Assert.True(part.animatorsEnabled);
    }

    /// <summary>
    /// The test above accepts 255, the largest byte; 256 is the first index refused.
    /// </summary>
    [Fact]
    public void AnIndexPastAByteFails()
    {
        GameObject root = node("p_nose");
        Assert.Equal("Part index is out of byte range: part:p_nose, 256",
            Assert.Throws<InvalidOperationException>(() => part(root, VehiclePartType.Nose, index: 256)).Message);
    }

    /// <summary>
    /// A part has a side only when its x lies more than 0.1 from the centre line: 0.1 itself gives
    /// no side, 0.1001 gives the right. Positive x is right, negative is left.
    /// </summary>
    public static TheoryData<float, string, int> sides => new()
    {
        { 0.1f, "Wing Tip", 0 },
        { 0.1001f, "Right Wing Tip", 1 },
        { -0.1f, "Wing Tip", 0 },
        { -2f, "Left Wing Tip", -1 },
    };

    [Theory]
    [MemberData(nameof(sides))]
    public void ThePartsSideNamesIt(float x, string displayName, int sideSign)
    {
        VehiclePart part = PartFixtures.part(node("p_wingtip", localPosition: new Vector3(x, 5f, 0f)), VehiclePartType.WingTip);
        Assert.Equal((displayName, sideSign), (part.getDisplayName(), part.sideSign));
    }

    /// <summary>
    /// The name must contain "landing_gear" with the underscore, in any letter case and at any
    /// place.
    /// </summary>
    [Theory]
    [InlineData("Landing_Gear_Front", true)]
    [InlineData("wheel-LANDING_gear", true)]
    [InlineData("landing-gear", false)]
    [InlineData("fuselage", false)]
    public void WheelCollidersAreNamedAfterTheLandingGear(string name, bool wheel) => Assert.Equal(wheel, VehiclePart.isColliderNameForWheel(name));

    /// <summary>
    /// The sign picks the pose and the size says how far to go, up to 1: -0.4 lowers the surface to
    /// -0.4, and 1.5 stops at 1.
    /// </summary>
    [Theory]
    [InlineData(-0.4f, -0.4f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1f)]
    public void MinMaxPosesMinForNegativeValuesAndMaxOtherwise(float value, float height)
    {
        var (part, surface) = animatedPart(VehiclePartType.Aileron);
        // A height no row expects, so the row for 0 passes only if the call really writes the
        // position.
        surface.localPosition = new Vector3(0f, 7f, 0f);
        part.applyMinMaxAnimation(value);
        Assert.Equal(height, surface.localPosition.Y, 5);
    }

    [Fact]
    public void ARemovedPartIgnoresEveryAnimationCall()
    {
        var (part, surface) = animatedPart(VehiclePartType.Aileron);
        Animator animator = PartFixtures.animator(part.rootSceneObject);
        // Gives the part something it could play; without it a play count of 0 would prove
        // nothing.
        part.baseAnimators.Add(animator);
        part.hasBeenRemoved = true;
        part.applyMinMaxAnimation(0.5f);
        part.applyAnimation(0.5f, true, null);
        part.applyEngineAnimationPercent(0.5f, null);
        Assert.Equal((0f, 0), (surface.localPosition.Y, animator.playCount));
    }

    [Fact]
    public void EasedAnimationShapesTheMinMaxValueButNotTheAnimatorPercent()
    {
        var (part, surface) = animatedPart(VehiclePartType.WingRoot);
        Animator animator = PartFixtures.animator(part.rootSceneObject);
        part.baseAnimators.Add(animator);
        part.applyAnimation(0.25f, true, null);
        // Easing turns 0.25 into its square, 0.0625, for the surface alone; the animator still
        // gets 0.25. Without easing both get the same value.
        Assert.Equal((0.0625f, 0.25f), (surface.localPosition.Y, animator.normalizedTime), new ToleranceComparer());
        part.applyAnimation(0.75f, false, null);
        Assert.Equal((0.75f, 0.75f), (surface.localPosition.Y, animator.normalizedTime), new ToleranceComparer());
    }

    /// <summary>
    /// The first call at a new percent plays and sets the count of steady frames to 0. The next two
    /// still play and raise it to 1 and 2; the fourth raises it to 3 and switches the animators off
    /// instead of playing. The fifth changes nothing, and 0.6 switches them on and starts again
    /// from 0.
    /// </summary>
    [Fact]
    public void ASteadyPercentPlaysThreeTimesThenStopsTheAnimatorsUntilItMoves()
    {
        GameObject root = node("p_landinggear");
        GameObject inactive = node("hidden", root);
        // An animator on an inactive object is passed over, as is the one below without a
        // controller; both end with no plays.
        inactive.SetActive(false);
        GameObject detailed = node("wheel_lod1", root);
        VehiclePart part = PartFixtures.part(root, VehiclePartType.LandingGear);
        Animator baseAnimator = animator(root), hiddenAnimator = animator(inactive), levelAnimator = animator(detailed);
        var noController = root.AddComponent<Animator>();
        part.baseAnimators.AddRange([baseAnimator, hiddenAnimator, noController]);
        var level = new List<Animator> { levelAnimator };
        // Starts switched off, so the first call has to enable the level's animators as well as
        // the base ones.
        levelAnimator.enabled = false;

        var seen = new List<(int plays, bool enabled, int frames)>();
        // 0.5005 lies close enough to 0.5 to count as steady, so it does not restart the count.
        foreach (float percent in new[] { 0.5f, 0.5f, 0.5005f, 0.5f, 0.5f, 0.6f })
        {
            part.applyEngineAnimationPercent(percent, level);
            seen.Add((baseAnimator.playCount, baseAnimator.enabled && levelAnimator.enabled, part.finishedAnimationFrames));
        }

        Assert.Equal([(1, true, 0), (2, true, 1), (3, true, 2), (3, false, 3), (3, false, 3), (4, true, 0)], seen);
        Assert.Equal((0, 0, 4, "animation", 0.6f), (hiddenAnimator.playCount, noController.playCount, levelAnimator.playCount,
            levelAnimator.currentStateName, levelAnimator.normalizedTime));
        Assert.True(part.animatorsEnabled);
    }

    [Fact]
    public void StoppingTwiceCostsOneFlagTest()
    {
        VehiclePart part = PartFixtures.part(node("p_canopy"), VehiclePartType.Canopy);
        Animator a = animator(part.rootSceneObject);
        part.baseAnimators.Add(a);
        part.stopEngineAnimation(null);
        Assert.False(a.enabled);
        // Switched on behind the part's back: the second stop sees its own flag already off and
        // leaves the animator alone, while setAllAnimatorsEnabled writes to it regardless of the
        // flag.
        a.enabled = true;
        part.stopEngineAnimation(null);
        Assert.True(a.enabled);
        part.setAllAnimatorsEnabled(false);
        Assert.False(a.enabled);
    }

    [Fact]
    public void ReparentPutsADetachedPartBackAsItWas()
    {
        GameObject vehicle = node("vehicle");
        // With a sibling on each side, place 1 is neither first nor last, so merely adding the
        // root at the end would fail.
        node("before", vehicle);
        GameObject root = node("p_canopy", vehicle, new Vector3(0f, 1f, 2f));
        GameObject glass = node("glass", root);
        node("after", vehicle);
        VehiclePart part = PartFixtures.part(root, VehiclePartType.Canopy);
        var collider = glass.AddComponent<BoxCollider>();
        part.colliders.Add(collider);
        // Keeps the collider disabled after the part returns, although the rest of it is switched
        // on again.
        part.shouldIgnoreColliders = true;
        Animator a = animator(root);
        part.baseAnimators.Add(a);

        // Detached as the vehicle element does it: off the vehicle, falling, animators off.
        root.transform.SetParent(null, true);
        root.transform.position = new Vector3(50f, -20f, 0f);
        root.AddComponent<Rigidbody>().collisionDetectionMode = CollisionDetectionMode.Continuous;
        part.setAllAnimatorsEnabled(false);
        part.hasBeenRemoved = true;
        root.SetActive(false);

        part.reparent(5);

        Assert.Equal((vehicle.transform, 1, new Vector3(0f, 1f, 2f), 5, 5), (root.transform.parent, root.transform.GetSiblingIndex(),
            root.transform.localPosition, root.layer, glass.layer));
        // The body can still be fetched because it is only marked for destruction. Until it goes
        // it must be kinematic, or it would keep moving the part now back on the vehicle.
        Rigidbody body = root.GetComponent<Rigidbody>()!;
        Assert.Equal((true, false, true, false), (root.activeSelf, part.hasBeenRemoved, a.enabled, collider.enabled));
        Assert.Equal((true, true, CollisionDetectionMode.Discrete), (body.isDestroyPending, body.isKinematic, body.collisionDetectionMode));
    }

    [Fact]
    public void TheDefaultColliderIsAFuselageSizedBox()
    {
        GameObject vehicle = node("vehicle");
        vehicle.transform.position = new Vector3(3f, 0f, 0f);
        VehiclePart part = PartFixtures.part(node("core", vehicle), VehiclePartType.Core);
        // The collider goes on a new object under the vehicle, at the vehicle's position, and is
        // listed both with the part's colliders and with the generated ones.
        part.addDefaultCollider(vehicle, 4);
        GameObject holder = Assert.Single(part.generatedSceneObjects);
        var box = Assert.IsType<BoxCollider>(Assert.Single(part.colliders));
        Assert.Same(box, Assert.Single(part.generatedColliders));
        Assert.Equal(("default-collider:part:core", 4, vehicle.transform, new Vector3(3f, 0f, 0f), new Vector3(8f, 2.5f, 16.7f), Vector3.Zero),
            (holder.name, holder.layer, holder.transform.parent, holder.transform.position, box.size, box.center));
    }

    sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f;

        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash code; a constant
        /// is the simple way to ensure that.
        /// </summary>
        public int GetHashCode((float, float) value) => 0;
    }
}
