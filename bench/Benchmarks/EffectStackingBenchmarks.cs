using System.Text;
using BenchmarkDotNet.Attributes;
using NLua;
using Platform;
using Platform.Tests.Realtime;
using Skyrend;
using Skyrend.Tests;

namespace Benchmarks;

/// <summary>
/// The stat queries of a vehicle with three mods and an ability, as the flight step asks them every step, and the
/// ability's availability as the HUD and the server ask it. Every query walks the equipped effects again; none
/// should allocate.
/// </summary>
[MemoryDiagnoser]
public class EffectStackingBenchmarks
{
    CombinedVehicleState vehicle = null!;
    ServerLocalVehicleState target = null!;
    float now;

    [GlobalSetup]
    public void setUp()
    {
        var configContext = ShippedLuaApp.launchConfigContext();
        var lua = KotlinLuaRuntimeDriver.runtime.luaServer!;
        LuaTable table(string chunk) => (LuaTable)lua.runChunk(Encoding.UTF8.GetBytes(chunk), "bench")[0]!;

        var matchData = new MatchData(table("""
            return { members = { { teamIndex = 1, userSnapshot = { accountId = "a1", pilotName = "Pilot", equippedVehicleLevelIndex = 1,
              pilotIconConfig = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext():getConfigOrNullUntyped("pilot-icon-default"),
              equippedEmotes = {}, normalizedPilotSkillLevelsByNativeFieldName = {} } } } }
            """), snapshot => SkyrendMatchmakingAccountSnapshot.build(snapshot, configContext));
        var host = new FakeStateHost();
        var sharedTable = table("""return require("apps.skyrend.shared.SkyrendMatchContent").createSharedSimulationTable()""");
        var context = new SimulationStateContext(host, "match-1", matchData, isServer: true,
            built => new SkyrendSharedRealtimeSimulation(built, sharedTable), new ContentProvider(configContext), 1f);
        var shared = context.getSkyrendSharedSimulation();

        // The falcon as shipped: the turn-rate, kill-shield and terrain-thrust mods and the jamming bubble.
        var equipment = new VehicleEquipmentSet(table("""return require("apps.skyrend.shared.SkyrendLoadouts").equipmentSet("aircraft-falcon")"""));
        vehicle = TestVehicles.spawn(shared, host, equipment, 1).combined;
        var other = TestVehicles.spawn(shared, host, equipment, 2, teamIndex: 2).combined;
        // The target's server record is only read for its vehicle here; the server behind it is never asked.
        target = new ServerLocalVehicleState(other,
            (SkyrendNativeServerRealtimeSimulation)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(SkyrendNativeServerRealtimeSimulation)));
        context.simulationTime = 30f;
        now = 30f;
    }

    [Benchmark]
    public float turnRatePercentBonus() => vehicle.getTurnRatePercentBonus();

    [Benchmark]
    public float turnRateFlatBonus() => vehicle.getTurnRateFlatBonus();

    [Benchmark]
    public float cornerSpeedRange() => vehicle.getCornerSpeedRangePercentBonus() + vehicle.getCornerSpeedRangeFlatBonus();

    [Benchmark]
    public float topSpeed() => vehicle.getTopSpeedBonusPercent() + vehicle.getTopSpeedFlatBonus();

    [Benchmark]
    public float acceleration() => vehicle.getAccelerationBonusPercent() + vehicle.getAccelerationFlatBonus();

    [Benchmark]
    public float turnDecelerationReduction() => vehicle.getTurnDecelerationReduction();

    [Benchmark]
    public float fuel() => vehicle.getFuelBurnRateReductionPercent() + vehicle.getExtraFuelBurnRate() + vehicle.getExtraFuelGainRate()
        + vehicle.getFuelRechargeRateMultiplier();

    [Benchmark]
    public float overheatRateReduction() => vehicle.getOverheatRateReduction();

    [Benchmark]
    public float lockSpeedBonusForSensor() => vehicle.getLockSpeedBonus(SensorType.Radar);

    [Benchmark]
    public float cannonDamageBonusForTarget() => vehicle.getCannonDamagePercentBonusForTarget(target, now);

    [Benchmark]
    public bool flareColorAtTime() => vehicle.getFlareColorOverride(now).HasValue;

    [Benchmark]
    public int slotAmmo() => vehicle.getSlotAmmo(0);

    [Benchmark]
    public AbilityUnavailableReason? abilityUnavailableReason() => vehicle.getAbilityUnavailableReason(now);
}
