/*
 * Checks how an InputElement turns touches and mouse button 0 into pointers and who receives them:
 * the UI, the capture callback or the gesture recognizers. The constructor builds a small UI scene
 * and an element whose callback defers to `capture` and logs to `captured`, while a raw recognizer
 * logs every list it gets to `seen`. Tests script input through `frame` or `mouseFrame`, which set
 * the input, run the engine frame and then update the element, in that order. The clock and the
 * screen size are process-wide, so the class sits in the shared collection.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests;

/// <summary>The input element behind a real event system, with a 200 x 200 UI button at (100, 100).</summary>
[Collection("Process-wide state")]
public sealed class InputElementTests : ElementsTestBase
{
    /// <summary>
    /// The time source closes over this field, so a test moves the clock by changing it.
    /// </summary>
    double now = 10.0;
    readonly List<InputPointer> captured = new();
    readonly List<List<InputPointer>> seen = new();
    readonly InputElement element;
    /// <summary>
    /// The element's callback reads this field on each call, so a test can replace it after the
    /// constructor has built the element.
    /// </summary>
    Func<InputPointer, bool> capture = _ => false;

    public InputElementTests()
    {
        Time.realtimeSource = () => now;
        Screen.setSize(800, 600);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new GameObject("canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var button = new GameObject("button", typeof(RectTransform));
        var rect = (RectTransform)button.transform;
        rect.SetParent(canvasObject.transform, false);
        rect.pivot = Vector2.Zero;
        // The button covers 100 to 300 on both axes: (150, 150) is on it, while (450, 150) and
        // (500, 400) are off it.
        rect.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        button.AddComponent<Image>();

        element = new InputElement(null, pointer =>
        {
            bool claims = capture(pointer);
            // Recorded whatever the verdict, so `captured` holds each pointer that was offered and
            // not just the claimed ones.
            captured.Add(pointer);
            return claims;
        });
        // One list is stored per recognizer call, and an update without pointers stores an empty
        // one, which matters when indexing `seen`.
        element.addGestureRecognizer(new RawPointersGestureRecognizer(seen.Add));
    }

    static Touch touch(int finger, TouchPhase phase, float x, float y, float dx = 0f, float pressure = 1f) =>
        new() { fingerId = finger, phase = phase, position = new Vector2(x, y), deltaPosition = new Vector2(dx, 0f), pressure = pressure };

    /// <summary>One frame with these touches down, then the element's update.</summary>
    void frame(params Touch[] touches)
    {
        // The new set replaces the last one, so a call without arguments is a frame with no finger
        // down.
        Input.setTouches(touches);
        frames();
        element.update(1f / 60f);
    }

    void mouseFrame(float x, float y, bool held, bool update = true)
    {
        Input.setMousePosition(new Vector2(x, y));
        Input.setMouseButtonState(0, held);
        frames();
        // Without the update the engine still sees this input but the element misses it, which is
        // how a test hides a release.
        if (update) element.update(1f / 60f);
    }

    /// <summary>
    /// Flattens the lists in call order to entries such as "2:Began"; empty lists add nothing.
    /// </summary>
    List<string> seenPhases() => seen.SelectMany(list => list).Select(pointer => pointer.id + ":" + pointer.phase).ToList();

    [Fact]
    public void ATouchThatBeginsOnTheUiNeverReachesTheRecognizers()
    {
        frame(touch(1, TouchPhase.Began, 150, 150), touch(2, TouchPhase.Began, 500, 400));
        // Touch 1 is now at x = 450, past the button's edge at 300, yet it must stay hidden
        // because its start decides.
        frame(touch(1, TouchPhase.Moved, 450, 150, dx: 300), touch(2, TouchPhase.Moved, 510, 400, dx: 10));
        frame(touch(1, TouchPhase.Ended, 450, 150), touch(2, TouchPhase.Ended, 510, 400));

        Assert.Equal(["2:Began", "2:Updated", "2:Ended"], seenPhases());
        Assert.DoesNotContain(captured, pointer => pointer.id == 1);
        // The down position stays at the start (500, 400) although the touch has moved on to x =
        // 510.
        Assert.All(seen.SelectMany(list => list), pointer => Assert.Equal(new Vector2(500, 400), pointer.downPosition));
    }

    [Fact]
    public void ATouchClaimedAtItsStartGoesOnlyToTheCaptureCallbackUntilItEnds()
    {
        capture = pointer => pointer.id == 3;

        frame(touch(3, TouchPhase.Began, 600, 100), touch(4, TouchPhase.Began, 700, 100));
        frame(touch(3, TouchPhase.Stationary, 600, 100), touch(4, TouchPhase.Moved, 710, 100));
        frame(touch(3, TouchPhase.Ended, 600, 100), touch(4, TouchPhase.Canceled, 710, 100));

        // Pointer 4 is offered once, at its start, and not again after the refusal; pointer 3
        // comes back for each later phase. Stationary and Moved both arrive as Updated.
        Assert.Equal(["3:Began", "4:Began", "3:Updated", "3:Ended"], captured.Select(pointer => pointer.id + ":" + pointer.phase));
        Assert.Equal(["4:Began", "4:Updated", "4:Canceled"], seenPhases());
    }

    [Fact]
    public void ATouchNeverSeenBeginningIsNotTracked()
    {
        // The position is off the UI, so only the missing Began can keep this touch out.
        frame(touch(5, TouchPhase.Moved, 600, 100));
        frame(touch(5, TouchPhase.Ended, 600, 100));

        Assert.Empty(seenPhases());
    }

    [Fact]
    public void TheMousePressIsPointerZeroFromPressToRelease()
    {
        mouseFrame(500, 300, held: false);
        mouseFrame(500, 300, held: true);
        now += 0.3;
        mouseFrame(530, 340, held: true);
        mouseFrame(540, 340, held: false);

        Assert.Equal(["0:Began", "0:Updated", "0:Ended"], seenPhases());
        var moves = seen.SelectMany(list => list).Select(pointer => pointer.deltaPosition).ToList();
        // Each delta is the step from the previous position: (500, 300) to (530, 340) gives (30,
        // 40), then (540, 340) gives (10, 0).
        Assert.Equal([Vector2.Zero, new Vector2(30, 40), new Vector2(10, 0)], moves);
        // `seen[0]` is the empty list of the unpressed frame, so `seen[2]` is the held frame, (30,
        // 40) away from the press, which makes 50.
        Assert.Equal(50f, seen[2][0].distanceFromDown);
        Assert.False(element.isMouseButtonTracked);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMousePressOnTheUiIsNeitherTrackedNorCaptured(bool touchesFromMouse)
    {
        EventSystem.emulateTouchesFromMouse = touchesFromMouse;
        mouseFrame(150, 150, held: false);
        mouseFrame(150, 150, held: true);
        // Dragging off the button while held must not start a pointer either, with or without
        // touch emulation.
        mouseFrame(600, 150, held: true);
        mouseFrame(600, 150, held: false);

        Assert.Empty(seenPhases());
        Assert.Empty(captured);
    }

    [Fact]
    public void AMouseReleaseTheElementDidNotSeeStopsTrackingSilently()
    {
        mouseFrame(500, 300, held: true);
        mouseFrame(500, 300, held: false, update: false);
        // The element's last update saw the button down and this one finds it already up, so the
        // pointer vanishes with neither Ended nor Canceled.
        mouseFrame(520, 300, held: false);

        Assert.Equal(["0:Began"], seenPhases());
        Assert.False(element.isMouseButtonTracked);
    }

    [Fact]
    public void ACapturedMousePressSendsItsReleaseToTheCallback()
    {
        capture = _ => true;

        mouseFrame(500, 300, held: true);
        // Nothing has moved since the press, but a held button still yields an Updated pointer.
        mouseFrame(500, 300, held: true);
        mouseFrame(500, 300, held: false);

        Assert.Equal(["Began", "Updated", "Ended"], captured.Select(pointer => pointer.phase.ToString()));
        Assert.Empty(seenPhases());
        Assert.False(element.isMouseButtonCaptured);
    }

    /// <summary>
    /// The screen is 800 x 600, so y = 600 is the first row outside it and x = -5 lies left of it;
    /// both drop the scroll of 2 to 0.
    /// </summary>
    [Theory]
    [InlineData(400, 300, 2f, 2f)]
    [InlineData(-5, 300, 2f, 0f)]
    [InlineData(400, 600, 2f, 0f)]
    public void TheScrollCountsOnlyWithTheMouseInsideTheScreen(float x, float y, float scroll, float expected)
    {
        Input.addMouseScroll(new Vector2(0f, scroll));
        mouseFrame(x, y, held: false);

        Assert.Equal(expected, element.mouseScrollDeltaY);
    }

    [Fact]
    public void TheHardestPressWinsAndTheFirstOfEquals()
    {
        frame(touch(1, TouchPhase.Began, 500, 400, pressure: 0.5f), touch(2, TouchPhase.Began, 600, 400, pressure: 2f),
            touch(3, TouchPhase.Began, 700, 400, pressure: 2f));

        // Touches 2 and 3 tie at pressure 2, and the earlier one in the list is kept.
        Assert.Equal(2, element.getHighestPressureInputPointerOrNull()!.id);
        frame();
        Assert.Null(element.getHighestPressureInputPointerOrNull());
    }

    [Fact]
    public void RecognizersRunNewestFirstAndNotWithoutAnEventSystem()
    {
        var order = new List<string>();
        var first = new RawPointersGestureRecognizer(_ => order.Add("first"));
        element.addGestureRecognizer(first);
        element.addGestureRecognizer(new RawPointersGestureRecognizer(_ => order.Add("second")));
        frame();
        // The frame had no touches, so this also shows that recognizers run on an empty pointer
        // list.
        Assert.Equal(["second", "first"], order);

        element.removeGestureRecognizer(first);
        // Destroyed at once, so the next frame already finds no event system.
        EngineObject.DestroyImmediate(EventSystem.current!.gameObject);
        order.Clear();
        var kept = element.currentInputPointers;
        frame(touch(1, TouchPhase.Began, 500, 400));

        Assert.Empty(order);
        // The same list object shows that the update left the pointers alone, although a new touch
        // had begun.
        Assert.Same(kept, element.currentInputPointers);
        Assert.Throws<ArgumentNullException>(() => element.addGestureRecognizer(null!));
    }

    [Fact]
    public void DestroyingTheElementDropsItsRecognizers()
    {
        // The recognizer added by the constructor is the one that must disappear.
        element.destroy();

        Assert.Empty(element.gestureRecognizers);
    }
}
