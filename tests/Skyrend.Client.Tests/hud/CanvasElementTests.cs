/*
 * Checks how HUD canvases join the layer stack kept in Lua, and how their scale is applied and
 * computed. Creating a CanvasElement registers its ordinal and destroying it, or its parent,
 * removes it; stack() reads the resulting list back from Lua. The constructor starts the app that
 * owns the stack, and Dispose destroys the root before restoring the screen size, which is
 * process-wide.
 */
using Engine;
using NLua;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>HUD canvases in the Lua app's stack of UI layers, their scale factor and the reference-size scale.</summary>
[Collection("Process-wide state")]
public sealed class CanvasElementTests : SkyrendLuaTestBase
{
    readonly (int width, int height) savedScreen = (Screen.width, Screen.height);
    readonly Element root = new(null, name: "root");

    public CanvasElementTests() => launchShippedApp();

    public override void Dispose()
    {
        root.destroy();
        Screen.setSize(savedScreen.width, savedScreen.height);
        base.Dispose();
    }

    static string stack()
    {
        using var ordinals = (LuaTable)luaValue("require('apps.skyrend.client.views.UILayerStack').ordinals()")!;
        // Lua lists start at 1, and the long index matches Lua's integer keys.
        return string.Join(",", Enumerable.Range(1, ordinals.Keys.Count).Select(index => LuaExtensions.toText(ordinals[(long)index])));
    }

    [Fact]
    public void CanvasesStackByTheirLayersOrdinalAndLeaveExactlyWhatTheyRegistered()
    {
        // The app may already have layers of its own, so later checks compare with this text
        // instead of an empty stack.
        string before = stack();
        int hud = KotlinLuaExtension.getEnumOrdinal("apps.skyrend.client.views.SkyrendUiLayer", "HUD");
        int emoteFeed = KotlinLuaExtension.getEnumOrdinal("apps.skyrend.client.views.SkyrendUiLayer", "EmoteFeed");
        int cinematic = KotlinLuaExtension.getEnumOrdinal("apps.skyrend.client.views.SkyrendUiLayer", "CinematicOverlay");
        Assert.True(emoteFeed < hud && hud < cinematic);

        var top = new CanvasElement(root, ordinal: cinematic, name: "top");
        var plain = new CanvasElement(root, name: "plain");
        var normal = new CanvasElement(root, ordinal: hud, name: "normal");
        // Nested under another canvas's object: registered like the others, so removed like them.
        var nested = new CanvasElement(normal, ordinal: hud, name: "nested");

        Assert.Equal(0, plain.appliedOrdinal);
        // Creation order was cinematic, 0, hud, hud; the stack lists them by ordinal instead.
        Assert.Equal(Prefix(before) + string.Join(",", 0, hud, hud, cinematic), stack());
        Assert.Equal(RenderMode.ScreenSpaceOverlay, nested.canvas.renderMode);
        Assert.Equal((true, true), (nested.canvasGroup.interactable, nested.canvasGroup.blocksRaycasts));
        Assert.Equal(Layers.NameToLayer("UI"), nested.gameObject!.layer);
        // Made first, the cinematic canvas still draws last: the engine draws root canvases by the place the stack gave them.
        Assert.Equal(["plain", "normal", "top"], drawn(plain, normal, top));

        normal.destroy();
        // Destroying the parent takes the nested canvas along, so both hud entries disappear.
        Assert.Equal(Prefix(before) + string.Join(",", 0, cinematic), stack());
        // The remaining canvases are renumbered without a gap.
        Assert.Equal(plain.canvas.sortingOrder + 1, top.canvas.sortingOrder);
        plain.destroy();
        top.destroy();
        Assert.Equal(before, stack());
    }

    static string[] drawn(params CanvasElement[] canvases) =>
        Canvas.SortedRootCanvases().Where(canvas => canvases.Any(element => element.canvas == canvas)).Select(canvas => canvas.gameObject.name).ToArray();

    /// <summary>
    /// Adds the separating comma only when something precedes it, so an empty stack gives no
    /// leading comma.
    /// </summary>
    static string Prefix(string before) => before.Length == 0 ? "" : before + ",";

    [Fact]
    public void AScaleChangeOfAThousandthOrLessIsIgnored()
    {
        var canvas = new CanvasElement(root, name: "scaled");

        canvas.useScaleFactor(1.0009f);
        Assert.Equal((1f, 1f), (canvas.scaleFactor, canvas.canvas.scaleFactor));
        canvas.useScaleFactor(1.0015f);
        Assert.Equal((1.0015f, 1.0015f), (canvas.scaleFactor, canvas.canvas.scaleFactor));
        // Measured from the applied value, so creeping by small steps never moves it.
        canvas.useScaleFactor(1.0024f);
        // 1.0024 is only 0.0009 from the applied 1.0015, so it is ignored although it is 0.0024
        // from the starting value.
        Assert.Equal(1.0015f, canvas.canvas.scaleFactor);
    }

    [Theory]
    [InlineData(2400, 1080, 1f)]
    [InlineData(1600, 1200, 1600f / 1920f)]
    [InlineData(3840, 2160, 2f)]
    public void TheReferenceScaleIsBoundByTheTighterSide(int width, int height, float scale)
    {
        Screen.setSize(width, height);

        // The smaller of the two side ratios wins: 1600 x 1200 gives 0.83 by width and 1.11 by
        // height, so width decides, while 2400 x 1080 gives 1.25 and 1, so height does.
        Assert.Equal(scale, CanvasElement.getCanvasScaleForReferenceSize(1920, 1080, null));
    }
}
