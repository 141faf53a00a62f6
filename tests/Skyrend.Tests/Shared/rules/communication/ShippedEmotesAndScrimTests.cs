/*
 * Reads emotes, log messages and the scrim table out of the running Lua app and compares them with
 * literal values. The constructor runs before each test: it launches the app first, because the
 * scripts require the app's modules, then leaves CONTEXT and SCRIM as Lua globals. Tests fetch
 * these globals through the bridge, wrap them in C# objects and, for the scrim, look back into Lua
 * to see what was written.
 */
using System.Globalization;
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

    /// <summary>
    /// Wraps the current Lua global anew on each call, so it works only after the constructor's
    /// script has set CONTEXT.
    /// </summary>
    static ConfigContext context() => new((LuaTable)bridge.getGlobal("CONTEXT")!, true);

    [Fact]
    public void ThePingEmotesAndTheLeadMessagesAreShipped()
    {
        var emotes = new EmoteCollection(context());
        Assert.Equal(["emote:help", "emote:attack", "emote:move", "emote:defend"],
            new[] { emotes.helpEmoteConfig, emotes.attackEmoteConfig, emotes.moveEmoteConfig, emotes.defendEmoteConfig }.Select(e => e.configId));
        Assert.True(emotes.moveEmoteConfig.isForPingSystem);
        Assert.Equal(("emote.ping.move", 12), (emotes.moveEmoteConfig.name, emotes.moveEmoteConfig.sortIndex));

        var gained = new ConfiguredClientLogMessage { configId = "LogMessageConfig_GainedTheLead" }.getConfig(context());
        Assert.Equal(("log.gained_the_lead", new Color(0.2f, 0.6f, 1, 1), "sounds/log/gained-the-lead.wav", 0.8f, 1f),
            (gained.locKey, gained.color, gained.audioClipPath, gained.audioClipVolume, gained.audioClipPitch));
        var lost = new ConfiguredClientLogMessage { configId = "LogMessageConfig_LostTheLead" }.getConfig(context());
        Assert.Equal(("log.lost_the_lead", new Color(1, 0.3f, 0.2f, 1), "sounds/log/lost-the-lead.wav", 0.8f, 1f),
            (lost.locKey, lost.color, lost.audioClipPath, lost.audioClipVolume, lost.audioClipPitch));
    }

    [Fact]
    public void AConfiguredMessageOfAnUnknownIdFailsWithTheId()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new ConfiguredClientLogMessage { configId = "LogMessageConfig_Nothing" }.getConfig(context()));
        Assert.Equal("Got null for config: LogMessageConfig_Nothing, Skyrend.LogMessageConfig", error.Message);
    }

    [Fact]
    public void AnEmoteWithoutItsTextKeyHasNoName()
    {
        // The tint is a Lua array in r, g, b, a order. The name key and initiallyOwned are left
        // out, so null and false below come from absence.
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
        // These three values are not set in the initializer, so they pin the defaults of Scrim,
        // which must also reach Lua.
        Assert.Equal((0.7f, 60f, 1f), (scrim.color.a, scrim.fadeRate, scrim.fadePower));
        state.setTargetScrim(scrim);
        Assert.Equal("vehicle:7", luaValue("SCRIM.target.key"));
        // Lua arrays start at 1, so rectEnd[1] is the x of 30 and color[4] is the alpha.
        Assert.Equal(30.0, Convert.ToDouble(luaValue("SCRIM.target.rectEnd[1]"), CultureInfo.InvariantCulture));
        // Compared to five decimals because 0.7f widened to a double is not exactly 0.7.
        Assert.Equal(0.7, Convert.ToDouble(luaValue("SCRIM.target.color[4]"), CultureInfo.InvariantCulture), 5);
        Assert.Equal(60.0, Convert.ToDouble(luaValue("SCRIM.target.fadeRate"), CultureInfo.InvariantCulture));
        state.clearScrim();
        Assert.Null(luaValue("SCRIM.target"));

        // This table has a set function but no clear function, and construction alone must throw,
        // so an incomplete table is found before the first scrim is shown.
        lua("""BROKEN = { ScrimState_setTargetScrim = function() end }""");
        Assert.ThrowsAny<Exception>(() => new ScrimState((LuaTable)bridge.getGlobal("BROKEN")!));
    }
}
