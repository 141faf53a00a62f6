/*
 * Checks how C# records read match rules from Lua tables: required keys, optional keys, fallbacks
 * and the small decisions built on them. Each test starts from content of the launched app or from
 * a Lua literal, evaluates it to a table and passes it to a record's constructor. The
 * constructor's script supplies the shared globals CONTEXT, MATCH, NONE and withChanges, so it
 * must run after the launch and before any helper here.
 */
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The game mode, map, mutator and tag filter records read from Lua tables of the shipped app.</summary>
public sealed class ShippedGameModeTests : SkyrendLuaTestBase
{
    public ShippedGameModeTests()
    {
        launchShippedApp();
        // A nil value in a Lua table constructor creates no entry, so pairs would skip it and a
        // key could not be removed that way. NONE is therefore a marker table, compared by
        // identity: { roundDuration = NONE } deletes roundDuration. withChanges alters the base
        // table it is given and returns that same table.
        lua("""
            CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            MATCH = require("apps.skyrend.shared.SkyrendMatchContent")
            -- NONE removes a key.
            NONE = {}
            function withChanges(base, changes)
              for key, value in pairs(changes) do
                if value == NONE then base[key] = nil else base[key] = value end
              end
              return base
            end
            """);
    }

    static ConfigContext context() => new((LuaTable)bridge.getGlobal("CONTEXT")!, true);

    /// <summary>
    /// The expression must yield a table; any other Lua value fails in the cast.
    /// </summary>
    static LuaTable table(string expression) => (LuaTable)luaValue(expression)!;

    /// <summary>
    /// The changes text is pasted into Lua source, so it must be a valid table constructor and may
    /// use NONE. Without an argument the empty table leaves the shipped rules as they are.
    /// </summary>
    static GameModeConfig deathMatch(string changes = "{}") =>
        new(table($"withChanges(MATCH.deathMatchConfig(), {changes})"), context());

    [Fact]
    public void TheShippedDeathMatchReadsItsRules()
    {
        var config = deathMatch();
        Assert.Equal("game-mode-death-match", config.configId);
        Assert.Equal(2, config.zeroBasedTeamConfigsList.Count);
        // Null means that the team sets no limit of its own, which differs from a limit of zero.
        Assert.Null(config.zeroBasedTeamConfigsList[0].scoreRequiredToEndRoundOverride);
        Assert.Equal((20, 600f, 60f, 5f, 8f, 1), (config.defaultScoreRequiredToEndRound, config.roundDuration, config.roundOvertimeDuration,
            config.respawnDuration, config.maxRespawnDuration, config.maxRounds));
        Assert.True(config.shouldCorrectBoundsRadius);
        Assert.True(config.shouldDelayMatchEnd);
        Assert.False(config.disableSpawning);
        Assert.Null(config.maxRespawnsPerPlayer);
        Assert.Equal("hud/player-highlight.png", config.playerHighlightIconPath);
        Assert.Equal(new[] { "match-start", "match-over-near", "victory" }, config.musicConfigs.Select(m => m.identifier));
        Assert.Equal("map-center", config.mapCenterLocatorName);
    }

    [Theory]
    [InlineData("{ teamConfigs = { { scoreRequiredToEndRoundOverride = 20 }, { minimumScoreToWinRoundOverride = 3 } } }")]
    public void TeamsMayCarryTheirOwnLimits(string changes)
    {
        var teams = deathMatch(changes).zeroBasedTeamConfigsList;
        // The first team names only the score limit and the second only the minimum, so each key
        // is seen to be read by itself and an absent one stays null.
        Assert.Equal((20, (int?)null), (teams[0].scoreRequiredToEndRoundOverride, teams[0].minimumScoreToWinRoundOverride));
        Assert.Equal(3, teams[1].minimumScoreToWinRoundOverride);
    }

    [Fact]
    public void OptionalKeysReadAsNoneAndTheBoundsKeyIsNotTheFieldName()
    {
        // Both spellings are given with opposite values. The result is false, so the field follows
        // the key correctBoundsRadius and ignores the key that matches its own name.
        var config = deathMatch("{ roundDuration = NONE, shouldCorrectBoundsRadius = true, correctBoundsRadius = false, mapCenterPositionOverride = { 1, 2, 3 } }");
        Assert.Null(config.roundDuration);
        Assert.False(config.shouldCorrectBoundsRadius);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), config.mapCenterPositionOverride);
    }

    [Theory]
    [InlineData("respawnDuration", "getFloat got null for key: respawnDuration")]
    [InlineData("maxRounds", "getInt got null for key: maxRounds")]
    [InlineData("mapCenterLocatorName", "getString got null for key: mapCenterLocatorName")]
    [InlineData("GameModeConfig_getConfigIdForNative", "getFunction got null for key: GameModeConfig_getConfigIdForNative")]
    public void AMissingRequiredKeyFailsWithItsName(string key, string message)
    {
        // Doubled braces are literal braces in an interpolated string, so the key maxRounds gives
        // { maxRounds = NONE }. Only that key is removed, which makes the exact message prove
        // which read failed.
        var error = Assert.ThrowsAny<Exception>(() => deathMatch($"{{ {key} = NONE }}"));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void AMissingTeamEntryFails() =>
        Assert.Equal("MapTeamConfig: lua is null", Assert.Throws<InvalidOperationException>(() => new GameModeTeamConfig(null)).Message);

    /// <summary>
    /// Without a configured number the result is half of maxRounds rounded up: 3 gives 2, 4 gives 2
    /// and 1 gives 1. A configured number counts only when it is higher: with 5 rounds, 4 stays 4
    /// but 1 is raised to 3.
    /// </summary>
    [Theory]
    [InlineData(3, "NONE", 2)]
    [InlineData(5, "4", 4)]
    [InlineData(1, "NONE", 1)]
    [InlineData(4, "NONE", 2)]
    [InlineData(5, "1", 3)]
    public void RoundsToWinAreAtLeastAMajority(int maxRounds, string wins, int expected) =>
        Assert.Equal(expected, deathMatch($"{{ maxRounds = {maxRounds}, roundWinsRequiredToWinMatch = {wins} }}").getResolvedRoundsRequiredToWinMatch());

    [Fact]
    public void TheShippedMapAndItsDefaults()
    {
        var selection = new MapSelection(table("{ mapConfig = MATCH.mapConfig }"), context());
        Assert.Equal(("Archipelago", 6000f, 5200f), (selection.mapConfig.name, selection.mapConfig.boundsRadius, selection.mapConfig.playableBoundsRadius));
        Assert.Equal(new System.Numerics.Vector3(0, 900, -2500), selection.mapConfig.defaultCameraPosition);
        // The selection table has no environmentSettings key, and that is allowed.
        Assert.Null(selection.environmentSettings);

        // The inner withChanges copies the shipped map's top-level keys into a fresh table.
        // Without that copy, the outer call would rename the shared MATCH.mapConfig and strip its
        // playable radius.
        lua("CONTEXT:add(withChanges(withChanges({}, MATCH.mapConfig), { _config_id = 'map-small', playableBoundsRadius = NONE, teamSpawnAxisOverrides = { 90, 270.5 } }))");
        var small = new MapSelection(table("{ mapConfig = CONTEXT:getConfigOrNullUntyped('map-small'), environmentSettings = { fog = 1 } }"), context());
        // With playableBoundsRadius removed, the value falls back to boundsRadius, which is 6000,
        // instead of the shipped 5200.
        Assert.Equal(6000f, small.mapConfig.playableBoundsRadius);
        Assert.Equal(new[] { 90f, 270.5f }, small.mapConfig.teamSpawnAxisOverrides);
        Assert.NotNull(small.environmentSettings);
    }

    [Fact]
    public void AMutatorKeepsTheMultipliersItDoesNotName()
    {
        // Only one multiplier is named; the others must read as 1, since a default of 0 would wipe
        // out whatever it multiplies.
        var mutator = new GameModeMutator(table("{ partHpMultiplier = 2.5 }"));
        Assert.Equal((1f, 2.5f, 1f, 1f, false), (mutator.coreHpMultiplier, mutator.partHpMultiplier, mutator.groundCoreHpMultiplier,
            mutator.groundTurretCoreHpMultiplier, mutator.persistReloadThroughDeath));
        Assert.True(new GameModeMutator(table("{ persistReloadThroughDeath = true }")).persistReloadThroughDeath);
        Assert.Equal("Lua mutator is null", Assert.Throws<InvalidOperationException>(() => new GameModeMutator(null)).Message);
    }

    [Theory]
    [InlineData("{ anyTags = { 'a', 'b' }, excludeTags = { 'x' } }", "a", true)]
    [InlineData("{ anyTags = { 'a', 'b' }, excludeTags = { 'x' } }", "a x", false)]
    [InlineData("{ anyTags = { 'a', 'b' }, excludeTags = { 'x' } }", "c", false)]
    [InlineData("{ allTags = { 'a', 'b' } }", "a b c", true)]
    [InlineData("{ allTags = { 'a', 'b' } }", "a", false)]
    [InlineData("{}", "", true)]
    [InlineData("{ excludeTags = { 'x' } }", "", true)]
    [InlineData("{ anyTags = { 'a' } }", "", false)]
    public void TagFilters(string filter, string tags, bool expected)
    {
        // Splitting an empty string normally gives one empty entry. Removing it makes the "" cases
        // test a vehicle with no tags at all.
        var set = new HashSet<string>(tags.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, new TagFilter(table(filter)).matches(set));
        // A filter built without a Lua table sets no condition, so it must accept each of these
        // sets, including those the configured filter rejects.
        Assert.True(new TagFilter().matches(set));
    }
}
