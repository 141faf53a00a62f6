/*
 * Checks that an Animator poses objects from a clip's curves as engine frames pass. The hatch
 * helper builds a parent and child with linear curves over one second, so an expected pose is the
 * played time multiplied by 2 m or 90 degrees. The tests start a state with Play, step frames of
 * 1/60 s and read the transforms back.
 */
namespace Engine.Tests.Animation;

public class AnimatorTests : EngineTestBase
{
    /// <summary>A hatch whose child "door" slides 2 m along x and whose root turns 90 degrees about y, over one second.</summary>
    static (Animator animator, Transform door) hatch(WrapMode wrapMode = WrapMode.Once)
    {
        var root = new GameObject("hatch");
        var door = new GameObject("door");
        door.transform.SetParent(root.transform, false);
        door.transform.localPosition = new Vector3(0f, 3f, 0f);
        var clip = new AnimationClip("open") { wrapMode = wrapMode };
        clip.SetCurve("door", typeof(Transform), "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 2f));
        clip.SetCurve("", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0f, 0f, 1f, 90f));
        var controller = new RuntimeAnimatorController("hatch");
        controller.AddState("open", clip);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, door.transform);
    }

    [Fact]
    public void A_playing_state_poses_the_object_and_its_children_from_its_clip()
    {
        (Animator animator, Transform door) = hatch();
        animator.Play("open", 0, 0f);
        // 30 frames are 0.5 s: half of the 2 m slide and half of the turn. Only x has a position
        // curve, so y keeps its 3.
        frames(30);

        Assert.Equal(0.5f, animator.normalizedTime, 3);
        AssertVector.Near(new Vector3(1f, 3f, 0f), door.localPosition, 1e-3f);
        Assert.Equal(45f, animator.transform.localEulerAngles.Y, 1);
        // 90 frames in all are 1.5 s, past the clip's end, where WrapMode.Once leaves the door at
        // 2 m.
        frames(60);
        AssertVector.Near(new Vector3(2f, 3f, 0f), door.localPosition, 1e-3f);
    }

    [Fact]
    public void Speed_zero_holds_the_played_time_and_a_looping_clip_starts_over()
    {
        (Animator held, Transform heldDoor) = hatch();
        held.speed = 0f;
        // A quarter of the clip gives 0.25 * 2 = 0.5 m, which must be posed even though time
        // stands still.
        held.Play("open", 0, 0.25f);
        frames(20);
        AssertVector.Near(new Vector3(0.5f, 3f, 0f), heldDoor.localPosition, 1e-4f);

        (Animator looping, Transform loopingDoor) = hatch(WrapMode.Loop);
        looping.Play("open", 0, 0f);
        // 1.5 s wraps round to 0.5 s, so the door is back at 1 m.
        frames(90);
        AssertVector.Near(new Vector3(1f, 3f, 0f), loopingDoor.localPosition, 1e-3f);

        // A disabled animator does not pose; an unknown state poses nothing.
        looping.enabled = false;
        // Had it gone on playing, 1.75 s would wrap to 0.75 s and put the door at 1.5 m.
        frames(15);
        AssertVector.Near(new Vector3(1f, 3f, 0f), loopingDoor.localPosition, 1e-3f);
        held.Play("closed", 0, 0f);
        // Moves the door off its last pose, so that a pose still being applied would show.
        heldDoor.localPosition = Vector3.Zero;
        frames(1);
        Assert.Equal(Vector3.Zero, heldDoor.localPosition);
    }

    [Theory]
    [InlineData(typeof(Transform), "localPosition.q")]
    [InlineData(typeof(Transform), "position.x")]
    [InlineData(typeof(Light), "intensity")]
    public void A_curve_on_something_a_clip_cannot_pose_is_refused_naming_it(Type type, string property)
    {
        var clip = new AnimationClip();
        var e = Assert.Throws<ArgumentException>(() => clip.SetCurve("", type, property, AnimationCurve.Linear(0f, 0f, 1f, 1f)));
        Assert.Contains(type == typeof(Transform) ? property : type.Name, e.Message, StringComparison.Ordinal);
    }
}
