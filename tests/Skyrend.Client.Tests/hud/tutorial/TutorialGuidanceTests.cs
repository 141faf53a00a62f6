using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The guidance a mission drives over the HUD: the ghost thumb and its ping, the tooltips and the two arrows, on a 1280 × 720 screen.</summary>
public sealed class TutorialGuidanceTests : SharedSimulationTestBase
{
    readonly SkyrendNativeClientRealtimeSimulation built;
    readonly VehicleHudElement vehicleHud;
    HudElement hud => built.hudElement!;
    TutorialGhostElement ghost => hud.tutorialGhostElement;

    public TutorialGuidanceTests()
    {
        (built, vehicleHud) = HudFixtures.startWithVehicleHudLookingDownZ(client(), bridge);
    }

    /// <summary>Places a control at a rectangle in screen pixels.</summary>
    void place(UiElementId id, float x, float y, float width, float height) =>
        vehicleHud.placeAtScreenRect(id, new Rect(x, y, width, height));

    static float zDegrees(Quaternion rotation) => 2f * MathF.Atan2(rotation.Z, rotation.W) * (180f / MathF.PI);

    static void near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    static TutorialGhostElement.ThumbTarget at(float x, float y) => new(new Vector2(x, y));

    // ----- ghost thumb -----

    [Theory]
    // One 1.55 s loop without fade-in: a linear 1 s slide, 0.3 s fade-out, 0.25 s pause.
    [InlineData(true, null, 0.5f / 1.55f, 1f, 200f, 1f)]
    [InlineData(true, null, 1.15f / 1.55f, 0.75f, 300f, 1.1f)]
    [InlineData(true, null, 1.45f / 1.55f, 0f, float.NaN, 1f)]
    // A 2 s slide after the 0.3 s fade-in: a 2.85 s loop. Half-way through the fade-in: alpha √0.5, scale 1.2 at the start.
    [InlineData(false, 2f, 0.15f / 2.85f, 0.70710677f, 100f, 1.2f)]
    // A quarter into the eased slide: 4 × 0.25³ = 0.0625 of the 200 pixels.
    [InlineData(false, 2f, 0.8f / 2.85f, 1f, 112.5f, 1f)]
    public void TheDragLoopRunsThroughItsPhases(bool disableFadeIn, float? duration, float p, float alpha, float x, float scale)
    {
        ghost.drag(at(100f, 100f), at(300f, 100f), null, duration, disableFadeIn, false);
        var (a, position, c) = ghost.phase(p, 1f);
        Assert.Equal(alpha, a, 4);
        Assert.Equal(scale, c, 4);
        if (float.IsNaN(x)) Assert.Null(position);
        else near(new Vector2(x, 100f), position!.Value);
        Assert.Equal(disableFadeIn ? 1.55f : 2.85f, ghost.animationDuration, 4);
    }

    [Fact]
    public void TheSameDragKeepsItsLoopAndANewTargetRestartsIt()
    {
        ghost.drag(at(100f, 100f), at(300f, 100f), null, null, false, false);
        Assert.Equal(("100,100:300,100", false, ThumbAnimationType.Drag), (ghost.key, ghost.hidden, ghost.animationType));
        // A start left of the middle mirrors the thumb.
        Assert.Equal(-1f, ghost.leftOrRightScaleFactor.X);
        ghost.update(0.5f);
        float running = ghost.animationPercent;
        Assert.Equal(0.5f / 1.85f, running, 5);

        // The same key only moves the points.
        ghost.drag(at(100f, 100f), at(300f, 100f), null, null, false, false);
        Assert.Equal(running, ghost.animationPercent);
        ghost.drag(at(900f, 100f), at(300f, 100f), "kept", null, false, false);
        Assert.Equal((0f, "kept", 1f), (ghost.animationPercent, ghost.key, ghost.leftOrRightScaleFactor.X));

        // The drag's end placed at the control's centre; a control the HUD cannot place hides the thumb and forgets the key.
        place(UiElementId.FireGuns, 1000f, 100f, 100f, 50f);
        ghost.drag(at(900f, 100f), new TutorialGhostElement.ThumbTarget(UiElementId.FireGuns), null, null, false, false);
        near(new Vector2(1050f, 125f), ghost.dragTargetScreenPoint);
        Assert.Equal("900,100:FireGuns", ghost.key);
        ghost.drag(at(900f, 100f), new TutorialGhostElement.ThumbTarget(UiElementId.Reload), null, null, false, true);
        Assert.Equal((true, (string?)null, true), (ghost.hidden, ghost.key, ghost.isInteractingWithTouchpad()));
    }

    [Fact]
    public void TapsAndHoldsRingTheControlAndANewKeyRestartsTheRings()
    {
        place(UiElementId.Afterburner, 100f, 200f, 40f, 20f);
        var ping = ghost.pingAttractAnimationElement;
        ghost.tapOrHoldOnUiElement(UiElementId.Afterburner, false);
        Assert.Equal(("Afterburner-tap", true, true), (ghost.key, ping.shouldShowPing, ghost.hidden));
        ghost.update(0.5f);
        // The rings sit on the control's centre at 1.25 times its size.
        near(new Vector2(120f, 210f), ping.container.rect.anchoredPosition);
        near(new Vector2(50f, 25f), ping.container.rect.sizeDelta);
        ghost.tapOrHoldOnUiElement(UiElementId.Afterburner, false);
        Assert.Equal(0.5f, ping.animationTime);
        ghost.tapOrHoldOnUiElement(UiElementId.Afterburner, true);
        Assert.Equal(("Afterburner-hold", 0f), (ghost.key, ping.animationTime));

        // An id the HUD cannot place forgets the key and leaves the ping as it was.
        ping.shouldShowPing = false;
        ghost.tapOrHoldOnUiElement(UiElementId.Reload, false);
        Assert.Equal(((string?)null, false), (ghost.key, ping.shouldShowPing));
        near(new Vector2(120f, 210f), ping.targetScreenSpaceRect.center);
    }

    [Fact]
    public void APingStaysHalfASecondAfterItsOwnerStopsAskingForIt()
    {
        var ping = ghost.pingAttractAnimationElement;
        ping.shouldShowPing = true;
        ping.update(0.5f);
        Assert.Equal((1f, false), (ping.fadeInPercent, ping.hidden));
        ping.shouldShowPing = false;
        ping.update(0.25f);
        Assert.False(ping.hidden);
        ping.update(0.25f);
        Assert.True(ping.hidden);
    }

    [Theory]
    // In the first cycle the rings shrink from 4 times the control's size: d = 0.5 at 0.4 s gives 2.5.
    [InlineData(0.4f, 0, 2.5f, 1f)]
    // Ring 2 starts 0.5 s after the reset; before that it rests at 4 times its size, unseen.
    [InlineData(0.4f, 2, 4f, 0f)]
    [InlineData(1.0f, 0, 1f, 0f)]
    // Later cycles grow from 0.6: at 2.2 s, d = 1 + 4 × (0.875 − 1)³ = 0.9921875.
    [InlineData(2.2f, 0, 0.996875f, 0.015625f)]
    public void PingRingsScaleAndFadeOverTheirCycle(float time, int ring, float scale, float alpha)
    {
        var (s, a) = PingAttractAnimationElement.ringPulse(time, ring);
        Assert.Equal(scale, s, 4);
        Assert.Equal(alpha, a, 4);
    }

    [Fact]
    public void AThumbTargetOfNoOrTwoKindsIsRefused()
    {
        foreach (var target in new TutorialGhostElement.ThumbTarget[] { new(), new(UiElementId.Chat, null, null, Vector2.One) })
        {
            var error = Assert.Throws<InvalidOperationException>(() => target.resolveScreenPosition(hud));
            Assert.Equal("Attempt to resolve a thumb target, but more than one target type has been supplied.  There can be only one.", error.Message);
        }

        // Canned messages and weapons are never placed.
        Assert.Null(new TutorialGhostElement.ThumbTarget(cannedMessageType: "hello").resolveScreenPosition(hud));
    }

    // ----- tooltips -----

    TooltipElement tooltip(string? uiElementId, float width = 100f, string configId = "arrow-label-afterburner") =>
        new(hud, built.configContext, hud.aboveScrimCanvasElement, hud.aboveScrimCanvasElement,
            new MissionTooltipEntry { tooltipId = "t", targetUiElementId = uiElementId, configId = configId, width = width });

    [Fact]
    public void ATooltipGrowsInOverHalfASecondAtItsAnchorAndFadesWithTheHud()
    {
        place(UiElementId.Afterburner, 100f, 200f, 40f, 20f);
        var element = tooltip("Afterburner");
        hud.showAnimationPercent = 1f;
        Assert.False(element.update(0.25f, true));
        // Half-way: eased 0.5, so 0.6 + 0.4 × 0.5; the bubble's bottom centre on the top centre of the control.
        Assert.Equal((0.5f, new Vector3(0.8f, 0.8f, 0.8f)), (element.animationPercent, element.container.rect.localScale));
        near(new Vector2(120f, 220f), element.container.rect.anchoredPosition);
        hud.showAnimationPercent = 0.5f;
        element.update(0.25f, true);
        Assert.Equal((1f, 0.25f), (element.animationPercent, element.canvasGroup.alpha));

        // Gone from the list: it fades out over half a second at its place, then reports itself finished.
        Assert.False(element.update(0.25f, false));
        Assert.True(element.update(0.25f, false));
    }

    [Theory]
    [InlineData(0.5f, 1f, 120f, 220f)]
    [InlineData(0.5f, 0.5f, 120f, 210f)]
    [InlineData(0f, 0f, 100f, 200f)]
    public void TheBubbleSitsAtTheAnchorPointOfTheTargetsRectangle(float anchorX, float anchorY, float x, float y) =>
        Assert.Equal(new Vector2(x, y), TooltipElement.placement(new Rect(100f, 200f, 40f, 20f), new Vector2(anchorX, anchorY)));

    [Theory]
    [InlineData(-90f, 360f, 1f, true)]
    [InlineData(-110f, 360f, 1f, false)]
    [InlineData(1370f, 360f, 1f, true)]
    [InlineData(640f, 360f, -1f, false)]
    public void AnAircraftCountsAsFoundUpTo100PixelsOffScreen(float x, float y, float depth, bool found)
    {
        Rect? rect = TooltipElement.vehicleRect(new Vector3(x, y, depth), 1280f, 720f, 2f);
        Assert.Equal(found, rect.HasValue);
        if (rect is { } r) Assert.Equal(new Rect((x - 50f) / 2f, (y - 50f) / 2f, 50f, 50f), r);
    }

    [Fact]
    public void ATooltipWithoutATargetWaitsUnseenUntilItsEntryGoes()
    {
        var element = tooltip(null, width: 0f);
        // Width 0: an 87-unit ring and a 4.758 × 87 shadow.
        Assert.Equal(new Vector2(87f, 87f), element.focusRing.rect.sizeDelta);
        Assert.Equal(413.946f, element.focusRingShadow.rect.sizeDelta.X, 3);
        Assert.False(element.update(0.1f, true));
        Assert.False(element.update(0.1f, true));
        Assert.True(element.hidden);
        Assert.True(element.update(0.1f, false));

        // A name that is no HUD element, or a label config that does not exist, is treated as no target instead of failing the frame.
        place(UiElementId.Afterburner, 100f, 200f, 40f, 20f);
        foreach (var unplaced in new[] { tooltip("NoSuchElement"), tooltip("Afterburner", configId: "no-such-label") })
        {
            Assert.False(unplaced.update(0.1f, true));
            Assert.True(unplaced.hidden);
        }

        tooltip("Afterburner");
        Assert.Contains("Hold the afterburner to speed up", SceneDump.dumpAll(), StringComparison.Ordinal);
    }

    // ----- bouncing arrow -----

    [Theory]
    [InlineData(180f, TextAnchor.MiddleCenter, 0.5f, 0.5f, 120f, 220f)]
    [InlineData(90f, TextAnchor.MiddleLeft, 0f, 0.5f, 140f, 210f)]
    [InlineData(45f, TextAnchor.MiddleLeft, 0f, 0.5f, 140f, 210f)]
    [InlineData(0f, TextAnchor.MiddleCenter, 0.5f, 1f, 120f, 200f)]
    [InlineData(-90f, TextAnchor.MiddleRight, 1f, 0.5f, 100f, 210f)]
    [InlineData(331f, TextAnchor.MiddleCenter, 0.5f, 1f, 120f, 200f)]
    public void TheArrowsRotationPicksTheCaptionSideAndTheEdgeItFaces(float theta, TextAnchor alignment, float pivotX, float pivotY, float edgeX, float edgeY)
    {
        var (a, pivot, edge) = BouncingArrowElement.captionSide(theta, new Rect(100f, 200f, 40f, 20f));
        Assert.Equal((alignment, new Vector2(pivotX, pivotY), new Vector2(edgeX, edgeY)), (a, pivot, edge));
    }

    [Theory]
    // A control in the lower middle: the arrow stands above it pointing down, bounced 0.5 × 128 / 3 upward at the start.
    [InlineData(620f, 45f, 0f, 180f, 640f, 90f + 64f / 3f)]
    [InlineData(620f, 45f, 1f, 180f, 640f, 135f + 64f / 3f)]
    // A control on the left edge: the arrow lies to its right.
    [InlineData(0f, 315f, 0f, 90f, 20f + 64f / 3f, 360f)]
    public void TheArrowPointsAtTheControlFromTheScreensCentre(float x, float y, float edgeFactor, float theta, float arrowX, float arrowY)
    {
        place(UiElementId.FireGuns, x, y, 40f, 90f);
        var arrow = hud.bouncingArrowElement;
        arrow.pointAtUiElement(UiElementId.FireGuns, null, null, null, "Switch", edgeFactor);
        Assert.False(arrow.hidden);
        Assert.Equal(theta, zDegrees(arrow.transform.localRotation), 3);
        near(new Vector2(arrowX, arrowY), arrow.transform.anchoredPosition);
        Assert.Equal(0.75f, arrow.transform.localScale.X, 4);
        Assert.Equal("Switch", arrow.label.text);

        // Past a quarter turn of the bounce it rests at its point at half size, faded nearly out.
        arrow.update(0.8f);
        Assert.Equal(0.5f, arrow.transform.localScale.X);
        Assert.Equal(1f - (MathF.Cos(3.2f) + 1f) / 2f, arrow.image.color.a, 4);
        Assert.Equal(0.8f, arrow.time, 4);
    }

    [Fact]
    public void TheArrowRetargetsOnlyWhenTheRequestChanges()
    {
        place(UiElementId.FireGuns, 620f, 45f, 40f, 90f);
        var arrow = hud.bouncingArrowElement;
        arrow.pointAtUiElement(UiElementId.FireGuns, 45f, null, null, null, 0f);
        Assert.Equal(45f, zDegrees(arrow.transform.localRotation), 3);
        Assert.Equal(TextAnchor.MiddleLeft, arrow.label.alignment);
        arrow.update(0.5f);
        float time = arrow.time;

        // The same request, or one differing only in its edge factor, keeps the bounce; a smaller override re-targets.
        arrow.pointAtUiElement(UiElementId.FireGuns, 45f, null, null, null, 1f);
        Assert.Equal((time, 0f), (arrow.time, arrow.prevArrowEdgeFactor));
        arrow.pointAtUiElement(UiElementId.FireGuns, 30f, null, null, null, 0f);
        Assert.Equal(30f, arrow.prevRotationOverride);

        // A control the HUD cannot place leaves the arrow as it was; a reset hides it at its next update.
        arrow.pointAtUiElement(UiElementId.Reload, null, null, null, null, 0f);
        Assert.Equal(UiElementId.FireGuns, arrow.prevUiElementId);
        arrow.reset();
        arrow.update(0.1f);
        Assert.True(arrow.hidden);
    }

    // ----- world arrow -----

    [Theory]
    [InlineData(640f, 360f, 0f)]
    [InlineData(1280f, 360f, -90f)]
    [InlineData(0f, 360f, 90f)]
    [InlineData(640f, 0f, 180f)]
    // The lower-left corner: atan2(−360, −640) = −150.6422°, less 90, is −240.6422°, that is 119.3578°.
    [InlineData(0f, 0f, 119.3578f)]
    public void AtTheEdgeTheWorldArrowTurnsOutward(float x, float y, float degrees)
    {
        float actual = zDegrees(WorldArrowPointer.edgeRotation(new Vector2(x, y), 1280f, 720f));
        Assert.Equal(0.0, Math.Abs(Math.IEEERemainder(degrees - actual, 360.0)), 3);
    }

    [Fact]
    public void TheWorldArrowStandsUnderAPlaceInViewAndIsHeldAtTheEdgeBehind()
    {
        var pointer = hud.worldArrowPointer;
        pointer.setWorldArrowTarget(new WorldArrowPointer.WorldArrowTarget(worldSimulationLocation: new Vector3(0f, 0f, 100f)));
        pointer.update(0.1f);
        Assert.False(pointer.container.hidden);
        near(new Vector2(640f, 360f), pointer.containerTransform.anchoredPosition);
        Assert.Equal(Quaternion.Identity, pointer.containerTransform.localRotation);

        pointer.setWorldArrowTarget(new WorldArrowPointer.WorldArrowTarget(worldSimulationLocation: new Vector3(30f, 0f, -100f)));
        pointer.update(0.1f);
        Vector2 q = pointer.containerTransform.anchoredPosition;
        Assert.True(q.X is 0f or 1280f, q.ToString());
        Assert.Equal(q.X == 0f ? 90f : -90f, zDegrees(pointer.containerTransform.localRotation), 3);

        // A vehicle the client does not know hides the arrow.
        pointer.setWorldArrowTarget(new WorldArrowPointer.WorldArrowTarget(vehicleId: 999));
        pointer.update(0.1f);
        Assert.True(pointer.container.hidden);
    }

    [Fact]
    public void AWorldArrowTargetOfNoOrTwoKindsIsRefused()
    {
        foreach (var target in new WorldArrowPointer.WorldArrowTarget[] { new(), new(vehicleId: 1, waypointId: "w") })
        {
            var error = Assert.Throws<InvalidOperationException>(() => target.resolveSceneLocation(built));
            Assert.Equal("Attempt to resolve a world arrow target, but more than one target type has been supplied.  There can be only one.", error.Message);
        }
    }
}
