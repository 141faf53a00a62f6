/*
 * Checks jamming bubbles, cone jammers and chaff clouds against vehicles and missiles placed at
 * chosen distances and angles. The constructor extends the Lua configuration and then creates the
 * server simulation, whose local vehicle and missile lists all the helpers share. Each test places
 * its vehicles, and missiles where it needs them, builds effects, and either runs them through
 * apply or asks one directly about a sight line; results are read back from the placed objects.
 * xUnit makes a new instance for each test, so vehicle ids can start from 1 every time.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Skyrend.Tests;

/// <summary>Area effects applied as the server's update applies them, over vehicles and missiles a test places.</summary>
public sealed class AreaEffectTests : SharedSimulationTestBase
{
    /// <summary>
    /// The shared simulation owned by serverSimulation; blocksLineOfSight and the missiles'
    /// configuration context take it from here.
    /// </summary>
    readonly SkyrendSharedRealtimeSimulation shared;
    readonly SkyrendNativeServerRealtimeSimulation serverSimulation;

    /// <summary>
    /// Wraps the two Lua configs functions so that each returns its shipped entries plus one more,
    /// then rebuilds CONTEXT last, since a context built before the wrapping would lack both
    /// entries. The semi-active missile is a field-by-field copy with a new id and sensor type, so
    /// it differs from the radar missile in nothing else.
    /// </summary>
    public AreaEffectTests()
    {
        // A mod whose shield grant tells each time its vehicle hears of a defeated missile.
        lua("""
            local ClassRuntime = require("platform.shared.runtime.ClassRuntime")
            local GrantShieldAction = require("apps.skyrend.shared.rules.GrantShieldAction")
            local Mods = require("apps.skyrend.shared.SkyrendModsContent")
            local shipped = Mods.configs
            Mods.configs = function()
              local result = shipped()
              result[#result + 1] = { _config_id = "mod-evade-shield", hudIconActivePath = "a", hudIconInactivePath = "b", conditionalEffects = {},
                eventResponseActions = {
                  { event = ClassRuntime.new(ClassRuntime.class("test.OnMissileDefeatedEvent"), {}), action = GrantShieldAction.create({ 10 }, { 1000 }) },
                } }
              return result
            end
            -- A semi-active copy of the radar missile.
            local Equipment = require("apps.skyrend.shared.SkyrendEquipmentContent")
            local shippedEquipment = Equipment.configs
            Equipment.configs = function()
              local result = shippedEquipment()
              local semi = {}
              for key, value in pairs(Equipment.configById("missile-radar")) do semi[key] = value end
              semi._config_id = "missile-semi-active"
              semi.sensorType = { name = "SemiActiveRadar" }
              result[#result + 1] = semi
              return result
            end
            CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            """);
        // Created only after the Lua above has run, so the simulation works with the extended
        // configuration.
        serverSimulation = server();
        shared = serverSimulation.skyrendSharedSimulation;
    }

    /// <summary>One server update's area pass: reset the outputs, then each effect in order, the sight-line pairs last.</summary>
    void apply(params AreaEffect[] effects)
    {
        // Fresh values keep one call's results out of the next. Only vehicles are reset: a
        // missile's defeat carries over between calls, which the repeated chaff passes rely on.
        foreach (var vehicle in serverSimulation.localVehicleStates)
        {
            vehicle.appliedAreaJamming = 0f;
            vehicle.radarJamTargetIds = new();
            vehicle.targetingObstructions = new();
            vehicle.aoeEffectedTargetIds = new();
        }

        foreach (var effect in effects)
        {
            var vehicles = effect.gatherRelevantVehicles(serverSimulation);
            var missiles = effect.gatherRelevantMissiles(serverSimulation);
            // An effect without a source vehicle, or whose source is no longer in the simulation,
            // is applied with a null source.
            var source = effect.getSourceVehicleId is { } id ? serverSimulation.getLocalVehicleStateOrNull(id) : null;
            effect.applyVehicleEffect(vehicles, source);
            effect.applyMissileEffect(missiles, source);
            if (!effect.requiresLineOfSightCheck())
            {
                continue;
            }

            // Every ordered pair of vehicles from different teams is tested, so a blocked line
            // between A and B is recorded once with A as the viewer and once with B.
            foreach (var perspective in serverSimulation.localVehicleStates)
            {
                foreach (var obscured in serverSimulation.localVehicleStates.Where(o => o.teamIndex != perspective.teamIndex))
                {
                    if (effect.blocksLineOfSight(perspective.combinedVehicleState.resolveCenter(), obscured.combinedVehicleState.resolveCenter(), shared))
                    {
                        effect.applyLineOfSightBlockEffect(perspective, obscured);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Starts at 100 to stay clear of the small ids the tests give their vehicles.
    /// </summary>
    int nextMissileId = 100;

    /// <summary>A missile of the module in flight at the location toward vehicle 1, fired by the team when given; its stats are its module's own.</summary>
    ServerLocalMissileState missile(Vector3 location, string moduleConfigId, int? teamIndex = null)
    {
        int id = nextMissileId++;
        // Without a team the attacker info stays null, which leaves the missile with no known
        // shooter.
        var configState = new MissileConfigState
        {
            moduleConfigId = moduleConfigId, targetVehicleId = 1,
            firingAttackerInfo = teamIndex is { } team ? new AttackerInfo { teamIndex = team } : null,
        };
        // The moving state and the config state are registered under the same id and joined in one
        // combined state.
        var combined = new CombinedMissileState(id, host.add(id, new MissileState { location = location }), host.add(id, configState),
            shared.configContext, null);
        var record = new ServerLocalMissileState(combined, serverSimulation);
        // Effects gather missiles from the simulation, so the record has to be in its list before
        // apply runs.
        serverSimulation.localMissileStates.Add(record);
        return record;
    }

    [Fact]
    public void TheStrongestBubbleCoversTeamMatesOnly()
    {
        var source = serverVehicle(serverSimulation, 1, teamIndex: 1);
        var secondSource = serverVehicle(serverSimulation, 2, teamIndex: 1, location: new Vector3(300f, 0f, 0f));
        var mate = serverVehicle(serverSimulation, 3, teamIndex: 1, location: new Vector3(200f, 0f, 0f));
        var enemy = serverVehicle(serverSimulation, 4, teamIndex: 2, location: new Vector3(100f, 0f, 0f));
        // About 949 from the second source, well outside its radius of 500.
        var farMate = serverVehicle(serverSimulation, 5, teamIndex: 1, location: new Vector3(0f, 0f, 900f));
        var weak = new JammingAreaEffect(500f, 1, 0.4f);
        // Where the two bubbles overlap the result is 0.7, the stronger value, and not the sum of
        // 1.1. The enemy stands only 100 out and still gets 0, so team decides there and not
        // distance.
        apply(weak, new JammingAreaEffect(500f, 2, 0.7f));

        Assert.Equal((0.7f, 0.7f, 0.7f, 0f, 0f), (source.appliedAreaJamming, secondSource.appliedAreaJamming, mate.appliedAreaJamming,
            enemy.appliedAreaJamming, farMate.appliedAreaJamming));
        // The source's own id is in its list: a bubble covers the vehicle that carries it.
        Assert.Equal([1, 2, 3], source.aoeEffectedTargetIds);
        Assert.Equal(500f, weak.minimapDrawRadius());
        Assert.Null(weak.coneFoV);
    }

    [Fact]
    public void TheBarrageJammerJamsEnemiesInItsConeInClearSight()
    {
        // All of it far from other tests' scenery; the source looks along +z.
        var origin = new Vector3(50000f, 0f, 0f);
        // Turns a bearing and a distance into a position: 0 degrees is +z and positive angles lean
        // towards +x, so at(180, 500) lies 500 behind the source.
        Vector3 at(float degrees, float distance) =>
            origin + new Vector3(MathF.Sin(degrees * MathF.PI / 180f), 0f, MathF.Cos(degrees * MathF.PI / 180f)) * distance;
        // Each vehicle but number 2 fails for one reason: 3 is at 35 degrees, 4 is at 2100 range,
        // 5 is a team mate, 6 is behind the hill and 7 is behind the source. Vehicle 2 at 25
        // degrees passes, so the angle of 30 is measured to each side of the nose and is not the
        // full width.
        var source = serverVehicle(serverSimulation, 1, teamIndex: 1, location: origin);
        serverVehicle(serverSimulation, 2, teamIndex: 2, location: at(25f, 1500f));
        serverVehicle(serverSimulation, 3, teamIndex: 2, location: at(35f, 1500f));
        serverVehicle(serverSimulation, 4, teamIndex: 2, location: at(-10f, 2100f));
        serverVehicle(serverSimulation, 5, teamIndex: 1, location: at(5f, 1000f));
        serverVehicle(serverSimulation, 6, teamIndex: 2, location: at(-20f, 1200f));
        serverVehicle(serverSimulation, 7, teamIndex: 2, location: at(180f, 500f));
        var hidden = at(-20f, 1200f);
        var hill = new GameObject("hill");
        // Halfway along the line to vehicle 6, 600 out at -20 degrees, which leaves the line to
        // vehicle 2 at 25 degrees open.
        hill.transform.position = origin + (hidden - origin) * 0.5f;
        hill.AddComponent<BoxCollider>().size = new Vector3(50f, 50f, 50f);

        var jammer = new BoresightJammerAoE(30f, 2000f, 1);
        Assert.Empty(jammer.gatherRelevantMissiles(serverSimulation));
        apply(jammer);
        Assert.Equal([2], source.radarJamTargetIds);
        Assert.Equal(30f, jammer.coneFoV);
        Assert.True(jammer.needsLineOfSight && jammer.enemyOnly && jammer.effectsMissiles);
    }

    [Fact]
    public void AChaffCloudDefeatsRadarMissilesInsideItOnce()
    {
        // The target sits 5000 away from the cloud, so what counts is where the missile is. Its
        // mod turns a heard defeat into a shield that can be read.
        var target = serverVehicle(serverSimulation, 1, teamIndex: 1, location: new Vector3(0f, 0f, -5000f), mods: [new EquippedModInfo { modConfigId = "mod-evade-shield", modLevel = 1 }]);
        // The radar missile's shooter is on the target's own team and the semi-active one's is
        // not; both are defeated, so the shooter's team makes no difference.
        var radar = missile(new Vector3(0f, 0f, 40f), "missile-radar", teamIndex: 1);
        var semi = missile(new Vector3(40f, 0f, 0f), "missile-semi-active", teamIndex: 2);
        // The infrared missile and the unguided rocket sit at the very centre and survive because
        // of their sensor, while the radar missile at 60 survives because it is outside the radius
        // of 50.
        var ir = missile(Vector3.Zero, "missile-ir");
        var outside = missile(new Vector3(0f, 60f, 0f), "missile-radar");
        var unguided = missile(Vector3.Zero, "rocket-unguided");

        var cloud = new ChaffCloudAreaEffect(50f, Vector3.Zero);
        apply(cloud);
        Assert.Equal((true, true, false, false, false), (radar.isDefeated, semi.isDefeated, ir.isDefeated, outside.isDefeated, unguided.isDefeated));

        // The cloud applies again every update; its target hears of each missile's defeat once.
        float shieldAfterFirst = target.combinedVehicleState.reliableState.shieldAtLastEvent;
        apply(cloud);
        apply(cloud);
        Assert.Equal(shieldAfterFirst, target.combinedVehicleState.reliableState.shieldAtLastEvent);
        // Rules out the case where the equality above holds only because no shield was ever
        // granted.
        Assert.True(shieldAfterFirst > 0f);
    }

    [Fact]
    public void AChaffCloudHidesEnemiesFromRadarBothWays()
    {
        var west = serverVehicle(serverSimulation, 1, teamIndex: 1, location: new Vector3(-500f, 0f, 0f));
        var east = serverVehicle(serverSimulation, 2, teamIndex: 2, location: new Vector3(500f, 0f, 0f));
        var eastMate = serverVehicle(serverSimulation, 3, teamIndex: 2, location: new Vector3(-400f, 0f, 0f));
        // The line from west to east runs along the x axis, 20 below the cloud's centre and so
        // inside its radius of 50.
        apply(new ChaffCloudAreaEffect(50f, new Vector3(0f, 20f, 0f)));

        // Single also proves that vehicle 3 is not hidden from west: their segment ends at x =
        // -400, far short of the cloud.
        var seen = west.targetingObstructions.Single();
        Assert.Equal(2, seen.obscuredVehicleId);
        Assert.Equal([SensorType.Radar, SensorType.SemiActiveRadar], seen.obscuredSensorTypes);
        Assert.Equal([1], east.targetingObstructions.Select(o => o.obscuredVehicleId));

        // West and its neighbour of the other team are close together, west of the cloud: nothing lies between them.
        Assert.Empty(eastMate.targetingObstructions);
    }

    /// <summary>
    /// Distance is taken to the nearest point of the segment, not of the endless line. From 60 to
    /// 200 that point is 60 away and nothing is blocked, though the line extended would cross the
    /// centre. With the cloud raised by 50 the distance equals the radius, and that still blocks.
    /// The first argument is only the failure message.
    /// </summary>
    [Theory]
    [InlineData("the segment passes through the cloud", -100f, 100f, true)]
    [InlineData("the nearest point is an end beyond the cloud", 60f, 200f, false)]
    [InlineData("an end inside the cloud", 5f, 200f, true)]
    [InlineData("grazing the radius", -100f, 100f, true, 50f)]
    public void ASphereBlocksOnlyTheSegmentItself(string why, float fromX, float toX, bool blocked, float offsetY = 0f)
    {
        var cloud = new ChaffCloudAreaEffect(50f, new Vector3(0f, offsetY, 0f));
        Assert.True(blocked == cloud.blocksLineOfSight(new Vector3(fromX, 0f, 0f), new Vector3(toX, 0f, 0f), shared), why);
    }

    [Fact]
    public void TheShippedJammingBubbleLiftsATeamMatesJammingNotAnEnemys()
    {
        var bubble = new EquippedActiveAbilityInfo { activeAbilityConfigId = "ability-jamming-bubble", abilityLevel = 2 };
        var source = serverVehicle(serverSimulation, 1, teamIndex: 1, ability: bubble);
        // Farther out than the enemy, 700 against 300, so range cannot be what spares the enemy.
        var mate = serverVehicle(serverSimulation, 2, teamIndex: 1, location: new Vector3(0f, 0f, 700f));
        var enemy = serverVehicle(serverSimulation, 3, teamIndex: 2, location: new Vector3(0f, 0f, 300f));
        var combined = source.combinedVehicleState;

        // Switched off, the bubble makes nothing; switched on, it needs no meter to keep running.
        Assert.Empty(combined.gatherVehicleAreaEffects(10f));
        Assert.Equal(AbilityUnavailableReason.Meter, combined.getAbilityUnavailableReason(10f));
        // The ability reports that it lacks meter, so the test sets the switch directly on a
        // copied state and does not go through activation.
        var on = combined.activeAbilityState.copy();
        on.controlActive = true;
        combined.modifyUncontrolledState(u => u.activeAbilityState = on);
        // Applies what the vehicle itself produces, which ties the configured level 2 strength of
        // 0.6 and its reach to the outcome.
        apply([.. combined.gatherVehicleAreaEffects(10f)]);
        Assert.Equal((0.6f, 0.6f, 0f), (source.appliedAreaJamming, mate.appliedAreaJamming, enemy.appliedAreaJamming));
        Assert.Equal([1, 2], source.aoeEffectedTargetIds);
    }
}
