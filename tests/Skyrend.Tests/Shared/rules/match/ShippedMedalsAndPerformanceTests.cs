/*
 * Covers two directions of the Lua boundary: medal configurations read into C#, and a player's
 * performance record written out as a Lua table. The medal tests go through a context built on the
 * global CONTEXT. The performance tests convert a record with toLuaTable, bind the result to the
 * global T and let a Lua function flatten it into one string, so that a single comparison covers
 * keys, values and nesting.
 */
using System.Reflection;
using NLua;
using Platform;

namespace Skyrend.Tests;

public sealed class ShippedMedalsAndPerformanceTests : SkyrendLuaTestBase
{
    public ShippedMedalsAndPerformanceTests()
    {
        launchShippedApp();
        lua("""CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()""");
    }

    /// <summary>
    /// Each call makes a new wrapper over the same Lua global, so records added to CONTEXT inside a
    /// test are visible to the next call.
    /// </summary>
    ConfigContext context() => new((LuaTable)bridge.getGlobal("CONTEXT")!, true);

    [Fact]
    public void TheMedalCollectionFindsEveryMedalUnderItsFieldName()
    {
        var medals = new MedalCollection(context());
        // Reflection makes this check cover medals added later without a change here. It also
        // fixes a rule: each public instance field must hold a MedalConfig and bear exactly that
        // medal's config id as its name.
        var fields = typeof(MedalCollection).GetFields(BindingFlags.Public | BindingFlags.Instance);
        Assert.All(fields, field => Assert.Equal(field.Name, ((MedalConfig)field.GetValue(medals)!).configId));
        // An equal count shows that no two fields hold the same medal object.
        Assert.Equal(fields.Length, fields.Select(f => f.GetValue(medals)).Distinct().Count());

        Assert.Equal(5f, medals.MedalConfig_ControlPointSpree.getConfigValue("points"));
        // A value that the medal does not define reads as 0 and does not throw, both for an
        // unknown name and for a medal without points.
        Assert.Equal(0f, medals.MedalConfig_ControlPointSpree.getConfigValue("absent"));
        Assert.Equal(0f, medals.MedalConfig_Mvp.getConfigValue("points"));
        Assert.Equal(("Suppression Assist", 10), (medals.MedalConfig_SupressionAssist.title, medals.MedalConfig_SupressionAssist.score));
    }

    [Fact]
    public void AMedalNeedsItsIconAndScore()
    {
        // The icon is present and only the score is missing, so the failure can be tied to the
        // score. Adding the record raises nothing; the error comes when getConfig builds the typed
        // medal.
        lua("CONTEXT:add({ _config_id = 'medal-broken', iconPath = 'x.png' })");
        var error = Assert.Throws<InvalidOperationException>(() => context().getConfig<MedalConfig>("medal-broken"));
        // Searching ToString covers inner exceptions too, so the check holds when the reader's
        // message is wrapped in another exception.
        Assert.Contains("getInt got null for key: score", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ANewRecordBecomesZerosAndEmptyTables()
    {
        // The table is made in the driver's Lua state so that it can be bound as a global there.
        // The using declaration keeps the C# reference until the method ends, after Lua has read
        // it.
        using var table = new MatchPlayerPerformanceDetails().toLuaTable(KotlinLuaRuntimeDriver.luaState);
        bridge.setGlobal("T", table);
        // Eleven numbers are followed by the sizes of six tables. Entries are counted with pairs
        // because the # operator does not count string keys. A missing number would show as "nil"
        // and a missing table would make pairs fail, so absence cannot pass for zero. Removing
        // ".0" lets integer and float zeros compare alike.
        Assert.Equal("0 0 0 0 0 0 0 0 0 0 0 | 0 0 0 0 0 0", luaValue("""
            (function()
              local n = {}
              for _, key in ipairs({ "damageToObjectives", "damageToPlayers", "otherDamage", "deaths", "objectiveKills", "playerKills",
                                     "otherKills", "assists", "score", "lastScoreTime", "lastScoreDelta" }) do n[#n + 1] = tostring(T[key]) end
              local sizes = {}
              for _, key in ipairs({ "activationsByModuleType", "damageByTargetVehicleConfigId", "damageByModuleConfigIdByTargetVehicleConfigId",
                                     "hitsByModuleConfigIdByTargetVehicleConfigId", "kills", "awardedMedals" }) do
                local count = 0
                for _ in pairs(T[key]) do count = count + 1 end
                sizes[#sizes + 1] = tostring(count)
              end
              return (table.concat(n, " "):gsub("%.0", "")) .. " | " .. table.concat(sizes, " ")
            end)()
            """));
    }

    [Fact]
    public void AFilledRecordKeepsEveryValue()
    {
        var details = new MatchPlayerPerformanceDetails
        {
            damageToPlayers = 250f, deaths = 2, playerKills = 1, score = 150, lastScoreTime = 183.5, lastScoreDelta = 50,
            activationsByModuleType = new() { ["cannon"] = 40 },
            damageByTargetVehicleConfigId = new() { ["aircraft-falcon"] = 75 },
            damageByModuleConfigIdByTargetVehicleConfigId = new() { ["aircraft-falcon"] = new() { ["cannon"] = 120 } },
            hitsByModuleConfigIdByTargetVehicleConfigId = new() { ["aircraft-falcon"] = new() { ["missile-ir"] = 2 } },
            kills = new()
            {
                new MatchPerformanceKill
                {
                    // targetAccount and hadEjectPrompt are deliberately not among these values:
                    // the expected text shows nil for the first and false for the second.
                    usedModuleConfigId = "missile-ir", targetVehicleConfigId = "aircraft-falcon", time = 90.5, matchKillIndex = 1,
                    targetVehicleId = 7, sourceVehicleId = 3, sourceAccount = "acc-1", targetWasHighestScore = true,
                    angleBetweenHeading = 180, averageTargetDodgeG = -1f, targetAltitude = 1200f, killScore = 100,
                },
            },
            awardedMedals = new() { new AwardedMedal { medalConfigId = "MedalConfig_FirstBlood", score = 25, simulationTime = 90.5f } },
        };
        using var table = details.toLuaTable(KotlinLuaRuntimeDriver.luaState);
        bridge.setGlobal("T", table);
        // The loop runs to a fixed 30, the number of parts including the three separators.
        // targetAccount is nil and leaves a hole at position 20, where ipairs would stop. Only a
        // trailing ".0" is cut, so 250.0 becomes 250 while 183.5 stays whole. Adding a part means
        // changing the 30 and the expected text together.
        Assert.Equal(
            "250 2 1 150 183.5 50 | 40 75 120 2 | missile-ir aircraft-falcon 90.5 1 7 3 acc-1 nil true false 180 -1 1200 100 | MedalConfig_FirstBlood 25 90.5",
            luaValue("""
                (function()
                  local k, m = T.kills[1], T.awardedMedals[1]
                  local parts = {
                    T.damageToPlayers, T.deaths, T.playerKills, T.score, T.lastScoreTime, T.lastScoreDelta, "|",
                    T.activationsByModuleType.cannon, T.damageByTargetVehicleConfigId["aircraft-falcon"],
                    T.damageByModuleConfigIdByTargetVehicleConfigId["aircraft-falcon"].cannon,
                    T.hitsByModuleConfigIdByTargetVehicleConfigId["aircraft-falcon"]["missile-ir"], "|",
                    k.usedModuleConfigId, k.targetVehicleConfigId, k.time, k.matchKillIndex, k.targetVehicleId, k.sourceVehicleId,
                    k.sourceAccount, k.targetAccount, k.targetWasHighestScore, k.hadEjectPrompt, k.angleBetweenHeading,
                    k.averageTargetDodgeG, k.targetAltitude, k.killScore, "|", m.medalConfigId, m.score, m.simulationTime,
                  }
                  local out = {}
                  for i = 1, 30 do out[i] = (tostring(parts[i]):gsub("%.0$", "")) end
                  return table.concat(out, " ")
                end)()
                """));
    }
}
