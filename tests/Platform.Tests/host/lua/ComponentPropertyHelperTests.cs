/*
 * Calls each rectangle setter from Lua and reads the matching property back in C#. The two
 * components differ, so swapped arguments would show.
 */
using Engine;

namespace Platform.Tests;

public sealed class ComponentPropertyHelperTests : LuaHostTestBase
{
    [Theory]
    [InlineData("RectTransform_setAnchoredPosition")]
    [InlineData("RectTransform_setPivot")]
    [InlineData("RectTransform_setAnchorMin")]
    [InlineData("RectTransform_setAnchorMax")]
    [InlineData("RectTransform_setSizeDelta")]
    public void LuaSetsTheTwoComponentsOfARectangleProperty(string setter)
    {
        launch(testAppFolder);
        var rect = new GameObject("panel").GetOrAddComponent<RectTransform>();
        bridge.setGlobal("RECT", rect);

        lua($"Platform.ComponentPropertyHelper.{setter}(RECT, 0.25, 3)");

        // The last arm stands for the size delta; a setter added to the rows needs an arm of its
        // own, or the wrong property is read.
        var value = setter switch
        {
            "RectTransform_setAnchoredPosition" => rect.anchoredPosition,
            "RectTransform_setPivot" => rect.pivot,
            "RectTransform_setAnchorMin" => rect.anchorMin,
            "RectTransform_setAnchorMax" => rect.anchorMax,
            _ => rect.sizeDelta,
        };
        Assert.Equal(new System.Numerics.Vector2(0.25f, 3f), value);
    }
}
