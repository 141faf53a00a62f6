/*
 * Checks how a radial button turns one press into a tap, an option, a clear or nothing, and how
 * wide a fan it opens for its place on the screen. A probe button records its callbacks in a log,
 * which the release tests compare with the expected actions. Time comes from a clock the tests
 * advance by hand, while the fan's animation is fed by the delta given to updateRadialButton. The
 * last tests call the static geometry helpers directly.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The radial button's tap, select and clear rules and the fan it opens away from the screen's edges.</summary>
[Collection("Process-wide state")]
public sealed class RadialHudButtonTests : HudButtonTestBase
{
    /// <summary>
    /// Captured by the field initializer, before the constructor swaps the clock.
    /// </summary>
    readonly Func<double>? savedClock = Time.realtimeSource;
    double now = 100.0;

    /// <summary>
    /// The lambda reads the field on each call, so adding to now moves the engine's clock at once,
    /// without any real waiting.
    /// </summary>
    public RadialHudButtonTests() => Time.realtimeSource = () => now;

    public override void Dispose()
    {
        Time.realtimeSource = savedClock;
        base.Dispose();
    }

    /// <summary>
    /// Implements the button's callbacks by logging them, so a test sees which ran and in what
    /// order. With three options the middle one, b, points along the middle of the free arc.
    /// </summary>
    sealed class ProbeRadialButton : RadialHudButtonElement
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Turned off by a test to make the button refuse its fan, which moves the tap to touch
        /// down.
        /// </summary>
        public bool allowFan = true;

        public ProbeRadialButton(HudElement hud) : base("probe", hud, hud.customizableButtonsContainer, "hud/flareIcon.png", hud, true)
        {
            createOptionElements([option("a"), option("b"), option("c")]);
        }

        RadialOption option(string id) => new(id, "option " + id, "hud/flareIcon.png", () => log.Add("select " + id));

        protected override void onTap() => log.Add("tap");

        protected override void onClear() => log.Add("clear");

        protected override bool shouldAllowRadialOptions() => allowFan;
    }

    /// <summary>A radial button at the bottom middle of the 1920 x 1080 screen, 100 across: its fan opens upward over 205.7 degrees.</summary>
    ProbeRadialButton bottomMiddle()
    {
        var (_, hud, _, _) = flying();
        var button = new ProbeRadialButton(hud);
        layOut(button, 960f, 100f);
        return button;
    }

    /// <summary>A press at the button's centre, a drag of the given length to the point and, after the hold, the release there.</summary>
    void press(ProbeRadialButton button, float dragged, Vector2 to, double hold = 0.3)
    {
        // The order matters: the finger goes down, the drag is reported, the clock moves on, and
        // one update runs with the fan's state before the release is judged. The drag length is
        // passed separately from the point, so a row can report 50 of travel and still end only 30
        // from the centre.
        button.onDownAtPosition(new Vector2(960f, 100f));
        if (dragged > 0f) button.updatePointer(dragged, to);
        now += hold;
        button.updateRadialButton(0.1f);
        button.onPointerUp(to);
    }

    /// <summary>
    /// The first two rows differ only in the hold, 0.2 against 0.5 seconds, so time alone decides
    /// between a tap and nothing. The centre ring row ends 30 above the centre of a button whose
    /// radius is 50. The option c row is 200 from the centre at sine 0.9309 and cosine 0.3653,
    /// which is 68.6 degrees from up; the clear row is 200 straight down, outside the fan.
    /// </summary>
    public static TheoryData<string, float, float, float, double, string[]> releases => new()
    {
        // what, drag length, release point, hold -> actions
        { "a quick still tap", 10f, 960f, 110f, 0.2, ["tap"] },
        { "a long still press", 10f, 960f, 110f, 0.5, [] },
        { "a drag ending inside the centre ring", 50f, 960f, 130f, 0.3, [] },
        { "a drag onto the upward option", 50f, 960f, 300f, 0.3, ["select b"] },
        { "a drag onto the option 68.6 degrees clockwise", 200f, 960f + 200f * 0.93087375f, 100f + 200f * 0.36534102f, 0.3, ["select c"] },
        { "a drag outward where no option lies", 200f, 960f, -100f, 0.3, ["clear"] },
    };

    [Theory]
    [MemberData(nameof(releases))]
    public void AReleaseActsByDragLengthAndTime(string what, float dragged, float x, float y, double hold, string[] expected)
    {
        var button = bottomMiddle();

        press(button, dragged, new Vector2(x, y), hold);

        Assert.True(expected.SequenceEqual(button.log), what + ": " + string.Join(", ", button.log));
        Assert.False(button.isDown);
    }

    [Fact]
    public void WithoutTheFanTheTapRunsOnTouchDown()
    {
        var button = bottomMiddle();
        button.allowFan = false;

        // No release follows: the tap has to run inside this call, and the button must already
        // count as up when it returns.
        button.onDownAtPosition(new Vector2(960f, 100f));

        Assert.Equal(["tap"], button.log);
        Assert.False(button.isDown);
    }

    [Fact]
    public void TheFanOpensInAFifthOfASecondWithTheOptionsSpreadOverTheFreeArc()
    {
        var button = bottomMiddle();
        button.onDownAtPosition(new Vector2(960f, 100f));
        now += 0.2;
        // Two updates of 0.1 make up the fifth of a second that brings the animation to exactly 1.
        button.updateRadialButton(0.1f);
        button.updateRadialButton(0.1f);

        Assert.Equal(1f, button.radialAnimationPercent);
        // Free arc 2 x 102.857 degrees (the 29th of 50 steps is the last whose rim stays on screen), three options of 68.57.
        float step = 2f * 28f / 49f * 180f / 3f;
        Assert.Equal(step, button.optionElements[0].renderedAnglularSize, 1e-3f);
        var directions = button.optionElements.Select(o => new Vector2(o.renderedDirection.X, o.renderedDirection.Y)).ToList();
        Assert.Equal(RadialHudButtonElement.clockwiseFromUp(-step).X, directions[0].X, 1e-4f);
        Assert.Equal(Vector2.UnitY.Y, directions[1].Y, 1e-4f);
        Assert.Equal(RadialHudButtonElement.clockwiseFromUp(step).X, directions[2].X, 1e-4f);
        // Four division lines bound the three options.
        Assert.Equal(4, button.divisionLines.Count(line => !line.hidden));
        // The container grows by the fan's reach beyond the button's own radius of 50, on both
        // sides.
        Assert.Equal(2f * (RadialHudButtonElement.fanReach - 50f), button.radialContainer.rect.sizeDelta.X, 1e-3f);
    }

    [Fact]
    public void AButtonInACornerTurnsItsFanAwayFromTheEdgesAndOneWithNoRoomHasNone()
    {
        var size = new Vector2(1920f, 1080f);

        // The button is 100 from the right and bottom edges, so the middle of its arc has to point
        // up and to the left.
        var corner = RadialHudButtonElement.freeArc(new Vector2(1820f, 100f), size, 0f, 0f, 0f, 0f);
        Assert.True(corner.arc is > 0f and < 180f, corner.arc.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(corner.mid is { X: < 0f, Y: > 0f });
        Assert.Equal(1f, corner.side);

        // A safe-area inset at the bottom narrows the fan of the bottom-middle button.
        var open = RadialHudButtonElement.freeArc(new Vector2(960f, 100f), size, 0f, 0f, 0f, 0f);
        var inset = RadialHudButtonElement.freeArc(new Vector2(960f, 100f), size, 0f, 0f, 80f, 0f);
        Assert.Equal(2f * 28f / 49f * 180f, open.arc, 1e-3f);
        Assert.True(inset.arc < open.arc);

        // On a 300 x 300 screen no direction has room for the fan, which is reported as an arc of
        // 0.
        var cramped = RadialHudButtonElement.freeArc(new Vector2(100f, 100f), new Vector2(300f, 300f), 0f, 0f, 0f, 0f);
        Assert.Equal(0f, cramped.arc);
    }

    [Fact]
    public void APointerPastHalfAnOptionsWidthFromItIsOnNoOption()
    {
        var button = bottomMiddle();
        button.onDownAtPosition(new Vector2(960f, 100f));
        button.updatePointer(50f, new Vector2(960f, 300f));
        now += 0.3;
        button.updateRadialButton(0.1f);
        float step = button.optionElements[2].renderedAnglularSize;
        // The last option is centred one step from up and reaches half a step further: 68.571 +
        // 34.286 = 102.857 degrees, the edge of the free arc.
        float outerEdge = step + step / 2f;

        // Just past the last option's outer edge there is none; just inside it, that option.
        Assert.Null(RadialHudButtonElement.bestOption(button.optionElements, 200f * RadialHudButtonElement.clockwiseFromUp(outerEdge + 0.01f), 60f));
        Assert.Same(button.optionElements[2], RadialHudButtonElement.bestOption(button.optionElements, 200f * RadialHudButtonElement.clockwiseFromUp(outerEdge - 1f), 60f));
        // The direction is that of option b, but a length of 59 is under the minimum of 60, so
        // distance alone rules it out.
        Assert.Null(RadialHudButtonElement.bestOption(button.optionElements, 59f * Vector2.UnitY, 60f));
    }
}
