/*
 * Checks two displays of the touch steering: the stick, which draws the state held by the client's
 * input generator, and the trackpad, which animates while it is shown. The knob's position is
 * tested first as plain arithmetic, then the stick as an element that reads its state anew on each
 * update. The tests write settings and input state directly, call update with a time step, and
 * read the resulting rects and colours.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The stick display follows the input side's stick state; the trackpad scales in and brightens with cursor input.</summary>
[Collection("Process-wide state")]
public sealed class VirtualStickAndTrackpadTests : HudButtonTestBase
{
    /// <summary>
    /// These two settings are not covered by the base class, so they are saved here and put back
    /// before its Dispose runs.
    /// </summary>
    readonly string? savedAxisInput = SkyrendClientSettings.current.mobileAxisInput;
    readonly float savedOpacity = SkyrendClientSettings.current.virtualJoystick_opacity;

    public override void Dispose()
    {
        SkyrendClientSettings.current.mobileAxisInput = savedAxisInput;
        SkyrendClientSettings.current.virtualJoystick_opacity = savedOpacity;
        base.Dispose();
    }

    /// <summary>
    /// The last row shows the clamp: pitch -3 and roll 4 have length 5, so they shrink to -0.6 and
    /// 0.8, giving 500 + 80 and 400 + 60. Scaling both parts together keeps the knob in the
    /// finger's direction.
    /// </summary>
    public static TheoryData<Vector3, Vector2> knobs => new()
    {
        // axis (y pitch, z roll) -> knob point for a centre (500, 400) and radius 100; pitch up moves the knob down
        { new Vector3(0f, 0f, 0.5f), new Vector2(550f, 400f) },
        { new Vector3(0f, 0.5f, 0f), new Vector2(500f, 350f) },
        // A finger far outside the disc: the knob sits on its edge.
        { new Vector3(0f, 0f, 3f), new Vector2(600f, 400f) },
        { new Vector3(0f, -3f, 4f), new Vector2(580f, 460f) },
    };

    [Theory]
    [MemberData(nameof(knobs))]
    public void TheKnobSitsUnderTheFingerAtMostARadiusFromTheCentre(Vector3 axis, Vector2 expected)
    {
        Vector2 knob = VirtualJoystickHudElement.knobScreenPosition(new Vector2(500f, 400f), axis, 100f);

        Assert.Equal(expected.X, knob.X, 1e-3f);
        Assert.Equal(expected.Y, knob.Y, 1e-3f);
    }

    [Fact]
    public void TheStickRestsWhereTheInputSideSaysAndShowsOnlyInItsMode()
    {
        var (client, hud, vehicleHud, _) = flying();
        var stick = new VirtualJoystickHudElement(vehicleHud, client);
        var input = client.userInputGenerator;
        SkyrendClientSettings.current.mobileAxisInput = "VirtualJoystick";
        SkyrendClientSettings.current.virtualJoystick_opacity = 0f;
        // The input side works in screen pixels and the rects in canvas units, so each expected
        // value is divided by this factor.
        float scale = hud.normalCanvasElement.scaleFactor;

        stick.update(0.02f);
        Assert.False(stick.hidden);
        Assert.Equal(input.virtualJoystickRestingScreenPosition / scale, stick.backgroundRect.anchoredPosition);
        Assert.Equal(stick.backgroundRect.anchoredPosition, stick.knobRect.anchoredPosition);
        Assert.Equal(2f * input.virtualJoystickPixelRadius / scale, stick.backgroundRect.sizeDelta.X, 1e-3f);
        Assert.Equal(0.35f * stick.backgroundRect.sizeDelta.X, stick.knobRect.sizeDelta.X, 1e-3f);
        // Opacity 0: laid out but invisible.
        Assert.Equal(0f, stick.knobCircle.color.a);

        // A finger that is down moves the disc from its resting place to where the touch began.
        input.virtualJoystickDownState = new VirtualJoystickDownState { downPosition = new Vector2(1500f, 300f) };
        stick.update(0.02f);
        Assert.Equal(new Vector2(1500f, 300f) / scale, stick.backgroundRect.anchoredPosition);

        // Changing the mode takes effect on the next update; the element is hidden, not rebuilt.
        SkyrendClientSettings.current.mobileAxisInput = "Gyroscope";
        stick.update(0.02f);
        Assert.True(stick.hidden);
    }

    [Fact]
    public void TheTrackpadScalesInEachTimeItShowsOnTheSteeringSide()
    {
        var (_, hud, _, _) = flying();
        var pad = hud.virtualTrackpadElement;
        SkyrendClientSettings.current.flipHudControls = true;

        // Time spent while hidden must not count towards the animation.
        pad.update(0.1f);
        Assert.Equal(0f, pad.animationPercent);

        pad.isShown = true;
        // A third of a second brings the animation to one half, so the step is multiplied by 1.5.
        pad.update(1f / 3f);
        Assert.Equal(0.5f, pad.animationPercent, 1e-5f);
        // Half in: eased 0.5, so 1.3 - 0.15.
        Assert.Equal(1.15f, pad.rectTransform.localScale.X, 1e-4f);
        Assert.Equal((new Vector2(0.25f, 0f), new Vector2(-55f, 308f)), (pad.rectTransform.anchorMin, pad.rectTransform.anchoredPosition));
        // Cursor input this frame: half bright.
        Assert.Equal(0.25f, pad.image.color.a, 1e-5f);

        pad.isShown = false;
        // Hiding resets the animation at once. Running it backwards would leave 0.5 - 0.15 = 0.35
        // after this step.
        pad.update(0.1f);
        Assert.Equal(0f, pad.animationPercent);
    }
}
