/*
 * Drives the event system with simulated mouse and touch input and checks which objects hear which
 * events, and in what order. Box builds an image that can be hit and gives it a Recorder writing
 * to the test's one log, so entries from different objects keep their true order. Input is set
 * first and a frame is then run to turn it into events, one step per frame. Other tests call
 * RaycastAll directly to check the hits themselves.
 */
namespace Engine.Tests.UI.Events;

/// <summary>Writes every event it receives as "object:event" to a shared log.</summary>
public sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// Box replaces this list with the test's own; a Recorder added any other way would write to a
    /// list nobody else sees.
    /// </summary>
    public List<string> log = new();
    /// <summary>
    /// Holds references, not copies, so a test reading an entry later sees the state the event data
    /// has by then.
    /// </summary>
    public readonly List<PointerEventData> data = new();

    void Add(string what, PointerEventData d)
    {
        log.Add(name + ":" + what);
        data.Add(d);
    }

    public void OnPointerEnter(PointerEventData d) => Add("enter", d);
    public void OnPointerExit(PointerEventData d) => Add("exit", d);
    public void OnPointerDown(PointerEventData d) => Add("down", d);
    public void OnPointerUp(PointerEventData d) => Add("up", d);
    /// <summary>
    /// The click count is part of the entry, so a second quick click reads "click2".
    /// </summary>
    public void OnPointerClick(PointerEventData d) => Add("click" + d.clickCount, d);
    public void OnInitializePotentialDrag(PointerEventData d) => Add("potential", d);
    public void OnBeginDrag(PointerEventData d) => Add($"begin@{d.position.X}", d);
    /// <summary>
    /// The delta is the movement since the pointer's last position, not since the press.
    /// </summary>
    public void OnDrag(PointerEventData d) => Add($"drag+{d.delta.X}", d);
    public void OnEndDrag(PointerEventData d) => Add("end", d);
    public void OnDrop(PointerEventData d) => Add("drop", d);
    public void OnScroll(PointerEventData d) => Add($"scroll{d.scrollDelta.Y}", d);
}

public class EventSystemTests : UITestBase
{
    readonly List<string> log = new();

    public EventSystemTests()
    {
        Screen.setSize(800, 600);
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public override void Dispose()
    {
        // The flag is static and would otherwise carry over into the next test.
        EventSystem.emulateTouchesFromMouse = false;
        base.Dispose();
    }

    /// <summary>
    /// The rectangle is measured from the parent's lower left corner, so it matches screen pixels
    /// only directly under a canvas that fills the screen.
    /// </summary>
    Image Box(Transform parent, string name, Rect screenRect, bool record = true)
    {
        RectTransform rt = MakeRect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, screenRect.position, screenRect.size);
        Image image = Add<Image>(rt);
        if (record) Add<Recorder>(rt).log = log;
        return image;
    }

    static void MoveTo(float x, float y)
    {
        Input.setMousePosition(new Vector2(x, y));
        frames();
    }

    /// <summary>
    /// Each change gets its own frame; setting down and up before a single frame would leave only
    /// the last state to be seen.
    /// </summary>
    static void Press(bool down)
    {
        Input.setMouseButtonState(0, down);
        frames();
    }

    [Fact]
    public void ClickGoesToTheTopmostRaycastTargetOfTheHighestCanvas()
    {
        Canvas back = MakeCanvas("back", sortingOrder: 0);
        Canvas front = MakeCanvas("front", sortingOrder: 5);
        Box(back.transform, "backBox", new Rect(100, 100, 200, 200));
        // Created first but drawn under a later canvas with a higher order.
        Box(front.transform, "lower", new Rect(100, 100, 200, 200));
        // It covers 150 to 200 each way, so (160, 160) lies on all the boxes, while (120, 120)
        // misses this one and falls to "lower".
        Box(front.transform, "upper", new Rect(150, 150, 50, 50));
        Image glass = Box(front.transform, "glass", new Rect(0, 0, 800, 600), record: false);
        // The glass is the last sibling and covers the screen, so as a target it would take every
        // press below.
        glass.raycastTarget = false;

        MoveTo(160, 160);
        Press(true);
        Press(false);
        Assert.Equal(new[] { "upper:enter", "upper:down", "upper:potential", "upper:up", "upper:click1" }, log);

        log.Clear();
        MoveTo(120, 120);
        Press(true);
        Press(false);
        // The old object's exit comes before the new one's enter. The count is 1 again because the
        // click is on another object.
        Assert.Equal(new[] { "upper:exit", "lower:enter", "lower:down", "lower:potential", "lower:up", "lower:click1" }, log);
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
    }

    [Fact]
    public void ALockedPointerClicksNothingAndHoversNothingUntilItIsFreedAgain()
    {
        Canvas canvas = MakeCanvas("canvas", sortingOrder: 0);
        Box(canvas.transform, "box", new Rect(100, 100, 200, 200));
        MoveTo(150, 150);
        log.Clear();
        // Locking takes the hover away, which gives the single exit; the press and release that
        // follow reach nothing.
        Cursor.lockState = CursorLockMode.Locked;
        try
        {
            frames();
            Press(true);
            Press(false);
            Assert.Equal(new[] { "box:exit" }, log);
        }
        finally
        {
            // The lock state is static, so it is freed even when an assertion fails, or later
            // tests would run with a locked pointer.
            Cursor.lockState = CursorLockMode.None;
        }

        log.Clear();
        MoveTo(151, 150);
        Press(true);
        Press(false);
        Assert.Equal(new[] { "box:enter", "box:down", "box:potential", "box:up", "box:click1" }, log);
    }

    [Fact]
    public void ACanvasGroupThatDoesNotBlockLetsThePointerThrough()
    {
        Canvas back = MakeCanvas("back", sortingOrder: 0);
        Canvas front = MakeCanvas("front", sortingOrder: 5);
        Box(front.transform, "frontBox", new Rect(100, 100, 200, 200));
        RectTransform buttonRect = MakeRect(back.transform, "button", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        Add<Image>(buttonRect);
        Button button = Add<Button>(buttonRect);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        CanvasGroup group = front.gameObject.AddComponent<CanvasGroup>();
        // The group sits on the canvas object, so it applies to the box beneath it too.
        group.blocksRaycasts = false;

        MoveTo(150, 150);
        Press(true);
        Press(false);
        // Only frontBox records here, so an empty log shows it was passed over, and the click
        // count shows the button behind got the press.
        Assert.Empty(log);
        Assert.Equal(1, clicks);

        // A non-interactable group above the button keeps it from clicking (and tints it disabled).
        CanvasGroup buttonGroup = back.gameObject.AddComponent<CanvasGroup>();
        buttonGroup.interactable = false;
        Press(true);
        Press(false);
        Assert.Equal(1, clicks);
        Assert.Equal(Selectable.SelectionState.Disabled, button.currentSelectionState);
    }

    [Fact]
    public void ADragBeginsPastTheThresholdAndEndsWithADropOnWhatIsBelow()
    {
        Canvas canvas = MakeCanvas();
        Box(canvas.transform, "target", new Rect(400, 100, 200, 200));
        Box(canvas.transform, "handle", new Rect(100, 100, 100, 100));

        MoveTo(150, 150);
        Press(true);
        // Only 5 pixels from the press at 150, so nothing is logged for this step.
        MoveTo(155, 150);  // within the 10 pixel threshold
        // The begin entry carries the current x, 170, and the first drag step only the movement
        // since the last frame, 170 - 155 = 15.
        MoveTo(170, 150);  // past it: begin, then the first drag step
        // The hover changes before the drag step is sent, and the step of 450 - 170 = 280 still
        // goes to the handle, which owns the drag.
        MoveTo(450, 150);  // over the target
        Press(false);
        Assert.Equal(new[]
        {
            "handle:enter", "handle:down", "handle:potential",
            "handle:begin@170", "handle:drag+15",
            "handle:exit", "target:enter", "handle:drag+280",
            "handle:up", "target:drop", "handle:end",
        }, log);
        Recorder handle = GameObject.Find("handle")!.GetComponent<Recorder>()!;
        // This is the data of the end event. The press position has outlasted the moves, and the
        // drag flag is down again once the release is done.
        PointerEventData last = handle.data[^1];
        Assert.Equal(new Vector2(150, 150), last.pressPosition);
        Assert.Equal(0, last.pointerId);
        Assert.False(last.dragging);
    }

    [Fact]
    public void QuickPressesOnOneObjectCountUpAndScrollReachesTheHandlerAbove()
    {
        Canvas canvas = MakeCanvas();
        Image parent = Box(canvas.transform, "list", new Rect(100, 100, 300, 300));
        // The item covers 110 to 160 each way and has no handlers, so a pointer at (120, 120) hits
        // it and the events go up to "list".
        RectTransform item = MakeRect(parent.rectTransform, "item", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(50, 50));
        Add<Image>(item);
        MoveTo(120, 120);
        // Both presses fall on the same spot in quick succession, so the second counts as click 2
        // and not as a new first click.
        for (int i = 0; i < 2; i++)
        {
            Press(true);
            Press(false);
        }
        Assert.Equal(new[] { "list:enter", "list:down", "list:potential", "list:up", "list:click1", "list:down", "list:potential", "list:up", "list:click2" }, log);

        log.Clear();
        Input.addMouseScroll(new Vector2(0, 2));
        frames();
        Assert.Equal(new[] { "list:scroll2" }, log);
    }

    [Fact]
    public void WithTouchEmulationTheMouseOnlyEntersWhilePressed()
    {
        // Must be set before the first move, or that move would already enter the box as a mouse.
        EventSystem.emulateTouchesFromMouse = true;
        Canvas canvas = MakeCanvas();
        Box(canvas.transform, "box", new Rect(100, 100, 100, 100));
        MoveTo(150, 150);
        Assert.Empty(log);
        Press(true);
        Press(false);
        // This point is still inside the box, so the exit in the log comes from the press ending,
        // not from leaving the box.
        MoveTo(160, 160);
        Assert.Equal(new[] { "box:enter", "box:down", "box:potential", "box:up", "box:click1", "box:exit" }, log);
        Recorder box = GameObject.Find("box")!.GetComponent<Recorder>()!;
        Assert.All(box.data, d => Assert.Equal(0, d.pointerId));
    }

    [Fact]
    public void MasksLimitWhereTheirChildrenCanBeHit()
    {
        Canvas canvas = MakeCanvas();
        RectTransform clip = MakeRect(canvas.transform, "clip", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
        Add<RectMask2D>(clip);
        // On screen it spans 50 to 350, past the clip's 100 to 200 on all sides, so the probes at
        // x 90 and 210 lie on the image and only the mask rejects them.
        Box(clip, "clipped", new Rect(-50, -50, 300, 300));

        // A rounded mask: a sliced image whose 20 pixel border becomes the corner radius.
        var texture = new Texture2D(64, 64);
        Sprite rounded = Sprite.Create(texture, 100, new Vector4(20, 20, 20, 20));
        RectTransform maskRect = MakeRect(canvas.transform, "mask", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 100), new Vector2(100, 100));
        Image maskImage = Add<Image>(maskRect);
        maskImage.sprite = rounded;
        maskImage.type = Image.Type.Sliced;
        // With the mask's own image out of the raycast, a probe in a cut corner finds nothing at
        // all instead of the mask.
        maskImage.raycastTarget = false;
        // The lower left corner's circle is centred at (420, 120) with radius 20. (403, 103) is
        // about 24 away and misses, (415, 115) is about 7 away and hits, and (403, 150) is on the
        // straight part of the edge.
        Add<Mask>(maskRect);
        Box(maskRect, "masked", new Rect(0, 0, 100, 100));

        (float x, float y, string? hit)[] probes =
        {
            (110, 110, "clipped"), (90, 110, null), (210, 110, null),
            (450, 150, "masked"), (403, 103, null), (403, 150, "masked"), (415, 115, "masked"),
        };
        foreach (var (x, y, expected) in probes)
        {
            MoveTo(x, y);
            var data = new PointerEventData(EventSystem.current) { position = new Vector2(x, y) };
            var hits = new List<RaycastResult>();
            EventSystem.current!.RaycastAll(data, hits);
            Assert.True((hits.Count > 0 ? hits[0].gameObject!.name : null) == expected, $"at ({x}, {y}) expected {expected ?? "nothing"}");
        }
    }

    [Fact]
    public void AnEventTriggerForwardsTheKindsItHasListenersFor()
    {
        Canvas canvas = MakeCanvas();
        Image box = Box(canvas.transform, "box", new Rect(100, 100, 100, 100), record: false);
        EventTrigger trigger = box.gameObject.AddComponent<EventTrigger>();
        var heard = new List<string>();
        trigger.AddListener(EventTriggerType.PointerClick, d => heard.Add("click at " + ((PointerEventData)d).position.X));
        // The pointer also enters and is released over the box, but with no listeners for those
        // kinds nothing more is heard.
        trigger.AddListener(EventTriggerType.PointerDown, _ => heard.Add("down"));
        MoveTo(150, 150);
        Press(true);
        Press(false);
        Assert.Equal(new[] { "down", "click at 150" }, heard);
    }

    [Fact]
    public void AWorldSpaceCanvasIsHitThroughItsCamera()
    {
        var cameraObject = new GameObject("camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        Canvas canvas = MakeCanvas("world");
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = camera;
        RectTransform root = canvas.rectTransform;
        root.sizeDelta = new Vector2(200, 100);
        // At this scale the 200x100 canvas is 2 by 1 world units, centred 10 units in front of the
        // camera, so the two boxes meet at the middle of the screen.
        root.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        root.position = new Vector3(0, 0, 10);
        Box(root, "left", new Rect(0, 0, 100, 100)); // from the canvas rectangle's lower-left corner
        Box(root, "right", new Rect(100, 0, 100, 100));
        frames();

        var data = new PointerEventData(EventSystem.current);
        var hits = new List<RaycastResult>();
        data.position = new Vector2(Screen.width / 2f + 20, Screen.height / 2f);
        EventSystem.current!.RaycastAll(data, hits);
        Assert.Equal("right", Assert.Single(hits).gameObject!.name);
        Assert.InRange(hits[0].distance, 9.6f, 10f); // from the near plane, where the ray starts
        data.position = new Vector2(Screen.width / 2f - 20, Screen.height / 2f);
        // The list is used again without being cleared here; a single hit shows that the call
        // replaces the old results.
        EventSystem.current.RaycastAll(data, hits);
        Assert.Equal("left", Assert.Single(hits).gameObject!.name);
        // The canvas covers only the middle of the view, so a ray through the screen's corner
        // passes it by.
        data.position = new Vector2(5, 5);
        EventSystem.current.RaycastAll(data, hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void EachTouchIsItsOwnPointerAndAVanishedTouchIsReleased()
    {
        Canvas canvas = MakeCanvas();
        Box(canvas.transform, "a", new Rect(0, 0, 100, 100));
        Box(canvas.transform, "b", new Rect(200, 0, 100, 100));
        static Touch Finger(int id, float x, TouchPhase phase) => new() { fingerId = id, position = new Vector2(x, 50), phase = phase };

        // The ids are neither 0 nor in sequence, so the check on b's events shows that the pointer
        // id is the finger's own id and not an index.
        Input.setTouches(new[] { Finger(3, 50, TouchPhase.Began), Finger(7, 250, TouchPhase.Began) });
        frames();
        // A stationary finger adds no entries, so this frame logs only a's release.
        Input.setTouches(new[] { Finger(3, 50, TouchPhase.Ended), Finger(7, 250, TouchPhase.Stationary) });
        frames();
        // Finger 7 disappears without ever reporting Ended, and b must still get its up, click and
        // exit, or it would stay pressed.
        Input.setTouches(Array.Empty<Touch>());
        frames();
        Assert.Equal(new[]
        {
            "a:enter", "a:down", "a:potential", "b:enter", "b:down", "b:potential",
            "a:up", "a:click1", "a:exit",
            "b:up", "b:click1", "b:exit",
        }, log);
        Recorder b = GameObject.Find("b")!.GetComponent<Recorder>()!;
        Assert.All(b.data, d => Assert.Equal(7, d.pointerId));
    }
}
