/*
 * Reads one match member's account out of its Lua table into typed fields, all within the
 * constructor. The base constructor takes the table first, and the reads then go through the
 * base's lua member. Nested tables are opened only for the read that needs them and disposed
 * afterwards. The build method wraps the constructor for callers that want the base type.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>A match member's account as matchmaking placed it: name, icons, squadron, emotes, aircraft and, for a
/// computer-flown member, its bot settings. Built once per member when a simulation adds it.</summary>
public sealed class SkyrendMatchmakingAccountSnapshot : MatchmakingAccountSnapshot
{
    public string pilotName;
    public PilotIconConfig pilotIconConfig;
    public PilotBannerConfig? pilotBannerConfig;
    public List<EmoteConfig> equippedEmotes;
    public string? squadronName;
    public VehicleConfig? equippedVehicleConfig;
    public int equippedVehicleLevelIndex;
    public ServerBotConfig? serverBotConfig;
    public NormalizedPilotSkills normalizedPilotSkills;

    /// <summary>
    /// A null table throws here, while the base argument is evaluated, so neither constructor body
    /// runs without one.
    /// </summary>
    public SkyrendMatchmakingAccountSnapshot(LuaTable? lua, ConfigContext configContext)
        : base(lua ?? throw new InvalidOperationException("SkyrendMatchmakingAccountSnapshot: lua is null"))
    {
        pilotName = this.lua.getString("pilotName");
        pilotIconConfig = this.lua.getConfig<PilotIconConfig>("pilotIconConfig", configContext);
        pilotBannerConfig = this.lua.getConfigOrNull<PilotBannerConfig>("pilotBannerConfig", configContext);
        equippedEmotes = this.lua.getConfigList<EmoteConfig>("equippedEmotes", configContext);
        using (var guildSummary = this.lua.getTableOrNull("guildSummary"))
        {
            // The name is null both when there is no guildSummary table and when that table has no
            // displayName.
            squadronName = guildSummary?.getStringOrNull("displayName");
        }

        equippedVehicleConfig = this.lua.getConfigOrNull<VehicleConfig>("equippedVehicleConfig", configContext);
        equippedVehicleLevelIndex = this.lua.getInt("equippedVehicleLevelIndex");
        using (var skills = this.lua.getTable("normalizedPilotSkillLevelsByNativeFieldName"))
        {
            // The table is disposed right after this block, so the skills object has to read what
            // it needs while it is being constructed.
            normalizedPilotSkills = new NormalizedPilotSkills(skills);
        }

        using var botTable = this.lua.getTableOrNull("serverBotConfig");
        serverBotConfig = botTable == null ? null : new ServerBotConfig(botTable);
    }

    /// <summary>The builder the simulations hand to the framework's member list.</summary>
    public static MatchmakingAccountSnapshot build(LuaTable lua, ConfigContext configContext) => new SkyrendMatchmakingAccountSnapshot(lua, configContext);
}
