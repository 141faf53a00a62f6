/*
 * Builds mission and arrow label records, partly by id from the launched app's context and partly
 * straight from small Lua tables that leave keys out. The constructor must launch the app before
 * its script can require the configuration module.
 */
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The mission and arrow label configurations of the shipped app.</summary>
public sealed class ShippedMissionConfigTests : SkyrendLuaTestBase
{
    public ShippedMissionConfigTests()
    {
        launchShippedApp();
        lua("""CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()""");
    }

    static ConfigContext context() => new((LuaTable)bridge.getGlobal("CONTEXT")!, true);

    [Fact]
    public void TheTutorialHasItsReminderAndTheArrowLabelPrefersItsLiteralText()
    {
        var mission = context().getConfig<MissionConfig>("mission-tutorial");
        Assert.Equal("prefabs/hud/mission-reminder-tutorial", mission.missionReminder!.prefabPath);

        var label = context().getConfig<ArrowLabelConfig>("arrow-label-fire-missile");
        Assert.Equal(("Fire!", false, true), (label.labelText, label.focusRingOnly, label.includeFocusRingShadow));
    }

    [Fact]
    public void AReminderWithoutItsPrefabFails()
    {
        // The two tables separate an empty reminder from an absent one. An empty table is still
        // read as a reminder and fails on its required prefabPath, while a mission without the key
        // is valid and has a null reminder.
        lua("""
            NO_PREFAB = { _config_id = "mission-broken", missionReminder = {} }
            NO_REMINDER = { _config_id = "mission-plain" }
            """);
        var error = Assert.ThrowsAny<Exception>(() => new MissionConfig((LuaTable)bridge.getGlobal("NO_PREFAB")!));
        Assert.Equal("getString got null for key: prefabPath", error.Message);
        Assert.Null(new MissionConfig((LuaTable)bridge.getGlobal("NO_REMINDER")!).missionReminder);
    }
}
