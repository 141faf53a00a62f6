/*
 * Moves a simulated mouse over one widget and checks which handler callbacks run, in what order
 * and with what data. A test calls launch first when it needs Lua, then buildScene, adds handlers
 * to the widget and sends input through mouse(), which runs a frame so that the event system sees
 * it. Lua callbacks report to the static LuaTestProbe.events, native ones to lists of the test.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests;

/// <summary>The pointer handlers behind a real canvas, event system and mouse.</summary>
[Collection("Process-wide state")]
public sealed class PointerHandlerTests : LuaHostTestBase
{
    GameObject widget = null!;

    /// <summary>A canvas with one 200 x 200 widget at (100, 100); built after the launch, which loads a fresh scene.</summary>
    void buildScene()
    {
        Screen.setSize(800, 600);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new GameObject("canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        widget = new GameObject("widget", typeof(RectTransform));
        var rect = (RectTransform)widget.transform;
        rect.SetParent(canvasObject.transform, false);
        // With pivot and anchors at zero the placement gives the lower left corner, so the widget
        // spans 100 to 300 both ways and the mouse positions used below all hit it.
        rect.pivot = Vector2.Zero;
        rect.SetPlacement(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        // The raycaster finds graphics, so without an image the pointer would pass through the
        // widget.
        widget.AddComponent<Image>();
    }

    /// <summary>
    /// Leaving down out keeps the button as it was, which is how a held button turns a move into a
    /// drag.
    /// </summary>
    static void mouse(float x, float y, bool? down = null)
    {
        Input.setMousePosition(new Vector2(x, y));
        if (down is bool pressed) Input.setMouseButtonState(0, pressed);
        frames();
    }

    [Fact]
    public void A_lua_pointer_handler_added_from_lua_receives_enter_down_up_and_click_in_order_with_the_event_data()
    {
        launch(testAppFolder);
        buildScene();
        var setup = (NLua.LuaFunction)bridge.runChunk(System.Text.Encoding.UTF8.GetBytes("""
            return function(widget)
              local probe = Platform.Tests.LuaTestProbe
              local h = Platform.ComponentPropertyHelper.GameObject_getOrAddComponent(widget, "Platform.PointerHandler")
              h.onPointerEnter = function(e) probe.record("enter") end
              h.onPointerDown = function(e) probe.record("down") end
              h.onPointerUp = function(e) probe.record("up") end
              h.onPointerClick = function(e) probe.record("click", tostring(e.clickCount)) end
              return h
            end
            """), "test")[0]!;
        // The chunk returned a function; calling it here with the widget installs the callbacks
        // and gives the handler back.
        object? handler = setup.invoke(widget)[0];
        Assert.IsType<PointerHandler>(handler);
        // Drops what the launch and the set-up recorded.
        LuaTestProbe.events.Clear();

        mouse(150, 150);
        mouse(150, 150, down: true);
        mouse(150, 150, down: false);
        Assert.Equal(["enter", "down", "up", "click(1)"], handlerEvents);
        Assert.Throws<ArgumentException>(() => ComponentPropertyHelper.GameObject_getOrAddComponent(widget, "Engine.AudioSource"));
    }

    [Fact]
    public void Scroll_reaches_only_the_handlers_that_take_it_and_a_bare_handler_forwards_nothing()
    {
        launch(testAppFolder);
        buildScene();
        var scrolls = new List<string>();
        // Four handlers share the widget, and one scroll must reach just the native and the Lua
        // one that have a scroll callback.
        widget.AddComponent<PointerHandler>();
        widget.AddComponent<PointerAndDragWithoutScrollHandler>();
        var native = widget.AddComponent<NativePointerHandlerWithScroll>();
        native.onScroll = _ => scrolls.Add("native");
        var withScroll = widget.AddComponent<PointerAndDragHandler>();
        withScroll.onScroll = (NLua.LuaFunction)bridge.runChunk(System.Text.Encoding.UTF8.GetBytes(
            "return function(e) Platform.Tests.LuaTestProbe.record('scroll') end"), "test")[0]!;

        mouse(150, 150);
        Input.addMouseScroll(new Vector2(0, 1));
        frames();
        Assert.Equal(["scroll"], handlerEvents);
        Assert.Equal(["native"], scrolls);
        Assert.Empty(errors());
    }

    /// <summary>What the handlers recorded, without the test app's own per-frame calls.</summary>
    static List<string> handlerEvents => LuaTestProbe.events.Where(e => !e.StartsWith("start", StringComparison.Ordinal) && e is not ("update" or "late_update" or "on_gui")).ToList();

    IEnumerable<string> errors() => messages(LogType.Error).Concat(messages(LogType.Exception));

    [Fact]
    public void A_native_handler_sends_drag_ends_to_its_drag_callback_and_a_cancel_to_its_release_callback_without_data()
    {
        buildScene();
        var journal = new List<string>();
        var handler = widget.AddComponent<NativePointerHandler>();
        handler.onDrag = e => journal.Add("drag " + e.position.X);
        handler.onPointerUp = e => journal.Add("up " + (e == null ? "null" : "data"));

        mouse(150, 150);
        mouse(150, 150, down: true);
        mouse(170, 150);
        mouse(190, 150);
        mouse(190, 150, down: false);
        // The move to 170 journals two drags, the move to 190 one; the release gives an up with
        // data and then a last drag from the drag's end.
        Assert.Equal(["drag 170", "drag 170", "drag 190", "up data", "drag 190"], journal);

        journal.Clear();
        // With no onCancel set, a cancel arrives as onPointerUp with null, so release callbacks
        // have to accept null. Once onCancel is set it gets the event data instead, and the
        // journal stays as it was.
        handler.OnCancel(new BaseEventData(EventSystem.current!));
        Assert.Equal(["up null"], journal);
        var cancelled = new List<BaseEventData>();
        handler.onCancel = cancelled.Add;
        var data = new BaseEventData(EventSystem.current!);
        handler.OnCancel(data);
        Assert.Equal([data], cancelled);
        Assert.Equal(["up null"], journal);
    }
}
