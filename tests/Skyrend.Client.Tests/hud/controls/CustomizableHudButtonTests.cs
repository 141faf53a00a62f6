/*
 * Feeds scripted pointer events, layouts and time steps to the shared HUD button and to the
 * highlight rings, then checks what comes out. RecordingButton turns callbacks and hooks into
 * entries of one list, so the press tests compare the order of entries as well as their presence.
 * The ring tests check the static pulse function first, then the element that multiplies it by its
 * own fade. Elements hang under one root, made anew for each test and destroyed after it. Settings
 * are process-wide, so the class shares a test collection, whose tests do not run in parallel with
 * one another.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The button base: one press per set of fingers, its callbacks and hooks, its layout and pressed tint, and the highlight rings.</summary>
[Collection("Process-wide state")]
public sealed class CustomizableHudButtonTests : HudButtonTestBase
{
    /// <summary>Writes every callback and hook it runs into one log.</summary>
    sealed class RecordingButton : CustomizableHudButtonElement
    {
        public readonly List<string> log;

        /// <summary>
        /// The lambdas capture the parameter, not the field, because the field is still unset while
        /// the base constructor runs. A false flag passes null instead of an empty callback; that
        /// difference is what sends a release or a cancel down another branch in the table of
        /// presses.
        /// </summary>
        public RecordingButton(Element parent, List<string> log, bool upCallback, bool cancelCallback, bool background = false)
            : base("probe", parent, null, new ButtonCallbacks(() => log.Add("downCallback"), upCallback ? () => log.Add("upCallback") : null,
                cancelCallback ? () => log.Add("cancelCallback") : null), null, 2.5f, background, null)
        {
            this.log = log;
        }

        protected override void onDown(InputPointer pointer) => log.Add("down " + pointer.id);

        protected override void onUp(InputPointer pointer) => log.Add("up " + pointer.id);

        protected override void onPointerUpdated(InputPointer pointer) => log.Add("updated " + pointer.id);
    }

    readonly Element root;

    // The base resets the scene first, so the root is made after it.
    public CustomizableHudButtonTests() => root = new RectElement("buttons", null);

    public override void Dispose()
    {
        // Teardown runs in the reverse order of construction: the root was made after the base set
        // the scene up, so it goes before the base cleans up.
        root.destroy();
        base.Dispose();
    }

    /// <summary>
    /// Each row holds its name, whether the up and cancel callbacks exist, the events and the
    /// expected log. The log also fixes the order: a callback runs before its hook on the way down
    /// and on the way up. The id in a hook entry tells which finger caused it, so with two fingers
    /// the press opens with "down 1" and closes with "up 2".
    /// </summary>
    public static TheoryData<string, bool, bool, (int id, InputPointerPhase phase)[], string[]> presses => new()
    {
        { "two fingers make one press, ended by the last to leave", false, false,
            [(1, InputPointerPhase.Began), (2, InputPointerPhase.Began), (2, InputPointerPhase.Updated), (1, InputPointerPhase.Ended), (2, InputPointerPhase.Ended)],
            ["downCallback", "down 1", "updated 2", "up 2"] },
        { "a cancel without callbacks ends the press as a release", false, false, [(1, InputPointerPhase.Began), (1, InputPointerPhase.Canceled)],
            ["downCallback", "down 1", "up 1"] },
        { "a cancel runs the cancel callback first", true, true, [(1, InputPointerPhase.Began), (1, InputPointerPhase.Canceled)],
            ["downCallback", "down 1", "cancelCallback", "up 1"] },
        { "a release with only the cancel callback runs it", false, true, [(1, InputPointerPhase.Began), (1, InputPointerPhase.Ended)],
            ["downCallback", "down 1", "cancelCallback", "up 1"] },
        { "a release prefers the up callback", true, true, [(1, InputPointerPhase.Began), (1, InputPointerPhase.Ended)],
            ["downCallback", "down 1", "upCallback", "up 1"] },
        { "updates after every finger left are ignored", false, false,
            [(1, InputPointerPhase.Began), (1, InputPointerPhase.Ended), (1, InputPointerPhase.Updated), (3, InputPointerPhase.Ended)],
            ["downCallback", "down 1", "up 1"] },
        { "an end of a finger never down changes nothing", false, false, [(4, InputPointerPhase.Ended), (4, InputPointerPhase.Canceled)], [] },
    };

    [Theory]
    [MemberData(nameof(presses))]
    public void FingersTurnIntoOneDownAndOneUpPerPress(string what, bool upCallback, bool cancelCallback, (int id, InputPointerPhase phase)[] events, string[] expected)
    {
        var log = new List<string>();
        var button = new RecordingButton(root, log, upCallback, cancelCallback);

        foreach (var (id, phase) in events) button.handleInputPointer(pointer(id, phase));

        // Comparing the whole sequence makes a surplus or misplaced entry fail too. Assert.True
        // prints no difference by itself, so the message carries the row's name and the actual
        // log.
        Assert.True(expected.SequenceEqual(log), what + ": " + string.Join(", ", log));
        Assert.False(button.isPressed);
    }

    [Fact]
    public void ADestroyedButtonIgnoresTheRestOfItsPress()
    {
        var log = new List<string>();
        var button = new RecordingButton(root, log, true, true);
        button.handleInputPointer(pointer(1, InputPointerPhase.Began));

        // Destroying in mid-press must not count as a release: no up or cancel callback runs,
        // although both exist here and finger 1 is still down.
        button.destroy();
        button.handleInputPointer(pointer(1, InputPointerPhase.Updated));
        button.handleInputPointer(pointer(1, InputPointerPhase.Ended));
        // Called directly as well, so that handleUp has to hold back by itself and not just when
        // reached through handleInputPointer.
        button.handleUp(pointer(1, InputPointerPhase.Ended));

        Assert.Equal(["downCallback", "down 1"], log);
    }

    /// <summary>
    /// Flipping turns the anchor into 1 - 0.2 = 0.8 and the offset into -50, both on X alone. A
    /// null width falls back to the diameter of 100, while a given width of 300 leaves the height
    /// at 100.
    /// </summary>
    public static TheoryData<bool, float?, (float anchorX, float positionX, float width)> layouts => new()
    {
        // Settings: anchor (0.2, 0.1), offset (50, 30), diameter 100, pivot (0.25, 0.5).
        { false, null, (0.2f, 50f, 100f) },
        { true, null, (0.8f, -50f, 100f) },
        { false, 300f, (0.2f, 50f, 300f) },
        { true, 300f, (0.8f, -50f, 300f) },
    };

    [Theory]
    [MemberData(nameof(layouts))]
    public void AFlippedHudMirrorsAnchorAndOffsetButKeepsThePivot(bool flip, float? width, (float anchorX, float positionX, float width) expected)
    {
        // Set before applyLayout, which takes both the mirroring and the opacity from the current
        // settings.
        SkyrendClientSettings.current.flipHudControls = flip;
        SkyrendClientSettings.current.hudControlsAlpha = 0.7f;
        var button = new RecordingButton(root, new List<string>(), false, false, background: true);
        var settings = new CustomizableHudButtonSettings { anchorX = 0.2f, anchorY = 0.1f, positionX = 50f, positionY = 30f, pivotX = 0.25f, width = width };

        button.applyLayout(settings, true);

        RectTransform rect = button.container.rect;
        Assert.Equal((new Vector2(expected.anchorX, 0.1f), new Vector2(expected.anchorX, 0.1f)), (rect.anchorMin, rect.anchorMax));
        Assert.Equal(new Vector2(expected.positionX, 30f), rect.anchoredPosition);
        Assert.Equal(new Vector2(expected.width, 100f), rect.sizeDelta);
        Assert.Equal(new Vector2(0.25f, 0.5f), rect.pivot);
        Assert.Equal(0.7f, button.canvasGroup.alpha);
        Assert.Same(settings, button.currentSettings);

        // Without leave to invert the button stays where the settings put it.
        button.applyLayout(settings, false);
        // The flip setting still holds the row's value here, so in the flipped rows the false
        // argument alone has to bring the anchor back from 0.8 to 0.2.
        Assert.Equal(0.2f, rect.anchorMin.X);
    }

    [Fact]
    public void TheBackgroundDarkensWhilePressedAndAButtonWithoutOneIsLeftAlone()
    {
        var pressed = new RecordingButton(root, new List<string>(), false, false, background: true);
        var bare = new RecordingButton(root, new List<string>(), false, false);

        pressed.handleInputPointer(pointer(1, InputPointerPhase.Began));
        // The colour is read after a baseUpdate in both states, as a frame would show it.
        pressed.baseUpdate();
        Assert.Equal(HudGlobals.activeControlBackgroundColor, pressed.background!.color);
        pressed.handleInputPointer(pointer(1, InputPointerPhase.Ended));
        pressed.baseUpdate();
        Assert.Equal(HudGlobals.controlBackgroundColor, pressed.background.color);

        // This button was built without a background, so the update has to cope with null instead
        // of tinting it.
        bare.baseUpdate();
        Assert.Null(bare.background);
        Assert.Equal("CustomizableHudButtonElement:probe", bare.container.name);
    }

    /// <summary>
    /// Scale follows 0.6 + 0.4e, for example 0.6 + 0.4 x 0.9375 = 0.975. Alpha rises as 4e early in
    /// the pulse (4 x 0.0078125 = 0.03125) and falls as 2 - 2e in the second half. In the ring 1
    /// row the remainder is 0.1 - 0.25 = -0.15, since % keeps the sign of its left operand.
    /// </summary>
    public static TheoryData<float, int, float, float> pulses => new()
    {
        // time, ring -> scale, pulse alpha. t = ((time - 0.25 ring) mod 1.5) / 0.8, eased cubically.
        { 0.1f, 0, 0.603125f, 0.03125f },   // t 0.125: e = 4 t^3 = 0.0078125
        { 0.4f, 0, 0.8f, 1f },              // t 0.5: e 0.5
        { 0.6f, 0, 0.975f, 0.125f },        // t 0.75: e = 1 - 0.25 x 0.25 = 0.9375, alpha 2 - 2e
        { 1.0f, 0, 1f, 0f },                // t past 1: the ring has faded
        { 1.6f, 0, 0.603125f, 0.03125f },   // the cycle repeats every 1.5 s
        { 0.1f, 1, 0.6f, 0f },              // ring 1 starts 0.25 s later: a negative remainder stays at rest
        { 0.65f, 2, 0.610546875f, 0.10546875f }, // ring 2, 0.15 s into its pulse: t 0.1875, e = 4 t^3 = 0.0263671875
    };

    [Theory]
    [MemberData(nameof(pulses))]
    public void HighlightRingsGrowAndFadeOnTheirOwnSchedule(float time, int ring, float scale, float alpha)
    {
        var (shownScale, shownAlpha) = ControlHighlightElement.ringPulse(time, ring);

        Assert.Equal(scale, shownScale, 1e-5f);
        Assert.Equal(alpha, shownAlpha, 1e-5f);
    }

    [Fact]
    public void TheHighlightFadesInOverHalfASecondAndHidesOnceFadedOut()
    {
        var highlight = new ControlHighlightElement(root, 0f) { shouldShowPing = true };

        // A tenth of a second out of the half-second fade gives 0.1 / 0.5 = 0.2.
        highlight.update(0.1f);
        Assert.False(highlight.hidden);
        Assert.Equal(0.2f, highlight.fadeInPercent, 5);
        // Ring 0 at 0.1 s: pulse alpha 0.03125, times the fade 0.2.
        Assert.Equal(0.00625f, highlight.ringElements[0].color.a, 5);

        highlight.shouldShowPing = false;
        // The fade-out gets the same 0.1 s in two steps: after the first some of the 0.2 must be
        // left and the rings still show, after the second nothing is left and they hide.
        highlight.update(0.05f);
        Assert.False(highlight.hidden);
        highlight.update(0.05f);
        Assert.True(highlight.hidden);
    }
}
