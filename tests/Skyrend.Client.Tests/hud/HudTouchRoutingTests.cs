/*
 * Drives a real HUD root with made-up pointers and checks which button receives them, then checks
 * two static helpers of HudElement on their own. A routing test calls hud() for a started client's
 * HUD, adds probes with button(), and feeds pointer() values to capturePointerCallback. The return
 * value says whether the pointer was taken, and each probe's phase list shows what reached it.
 * Screen size and client settings are process-wide, so the class sits in a named xUnit collection,
 * whose tests do not run in parallel with one another.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>Which touch button a pointer reaches, the edge-clamped screen point and the typewriter text.</summary>
[Collection("Process-wide state")]
public sealed class HudTouchRoutingTests : SharedSimulationTestBase
{
    /// <summary>
    /// Field initialisers run before any constructor body, so this holds the size from before the
    /// constructor sets 1920 x 1080; Dispose puts it back.
    /// </summary>
    readonly (int width, int height) savedScreen = (Screen.width, Screen.height);

    sealed class ProbeButton(HudElement hud, string name, bool throws = false) : CustomizableHudButtonElement(hud, hud.customizableButtonsContainer, name)
    {
        public readonly List<InputPointerPhase> phases = new();

        /// <summary>
        /// Records the phase before throwing, so a faulty probe still shows that the pointer
        /// reached it.
        /// </summary>
        public override void handleInputPointer(InputPointer pointer)
        {
            phases.Add(pointer.phase);
            if (throws) throw new InvalidOperationException("button fault");
        }
    }

    public HudTouchRoutingTests()
    {
        // The expected values depend on this size and a canvas scale of 1: button positions and
        // touch positions are then the same numbers.
        Screen.setSize(1920, 1080);
        SkyrendClientSettings.current.hudCanvasScaleFactor = 1f;
    }

    public override void Dispose()
    {
        Screen.setSize(savedScreen.width, savedScreen.height);
        base.Dispose();
    }

    /// <summary>
    /// hudElement is read only after onStart, and one 0.02 s update runs before the root is handed
    /// to a test.
    /// </summary>
    HudElement hud()
    {
        var built = client();
        built.onStart();
        var root = built.hudElement!;
        root.update(0.02f, 0.02f, 0.02f, false, false, new FrameData());
        return root;
    }

    /// <summary>
    /// Adds the probe to customizableButtons itself, since constructing it does not put it there in
    /// this test. Leave width null for a round button; give it for a box, with diameter as the
    /// height.
    /// </summary>
    static ProbeButton button(HudElement hud, string name, float x, float y, float diameter, float? width = null, bool throws = false)
    {
        var button = new ProbeButton(hud, name, throws);
        button.applyLayout(new CustomizableHudButtonSettings { positionX = x, positionY = y, diameter = diameter, width = width }, false);
        hud.customizableButtons.Add(button);
        // The engine fits the canvases to the screen and places the rectangles when it lays the UI out.
        CanvasUpdate.UpdateLayout();
        return button;
    }

    /// <summary>
    /// downData repeats the current position in every phase, so for Updated or Ended it is not
    /// where the pointer first went down.
    /// </summary>
    static InputPointer pointer(int id, InputPointerPhase phase, float x, float y, bool withinSafeArea = true) => new()
    {
        id = id,
        phase = phase,
        position = new Vector2(x, y),
        downData = new InputPointerDownData { position = new Vector2(x, y), withinSafeArea = withinSafeArea },
    };

    public static TheoryData<float, float, string?> touches => new()
    {
        // Round "big" and "big2" (diameter 100) at x 300 and 450 take touches up to 30 px beyond their edges, so their
        // touch areas overlap between them; round "small" (40) at x 700 only its disc; "wide" (200 x 30) at (300, 700):
        // its half-height is under 20, so only its box.
        { 300f, 300f, "big" },
        { 300f - 79.9f, 300f, "big" },
        { 300f - 80.1f, 300f, null },
        { 376f, 300f, "big2" },
        { 375f, 300f, "big" },
        { 700f + 19.9f, 300f, "small" },
        { 700f + 21f, 300f, null },
        { 350f, 700f + 14.9f, "wide" },
        { 350f, 700f + 15.5f, null },
        { 399.5f, 700f, "wide" },
        { 400.5f, 700f, null },
    };

    /// <summary>
    /// At x 376 the touch is 26 px outside "big" (76 - 50) and 24 px outside "big2" (74 - 50), so
    /// "big2" wins although both are within reach. At 375 both are 25 px away and "big", added
    /// first, is expected. SingleOrDefault also throws if more than one probe was reached, so a
    /// touch delivered twice fails the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(touches))]
    public void ATouchGoesToTheButtonWhoseEdgeIsNearest(float x, float y, string? expected)
    {
        var root = hud();
        var buttons = new[]
        {
            button(root, "big", 300f, 300f, 100f), button(root, "big2", 450f, 300f, 100f), button(root, "small", 700f, 300f, 40f),
            button(root, "wide", 300f, 700f, 30f, 200f),
        };

        bool taken = root.capturePointerCallback(pointer(1, InputPointerPhase.Began, x, y));

        Assert.Equal(expected != null, taken);
        Assert.Equal(expected, buttons.SingleOrDefault(b => b.phases.Count > 0)?.name);
    }

    [Fact]
    public void APointerStaysWithItsButtonUntilItEndsAndAnUnroutedOneStaysUnrouted()
    {
        var root = hud();
        var big = button(root, "big", 300f, 300f, 100f);

        Assert.True(root.capturePointerCallback(pointer(1, InputPointerPhase.Began, 300f, 300f)));
        // Far from the button, yet still taken: after Began the pointer id decides, not the
        // position.
        Assert.True(root.capturePointerCallback(pointer(1, InputPointerPhase.Updated, 1500f, 900f)));
        Assert.True(root.capturePointerCallback(pointer(1, InputPointerPhase.Ended, 1500f, 900f)));
        Assert.Equal([InputPointerPhase.Began, InputPointerPhase.Updated, InputPointerPhase.Ended], big.phases);
        // The capture must be dropped on Ended, or a later pointer with the same id would still be
        // tied to this button.
        Assert.Empty(root.capturingButtonsByPointerById);

        Assert.False(root.capturePointerCallback(pointer(2, InputPointerPhase.Began, 1500f, 900f)));
        // Now over the button, but its Began hit nothing, so moving onto a button must not start a
        // capture. The count of 3 below proves that nothing was delivered.
        Assert.False(root.capturePointerCallback(pointer(2, InputPointerPhase.Updated, 300f, 300f)));
        Assert.False(root.capturePointerCallback(pointer(2, InputPointerPhase.Canceled, 300f, 300f)));
        Assert.Equal(3, big.phases.Count);

        // Went down outside the safe area: ignored for its whole life, on the button or not.
        Assert.False(root.capturePointerCallback(pointer(3, InputPointerPhase.Began, 300f, 300f, withinSafeArea: false)));
        Assert.Equal(3, big.phases.Count);

        // Same spot that was taken at the start; only the button's visibility differs.
        big.hide();
        Assert.False(root.capturePointerCallback(pointer(4, InputPointerPhase.Began, 300f, 300f)));
    }

    /// <summary>
    /// The exception must not escape capturePointerCallback, and the result stays true, so a fault
    /// in one button does not turn its touch into an unrouted one. Exactly one matching error is
    /// allowed, with the button's name ending its first line.
    /// </summary>
    [Fact]
    public void AThrowingButtonIsLoggedAndStillTakesThePointer()
    {
        var root = hud();
        button(root, "faulty", 300f, 300f, 100f, throws: true);

        Assert.True(root.capturePointerCallback(pointer(1, InputPointerPhase.Began, 300f, 300f)));

        var error = Assert.Single(messages(LogType.Error), m => m.StartsWith("Exception while handling input pointer for button: ", StringComparison.Ordinal));
        Assert.StartsWith("Exception while handling input pointer for button: faulty\n", error, StringComparison.Ordinal);
        Assert.Contains("button fault", error, StringComparison.Ordinal);
    }

    public static TheoryData<float, float, float, float, float> clampCases => new()
    {
        // projected x, y, depth -> screen point on a 1920 x 1080 screen
        { 960f, 540f, 10f, 960f, 540f },
        { 2880f, 540f, 10f, 1920f, 540f },
        { 960f, -540f, 10f, 960f, 0f },
        // Straight behind at the centre's mirror: the left edge, at the same height.
        { 960f, 540f, -10f, 0f, 540f },
        // Behind and to the left: mirrored to the right, clamped to the right edge, kept there.
        { -960f, 540f, -10f, 1920f, 540f },
    };

    /// <summary>
    /// For (2880, 540) the offset from the centre (960, 540) is 1920 across; scaling it by 0.5 to
    /// the half-width 960 gives x 1920. For (960, -540) the offset -1080 is halved to -540, giving
    /// y 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(clampCases))]
    public void OffScreenPointsMeetTheEdgeOnTheLineFromTheCentre(float x, float y, float depth, float expectedX, float expectedY)
    {
        Vector2 point = HudElement.clampToScreenEdge(new Vector3(x, y, depth), 1920f, 1080f);

        Assert.Equal(expectedX, point.X, 3);
        Assert.Equal(expectedY, point.Y, 3);
    }

    /// <summary>
    /// Progress 0.5 of ten characters shows five. The hidden part stays in the string, with alpha
    /// 00. Green 0.5 x 255 = 127.5 is expected as 7f, so the fraction is dropped. Exactly one of
    /// progress and charactersToShow must be given, and a count beyond the text's length (3 for
    /// "Hi") throws.
    /// </summary>
    [Fact]
    public void TypewriterTextHidesTheRestInTheTextsColourAtAlphaZero()
    {
        var colour = new Color(1f, 0.5f, 0f, 1f);

        Assert.Equal("Hello<color=#ff7f0000>Pilot</color>", HudElement.getTypewriterTaggedText("HelloPilot", colour, progress: 0.5f));
        Assert.Equal("<color=#ff7f0000>Hi</color>", HudElement.getTypewriterTaggedText("Hi", colour, charactersToShow: 0));
        Assert.Equal("Both a progress amount and a fixed number of characters were supplied to getTypewriterTaggedText.  There can be only one!",
            Assert.Throws<InvalidOperationException>(() => HudElement.getTypewriterTaggedText("Hi", colour, 0.5f, 1)).Message);
        Assert.Equal("getTypewriterTaggedText requires either a [0-1] progress or a number of characters to show",
            Assert.Throws<InvalidOperationException>(() => HudElement.getTypewriterTaggedText("Hi", colour)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => HudElement.getTypewriterTaggedText("Hi", colour, charactersToShow: 3));
    }
}
