/*
 * Checks the rules by which the AI decides when to act, how skilled it is and what a script may
 * override. The duty cycle, skill mix and awareness factor are called directly, with expected
 * numbers worked out in the tests. The overrides are read from Lua tables by the AiOverrides
 * constructor, first from tables written here and then from one that the app's own script builds.
 * Both classes launch the app first, because their Lua text requires its modules.
 */
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The AI's duty cycles, skill mixing, per-missile awareness draw and overrides from Lua.</summary>
public sealed class AiRulesTests : SkyrendLuaTestBase
{
    /// <summary>
    /// The fixed seed makes draws from the shared server generator repeat from run to run, among
    /// them the interval lengths.
    /// </summary>
    public AiRulesTests()
    {
        launchShippedApp();
        ServerRandom.generator.InitState(11);
    }

    /// <summary>Which of the 0.5 s ticks of one 8 s interval (after the reset at 0) are active.</summary>
    static List<bool> ticksOfOneInterval(float usage)
    {
        var interval = new RandomInterval();
        // The first call resets the interval and draws a random length, which is then overwritten
        // with 8 s so that the ticks can be predicted. The 15 calls after it end at 7.5 s, just
        // short of the next reset.
        var active = new List<bool> { interval.getAndUpdateIsActive(0.5f, usage, 10f) };
        interval.selectedInterval = 8f;
        for (int tick = 1; tick < 16; tick++) active.Add(interval.getAndUpdateIsActive(0.5f, usage, 10f));
        return active;
    }

    [Fact]
    public void ARandomIntervalIsActiveDuringItsLastUsageShareAndResetsOnItsFirstCall()
    {
        // The two ends of the range: at usage 0 no tick is active, and at usage 1 even the
        // resetting call is.
        Assert.All(ticksOfOneInterval(0f), Assert.False);
        Assert.All(ticksOfOneInterval(1f), Assert.True);
        // A quarter of 8 s: active from 6 s on; the first call resets and is inactive.
        Assert.Equal(Enumerable.Range(0, 16).Select(tick => tick * 0.5f >= 6f).ToList(), ticksOfOneInterval(0.25f));

        var fresh = new RandomInterval();
        // Right after the reset the time is 0, and even a usage of 0.9 leaves the first tenth of
        // the interval inactive. The 0.1 s step of this call is not counted, and the length falls
        // between half the given maximum and the maximum.
        Assert.False(fresh.getAndUpdateIsActive(0.1f, 0.9f, 6f));
        Assert.Equal(0f, fresh.timeSinceReset);
        Assert.InRange(fresh.selectedInterval, 3f, 6f);
    }

    /// <summary>
    /// Expected values that depend on the score are left as sums. In the last row the lead gives
    /// 0.4, so evasion is 0.75 - 0.45 × 0.4 = 0.57. A share of 0.01 gives the same result as none,
    /// and the bot then does not count as an enemy of the player.
    /// </summary>
    public static TheoryData<float, float, bool, bool, bool, float, float, float, bool> skillCases => new()
    {
        // difficulty, kiddie share, on the player's team, winning, target a player -> weapon, evasion, capture, enemy of player
        { 0.6f, 0f, false, true, true, 0.7f, 0.6f, 0.7f, false },
        { 0.6f, 0.01f, false, false, false, 0.7f, 0.6f, 0.7f, false },
        // Against the player: weapons held back, none at all once winning.
        { 0.9f, 1f, false, true, false, 0f, 0f, 0.1f, true },
        { 0.9f, 0.5f, false, false, true, 0.125f, 0.1f, 0.1f, true },
        { 0.9f, 0.5f, false, false, false, 0.175f + 0.4f * 0.4f, 0.1f, 0.1f, true },
        // On the player's side: full strength while losing, easing off as the lead grows.
        { 0.1f, 0.5f, true, false, false, 1f, 1f, 0.75f, false },
        { 0.1f, 0.5f, true, true, false, 0.8f - 0.55f * 0.125f, 0.75f - 0.45f * 0.4f, 0.75f, false },
    };

    [Theory]
    [MemberData(nameof(skillCases))]
    public void SkillsMixTheProfileWithTheBeginnerFriendlyShareAndTheScore(float difficulty, float kiddie, bool onPlayerTeam, bool winning,
        bool targetIsAPlayer, float weapon, float evasion, float capture, bool enemyOfPlayer)
    {
        // A score difference of 0.1 between the teams: 4 × 0.1 of the way.
        var plan = new AiPlan { isWinning = winning, friendlyTeamScorePercent = 0.25f, enemyTeamScorePercent = 0.15f };

        // The score numbers are the same in each case, so a "losing" row differs only in
        // isWinning. That flag alone decides whether the lead is applied.
        var skills = UpdateAircraftAiExtension.mixSkills(new AiProfile(difficulty, kiddie), plan, onPlayerTeam, targetIsAPlayer);

        Assert.Equal(weapon, skills.weaponSkill, 4);
        Assert.Equal(evasion, skills.evasionSkill, 4);
        Assert.Equal(capture, skills.captureSkill, 4);
        Assert.Equal(enemyOfPlayer, skills.enemyOfPlayer);
    }

    /// <summary>
    /// The seed is the missile's id plus its start time in whole hundredths, cut off and not
    /// rounded: 12.345 and 12.349 both give 1234, so the factor stays the same. The factor is 0.666
    /// + 0.534 × draw; for missile 7 that is about 1.194, for missile 8 about 0.923.
    /// </summary>
    [Fact]
    public void AMissilesAwarenessFactorIsTheFirstDrawOfItsIdAndStartTimeInHundredths()
    {
        // SplitMix64 of 7 + 1234 and of 8 + 350, worked out by hand.
        Assert.Equal(0.9882382811088489, UpdateAircraftAiExtension.firstUniformDraw(1241), 12);
        Assert.Equal(0.4810334993548424, UpdateAircraftAiExtension.firstUniformDraw(358), 12);
        Assert.Equal(0.666f + 0.534f * 0.98823828f, UpdateAircraftAiExtension.missileAwarenessFactor(7, 12.345f), 5);
        Assert.Equal(UpdateAircraftAiExtension.missileAwarenessFactor(7, 12.345f), UpdateAircraftAiExtension.missileAwarenessFactor(7, 12.349f));
        Assert.Equal(0.666f + 0.534f * 0.48103350f, UpdateAircraftAiExtension.missileAwarenessFactor(8, 3.5f), 5);
    }

    /// <summary>
    /// Puts the given fields into a Lua table behind a valid profile, because the constructor
    /// refuses a table without one. An empty text works too, since Lua allows the trailing comma.
    /// </summary>
    static AiOverrides overrides(string fields) =>
        new((LuaTable)luaValue("{ aiProfile = require('apps.skyrend.shared.ai.AiProfile').create(0.4, 0.2), " + fields + " }")!);

    [Fact]
    public void OverridesReadEveryKeyWithItsDefaultAndTheProfileThroughTheAppsConverter()
    {
        var plain = overrides("");
        Assert.Equal((0.4f, 0.2f), (plain.aiProfile.difficulty, plain.aiProfile.kiddiePoolPercent));
        Assert.True(plain.shouldLoopTrack);
        Assert.False(plain.disableCannons || plain.disableMissiles || plain.disableFlares || plain.disableDodging || plain.disableEjection);
        Assert.Null(plain.track);
        Assert.Null(plain.speedLimit);
        Assert.Null(plain.targetPreferences);
        // Null means the script did not say, which differs from the explicit false further down.
        // Code that reads this value has three cases to handle.
        Assert.Null(plain.catapult_launch);

        var set = overrides("""
            track = { { flattenVehicleRotationPercent = 0, locationOverride = { 1, 2, 3 } }, { flattenVehicleRotationPercent = 0, locationOverride = { 4, 5, 6 } } }, shouldLoopTrack = false, speedLimit = 150,
            disableFlares = true, targetVehicleId = 12, sacrificeOffset = { 0, 10, 500 }, playerRelativeDesiredOffset = { 1, 1, 1 },
            catapult_launch = false, targetPreferences = { { vehicleId = 3 }, { tagFilter = { anyTags = { "tank" } } } }, ignoreTargetDistance = 900,
            """);
        Assert.Equal([new System.Numerics.Vector3(1, 2, 3), new System.Numerics.Vector3(4, 5, 6)], set.track!.Select(node => node.locationOverride!.Value));
        Assert.False(set.shouldLoopTrack);
        Assert.Equal((150f, 12, 900f), (set.speedLimit!.Value, set.targetVehicleId!.Value, set.ignoreTargetDistance!.Value));
        Assert.True(set.disableFlares);
        Assert.Equal(new System.Numerics.Vector3(0, 10, 500), set.sacrificeOffset);
        Assert.False(set.catapult_launch);
        Assert.Equal(2, set.targetPreferences!.Count);
        // A preference with a vehicleId matches that id even with no tags, while one with a
        // tagFilter goes by the tags and accepts any id.
        Assert.True(set.targetPreferences[0].matches(3, new HashSet<string>()) && !set.targetPreferences[0].matches(4, new HashSet<string>()));
        Assert.True(set.targetPreferences[1].matches(4, new HashSet<string> { "tank" }));

        // An empty preference list means none.
        Assert.Null(overrides("targetPreferences = {}").targetPreferences);

        // The profile is the one required key: without it construction fails, whatever else the
        // table holds.
        var error = Assert.Throws<InvalidOperationException>(() => new AiOverrides((LuaTable)luaValue("{ speedLimit = 1 }")!));
        Assert.Equal("getAiProfile got null result: aiProfile", error.Message);
    }
}

/// <summary>
/// Reads the result of the app's scriptedFlight helper with the same constructor the server side
/// uses, so the keys the script writes and the keys C# reads cannot drift apart unnoticed.
/// </summary>
public sealed class SkyrendAiOverridesLuaTests : SkyrendLuaTestBase
{
    public SkyrendAiOverridesLuaTests() => launchShippedApp();

    [Fact]
    public void TheAppsScriptedFlightIsATrackFlownOnceWithItsSpeedLimit()
    {
        var flight = new AiOverrides((LuaTable)luaValue(
            "require('apps.skyrend.shared.ai.SkyrendAiOverrides').scriptedFlight({ { 0, 900, 1000 }, { 500, 900, 3000 } }, 180)")!);

        Assert.Equal([new System.Numerics.Vector3(0, 900, 1000), new System.Numerics.Vector3(500, 900, 3000)],
            flight.track!.Select(node => node.locationOverride!.Value));
        // The default for a missing key is true, so false proves that the script sets it.
        Assert.False(flight.shouldLoopTrack);
        Assert.Equal(180f, flight.speedLimit);
        // The call passes no profile, so the difficulty of 0.5 comes from the helper itself.
        Assert.Equal(0.5f, flight.aiProfile.difficulty);
    }
}
