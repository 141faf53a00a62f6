/*
 * Checks the records that describe explosions, attackers and scripted module launches, with a
 * running Lua app supplying the configurations. The constructor launches the app and defines the
 * globals CONTEXT and LAUNCH before it wraps CONTEXT in a ConfigContext, an order the later steps
 * rely on. The launch tests build a table with LAUNCH, hand it to ActivateModuleOverrides and look
 * at the fields or the error; one also invokes the callback and reads its result from
 * EXPLODED_WITH.
 */
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The combat event records' defaults and texts, and the scripted module launch read from Lua.</summary>
public sealed class CombatEventRecordTests : SkyrendLuaTestBase
{
    readonly ConfigContext configs;

    public CombatEventRecordTests()
    {
        launchShippedApp();
        // LAUNCH returns a complete launch table whose entries a test can replace through changes.
        // A Lua table cannot hold a nil value, so the pairs loop could never remove a key; the
        // withoutCallback flag clears the callback instead.
        lua("""
            CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            EXPLODED_WITH = nil
            function LAUNCH(changes)
              local result = {
                moduleConfig = CONTEXT:getConfigOrNullUntyped("missile-ir"), targetVehicleId = 4, velocity = { 0, 0, 300 },
                neverExplode = true,
                damageOverridesByVehicleId = {
                  [4] = { coreDamage = 250, parts = { { partLookup = { partTypeShortName = "wing", partSubName = "left" }, damagePercent = 0.5, heat = 2 } } },
                },
                onExplodedCallback = function(totalCoreDamage) EXPLODED_WITH = totalCoreDamage end,
              }
              for key, value in pairs(changes or {}) do result[key] = value end
              if changes and changes.withoutCallback then result.onExplodedCallback = nil end
              return result
            end
            """);
        // Wraps the same CONTEXT table that LAUNCH takes its moduleConfig from, which lets a test
        // expect the identical ModuleConfig object.
        configs = new ConfigContext((LuaTable)luaValue("CONTEXT")!, false);
    }

    static ExplosionEvent explosion(params int[] coreDamages)
    {
        var result = new ExplosionEvent();
        for (int i = 0; i < coreDamages.Length; i++)
        {
            // The loop position serves as the vehicle id, so equal damages still make separate
            // impacts.
            result.impactsByTargetVehicleId[i] = new ExplosionImpact { coreDamage = coreDamages[i], impulse = new ExplosionImpulse() };
        }
        return result;
    }

    [Fact]
    public void NewRecordsMarkWhatIsNotYetKnown()
    {
        Assert.Equal(-1, new ExplosionImpact().glancingBlowLevel);
        Assert.Equal(-1, new ExplosionEvent().relativeToVehicleId);
        Assert.Equal(-1, new AttackerInfo().identifierIndex);
        Assert.Equal(-1, new AssistingDamageInfo().vehicleId);
        Assert.Equal(1.5f, new ActiveEmote("a1", configs.getConfig<EmoteConfig>("emote:help"), 3, null, null, "wp-1").duration);
        Assert.NotEqual(new DamageDebugInfo().uniqueId, new DamageDebugInfo().uniqueId);
    }

    [Fact]
    public void ExplosionTextsCountTheImpactsAndNameAMissingAttacker()
    {
        var twoImpacts = explosion(10, 20);
        Assert.Equal("ExplosionEvent(impactsByTargetVehicleId = 2)", twoImpacts.ToString());
        Assert.Equal("MissileExplodedEvent(explosionEvent = ExplosionEvent(impactsByTargetVehicleId = 2), attackerInfo = <null>)",
            new MissileExplodedEvent { explosionEvent = twoImpacts }.ToString());
        var copy = twoImpacts.copy();
        // The copy shares the impact dictionary, so an impact added through either event shows in
        // both.
        Assert.Same(twoImpacts.impactsByTargetVehicleId, copy.impactsByTargetVehicleId);
    }

    [Fact]
    public void AScriptedLaunchReadsItsOverridesAndReportsTheSummedCoreDamage()
    {
        var overrides = new ActivateModuleOverrides((LuaTable)luaValue("LAUNCH()")!, configs);
        Assert.Same(configs.getConfig<ModuleConfig>("missile-ir"), overrides.moduleConfig);
        Assert.Equal((4, true, false), (overrides.targetVehicleId, overrides.neverExplode, overrides.disableSelfDestruct));
        Assert.Equal(new System.Numerics.Vector3(0, 0, 300), overrides.velocity);
        Assert.Null(overrides.guidanceOffset);
        var damage = overrides.damageOverridesByVehicleId![4];
        Assert.Equal(250, damage.coreDamage);
        var part = Assert.Single(damage.parts);
        Assert.Equal(("wing", "left", 0.5f, 2f), (part.partLookup.partTypeShortName, part.partLookup.partSubName, part.damagePercent, part.heat));

        // The callback receives the core damage summed over the impacts: 120 + 30 + 5 = 155. NLua
        // hands a Lua integer back as a long, hence 155L.
        overrides.onExplodedCallback(new MissileExplodedEvent { explosionEvent = explosion(120, 30, 5) });
        Assert.Equal(155L, luaValue("EXPLODED_WITH"));
        // The merge replaces the default table with false, which must read as no overrides at all.
        Assert.Null(new ActivateModuleOverrides((LuaTable)luaValue("LAUNCH({ damageOverridesByVehicleId = false })")!, configs).damageOverridesByVehicleId);
    }

    [Fact]
    public void AScriptedLaunchWithoutItsCallbackFails() =>
        Assert.Equal("getFunction got null for key: onExplodedCallback",
            Assert.Throws<InvalidOperationException>(() => new ActivateModuleOverrides((LuaTable)luaValue("LAUNCH({ withoutCallback = true })")!, configs)).Message);
}
