/*
 * Reads a match member's Lua table, and the match type and developer config beside it, into native
 * objects, and checks which entries are required, which may be absent and how values convert. The
 * constructor launches the shipped app and runs the fixture, which sets the Lua globals CONTEXT,
 * SNAPSHOT and MATCH_TYPE. Tests edit these tables from Lua and only then build the native object,
 * because the edits must be in place when it is read.
 */
using NLua;
using Platform;

namespace Skyrend.Tests;

public sealed class SkyrendMatchmakingAccountSnapshotTests : SkyrendLuaTestBase
{
    // A member's snapshot table over the shipped content; each test may change it before it is read.
    const string fixture = """
        CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
        local function config(id) return CONTEXT:getConfigOrNullUntyped(id) end
        SNAPSHOT = {
          accountId = "acc-7", isDeveloper = 1, pilotName = "Ada",
          pilotIconConfig = config("pilot-icon-default"), pilotBannerConfig = config("pilot-banner-default"),
          equippedEmotes = { config("emote-good-game"), config("emote-thanks") },
          guildSummary = { displayName = "Night Owls" },
          equippedVehicleConfig = config("aircraft-falcon"), equippedVehicleLevelIndex = 3.0,
          serverBotConfig = { aiDifficulty = 0.5, kiddiePoolPercent = 0.25, familyLevelIndex = 2 },
          normalizedPilotSkillLevelsByNativeFieldName = { gunnery = 0.5 },
        }
        MATCH_TYPE = { missionConfig = config("mission-tutorial"), customMatchSettings = {} }
        """;

    readonly ConfigContext context;

    public SkyrendMatchmakingAccountSnapshotTests()
    {
        // The order matters: the fixture's require call relies on the launched app, and CONTEXT
        // exists only once the fixture has run.
        launchShippedApp();
        lua(fixture);
        context = new ConfigContext((LuaTable)bridge.getGlobal("CONTEXT")!, true);
    }

    /// <summary>
    /// Runs the change on the global SNAPSHOT, then builds from it. Changes add up within one test,
    /// since the fixture is not run again between calls.
    /// </summary>
    SkyrendMatchmakingAccountSnapshot snapshot(string change = "")
    {
        lua(change);
        return new SkyrendMatchmakingAccountSnapshot((LuaTable)bridge.getGlobal("SNAPSHOT")!, context);
    }

    [Fact]
    public void ASnapshotReadsTheMembersAccountAndItsConfigurations()
    {
        var member = (SkyrendMatchmakingAccountSnapshot)SkyrendMatchmakingAccountSnapshot.build((LuaTable)bridge.getGlobal("SNAPSHOT")!, context);

        // The fixture's isDeveloper is the number 1, which must read as true.
        Assert.Equal(("acc-7", true, "Ada"), (member.accountId, member.isDeveloper, member.pilotName));
        Assert.Equal("pilot-icon-default", member.pilotIconConfig.configId);
        Assert.Equal("pilot-banner-default", member.pilotBannerConfig!.configId);
        Assert.Equal(["emote-good-game", "emote-thanks"], member.equippedEmotes.Select(emote => emote.configId));
        Assert.Equal("Night Owls", member.squadronName);
        // The config is the context's own instance for that id, not a second object built from the
        // member's table.
        Assert.Same(context.getConfig<VehicleConfig>("aircraft-falcon"), member.equippedVehicleConfig);
        // The fixture holds the Lua float 3.0, so a whole-valued float must be accepted for an
        // integer field.
        Assert.Equal(3, member.equippedVehicleLevelIndex);
        Assert.Equal((0.5f, 0.25f, 2), (member.serverBotConfig!.aiDifficulty, member.serverBotConfig.kiddiePoolPercent,
            member.serverBotConfig.familyLevelIndex));
        Assert.NotNull(member.normalizedPilotSkills);
    }

    [Fact]
    public void OptionalPartsThatAreMissingAreEmpty()
    {
        // Absence takes several forms here: nil, an empty guildSummary table without a
        // displayName, and the number 5 where a bot config table belongs. The last one gives null
        // instead of an error.
        var member = snapshot("SNAPSHOT.guildSummary = {}; SNAPSHOT.serverBotConfig = 5; SNAPSHOT.equippedEmotes = {}; " +
                              "SNAPSHOT.pilotBannerConfig = nil; SNAPSHOT.equippedVehicleConfig = nil; SNAPSHOT.isDeveloper = nil");

        Assert.Null(member.squadronName);
        Assert.Null(member.serverBotConfig);
        Assert.Empty(member.equippedEmotes);
        Assert.Null(member.pilotBannerConfig);
        Assert.Null(member.equippedVehicleConfig);
        Assert.False(member.isDeveloper);
        // The earlier call covered a guild table without a name; this one covers having no guild
        // table at all.
        Assert.Null(snapshot("SNAPSHOT.guildSummary = nil").squadronName);
    }

    /// <summary>
    /// The bot config is optional as a whole but not in part: a table with only aiDifficulty fails
    /// on kiddiePoolPercent. The icon case shows that a table being present is not enough, since
    /// its _config_id must name a config the context knows.
    /// </summary>
    [Theory]
    [InlineData("SNAPSHOT.normalizedPilotSkillLevelsByNativeFieldName = nil",
        "getTable: value for key was not a table: normalizedPilotSkillLevelsByNativeFieldName, LUA_TNIL")]
    [InlineData("SNAPSHOT.pilotName = nil", "getString got null for key: pilotName")]
    [InlineData("SNAPSHOT.accountId = nil", "getString got null for key: accountId")]
    [InlineData("SNAPSHOT.pilotIconConfig = { _config_id = 'pilot-icon-unknown' }",
        "Got null for config: pilot-icon-unknown, Skyrend.PilotIconConfig")]
    [InlineData("SNAPSHOT.serverBotConfig = { aiDifficulty = 1 }", "getFloat got null for key: kiddiePoolPercent")]
    public void RequiredPartsThatAreMissingFailTheSnapshot(string change, string expected)
    {
        // Only the message is pinned, so the exception's type may change without failing this, but
        // a reworded message will.
        Assert.Equal(expected, Assert.ThrowsAny<Exception>(() => snapshot(change)).Message);
    }

    [Fact]
    public void ANullSnapshotTableIsRefusedBeforeAnythingIsRead()
    {
        // The context is valid, so the null table is the only possible cause of the failure.
        Assert.Equal("SkyrendMatchmakingAccountSnapshot: lua is null",
            Assert.ThrowsAny<Exception>(() => new SkyrendMatchmakingAccountSnapshot(null, context)).Message);
    }

    [Fact]
    public void AMatchTypeNamesItsMissionAndCustomSettings()
    {
        // Built before the global is replaced below, so it stays tied to the first table and can
        // still be checked afterwards.
        var custom = new SkyrendMatchType((LuaTable)bridge.getGlobal("MATCH_TYPE")!, context);
        lua("MATCH_TYPE = { customMatchSettings = 'no table' }");
        var plain = new SkyrendMatchType((LuaTable)bridge.getGlobal("MATCH_TYPE")!, context);

        Assert.Equal("mission-tutorial", custom.missionConfig!.configId);
        Assert.NotNull(custom.customMatchSettings);
        Assert.Null(plain.missionConfig);
        Assert.Null(plain.customMatchSettings);
    }

    [Fact]
    public void DeveloperSwitchesAreReadWithLuaTruth()
    {
        // The config table is edited before getConfig is called, so the native object sees the new
        // values. In Lua only nil and false are false, so debugGuns = 0 must read as true.
        lua("local developer = CONTEXT:getConfigOrNullUntyped('SkyrendDeveloperConfig'); developer.fastRespawns = true; developer.debugGuns = 0");

        var developer = context.getConfig<SkyrendDeveloperConfig>("SkyrendDeveloperConfig");

        Assert.True(developer.fastRespawns);
        Assert.True(developer.debugGuns);
        Assert.False(developer.disableMatchTimer);
        Assert.False(developer.unlimitedAmmo);
        Assert.Null(developer.autoEnterSimulationScript);
    }
}
