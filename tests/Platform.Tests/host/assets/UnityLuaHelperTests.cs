/*
 * Calls the UI raycast helper from Lua and reads the answers back through Lua globals, first with
 * no event system and then with one image on a canvas.
 */
using Engine;

namespace Platform.Tests;

[Collection("Process-wide state")]
public sealed class UnityLuaHelperTests : LuaHostTestBase
{
    [Fact]
    public void Lua_gets_one_table_per_UI_hit_and_an_empty_one_without_an_event_system()
    {
        launch(shippedAppFolder);
        // The length operator would raise an error on nil, so this also shows that Lua gets a
        // real, empty table.
        lua("emptyHits = #Platform.UnityLuaHelper.getUiRaycastHitsForLua(10, 10)");
        Assert.Equal(0L, bridge.getGlobal("emptyHits"));
        Assert.Contains("No event system", messages(LogType.Log));

        new GameObject("events").AddComponent<EventSystem>();
        var canvasObject = new GameObject("canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var button = new GameObject("button", typeof(RectTransform));
        button.transform.SetParent(canvasObject.transform, false);
        ((RectTransform)button.transform).sizeDelta = new System.Numerics.Vector2(200, 200);
        button.AddComponent<Image>();
        frames();

        // Lua counts from 1, so hits[1] is the first hit and screenPosition[1] its x, which must
        // equal the 640 passed in.
        lua("""
            local hits = Platform.UnityLuaHelper.getUiRaycastHitsForLua(640, 360)
            hitCount = #hits
            firstHit = hits[1].gameObject
            screenX = hits[1].screenPosition[1]
            """);
        Assert.Equal(1L, bridge.getGlobal("hitCount"));
        Assert.Same(button, bridge.getGlobal("firstHit"));
        Assert.Equal(640.0, bridge.getGlobal("screenX"));
    }
}
