/*
 * Checks that the configuration tables and the scrim table built by the app's own Lua modules come
 * through their C# wrappers with the shipped values. The constructor launches the app and leaves
 * two Lua globals, CONTEXT and SCRIM, which the tests fetch over the bridge and wrap.
 * Configurations are read from Lua into C#, while a scrim set in C# is read back on the Lua side.
 * xUnit builds the class anew for each test, so both tables are fresh each time.
 */
using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The emotes, log-message configurations and the client's scrim table of the shipped app.</summary>
public sealed class ShippedEmotesAndScrimTests : SkyrendLuaTestBase
{
    public ShippedEmotesAndScrimTests()
    {
        launchShippedApp();
        lua("""
            CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            SCRIM = require("apps.skyrend.client.SkyrendScrim").create()
            """);
    }

    static ConfigContext context() => new((LuaTable)bridge.getGlobal("CONTEXT")!, true);

    [Fact]
    public void ThePingEmotesAndTheLeadMessagesAreShipped()
    {
        var emotes = new EmoteCollection(context());
        Assert.Equal(["emote:help", "emote:attack", "emote:move", "emote:defend"],
            new[] { emotes.helpEmoteConfig, emotes.attackEmoteConfig, emotes.moveEmoteConfig, emotes.defendEmoteConfig }.Select(e => e.configId));
        Assert.True(emotes.moveEmoteConfig.isForPingSystem);
        Assert.Equal(("emote.ping.move", 12), (emotes.moveEmoteConfig.name, emotes.moveEmoteConfig.sortIndex));

        var gained = context().getConfig<LogMessageConfig>("LogMessageConfig_GainedTheLead");
        Assert.Equal(("log.gained_the_lead", 0.8f, "sounds/log/gained-the-lead.wav"), (gained.locKey, gained.audioClipVolume, gained.audioClipPath));
        Assert.Null(context().getConfig<LogMessageConfig>("LogMessageConfig_LostTheLead").audioClipPath);
    }

    [Fact]
    public void AnEmoteWithoutItsTextKeyHasNoName()
    {
        // The table leaves out the text key and the ownership flag: the first must read as null,
        // the second as false.
        lua("""PLAIN = { _config_id = "emote-plain", tint = { 1, 0, 0, 1 }, sortIndex = 4 }""");
        var emote = new EmoteConfig((LuaTable)bridge.getGlobal("PLAIN")!);
        Assert.Null(emote.name);
        Assert.Equal((1f, 0f, false), (emote.tint.r, emote.tint.g, emote.initiallyOwned));
    }

    [Fact]
    public void TheScrimStateHandsTheScrimToLuaAndClearsIt()
    {
        var state = new ScrimState((LuaTable)bridge.getGlobal("SCRIM")!);
        var scrim = new Scrim { rectStart = new Vector2(10f, 20f), rectEnd = new Vector2(30f, 40f), paddingX = 2f, key = "vehicle:7" };
        Assert.Equal((0.7f, 60f, 1f), (scrim.color.a, scrim.fadeRate, scrim.fadePower));
        state.setTargetScrim(scrim);
        Assert.Equal("vehicle:7", luaValue("SCRIM.target.key"));
        // Lua arrays count from 1, so rectEnd[1] is the X of (30, 40) and color[4] is the alpha.
        Assert.Equal(30.0, Convert.ToDouble(luaValue("SCRIM.target.rectEnd[1]")));
        // 0.7f widened to double is about 0.69999999, hence the comparison to five decimals.
        Assert.Equal(0.7, Convert.ToDouble(luaValue("SCRIM.target.color[4]")), 5);
        Assert.Equal(60.0, Convert.ToDouble(luaValue("SCRIM.target.fadeRate")));
        state.clearScrim();
        Assert.Null(luaValue("SCRIM.target"));

        // This table offers the set function alone, and construction must already throw, before a
        // scrim is set or cleared.
        lua("""BROKEN = { ScrimState_setTargetScrim = function() end }""");
        Assert.ThrowsAny<Exception>(() => new ScrimState((LuaTable)bridge.getGlobal("BROKEN")!));
    }
}
