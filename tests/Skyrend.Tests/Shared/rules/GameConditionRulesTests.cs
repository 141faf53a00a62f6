/*
 * Checks the answers of game conditions in three forms: the stateless one worked out from a
 * vehicle's state and a given time, the server's own answer, and the reason and colour shown when
 * an ability can't be used. The theories share one pattern: spawn a fresh vehicle, let the case's
 * set-up action change its state through the small helpers at the top, then ask the condition. The
 * helpers replace whole tables or control blocks, so a later call to the same helper overwrites
 * the earlier one. Only the terrain test needs a server and colliders.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>What the conditions answer for live vehicles: statelessly, on the server, and why an ability they gate can't be used.</summary>
public sealed class GameConditionRulesTests : SharedSimulationTestBase
{
    /// <summary>
    /// The time passed to the stateless checks. Timers and flares are placed relative to it, so no
    /// clock has to be moved.
    /// </summary>
    const float now = 100f;

    /// <summary>
    /// Puts the damage on the core part and drops other part states. With 100 hit points, a damage
    /// of 51 leaves 49, just under half, while 50 leaves exactly half, which is not below it.
    /// </summary>
    static void damageCore(CombinedVehicleState vehicle, int damage) =>
        vehicle.modifyReliableState(state => state.partStatesByIndex = new() { [vehicle.locators.corePart.index] = new PartState { damage = damage } });

    /// <summary>
    /// Fuel and overfuel are looked at separately for the afterburner, not as a sum: 0.002 overfuel
    /// alone is enough, while 0.001 in each is still an empty tank. The controls are replaced too,
    /// so the afterburner is off unless asked for.
    /// </summary>
    static void fuel(CombinedVehicleState vehicle, float fuel, float overfuel, bool wantsAfterburner = false) =>
        vehicle.modifyState(state =>
        {
            (state.fuelPercent, state.overfuelPercent) = (fuel, overfuel);
            state.controls = new VehicleControls { aircraftControls = new AircraftControls { wantsAfterburner = wantsAfterburner } };
        });

    /// <summary>
    /// Stores a single timer under "burst". Both ends count as active: at its trigger and exactly 3
    /// seconds later the answer is yes, at 3.01 seconds no, and a trigger that lies in the future
    /// is no as well.
    /// </summary>
    static void timer(CombinedVehicleState vehicle, float triggerTime, float duration) =>
        vehicle.modifyUncontrolledState(state => state.gameConditionTimersByEventId = new()
        {
            ["burst"] = new GameCondition.GameConditionTimer { triggerTime = triggerTime, effectDuration = duration },
        });

    /// <summary>
    /// Null stands for no active module, which must not match any index.
    /// </summary>
    static void activeModule(CombinedVehicleState vehicle, byte? moduleConfigIndex) =>
        vehicle.modifyReliableState(state => state.activeModuleConfigIndex = moduleConfigIndex);

    /// <summary>
    /// Adds a second target whose lock stays at 0.2. A completed lock on one target has to be
    /// enough, whatever the progress on the other.
    /// </summary>
    static void lockOn(CombinedVehicleState vehicle, float lockProgress) =>
        vehicle.modifyUncontrolledState(state => state.missileLockStatesByTargetId = new()
        {
            [9] = new MissileLockState { lockProgress = 0.2f }, [8] = new MissileLockState { lockProgress = lockProgress },
        });

    /// <summary>
    /// Read from the vehicle's own stats, so the cases at the edge of the flare window stay right
    /// if those stats change.
    /// </summary>
    static float disruption(CombinedVehicleState vehicle) => vehicle.combinedVehicleOnlyStats.flareMissileGuidanceDisruptionTime();

    // Each case: the condition, what is done to a fresh falcon (id 1, team 1, 100 hit points, full tank) and the answer at t = 100.
    public static TheoryData<string, GameCondition, Action<CombinedVehicleState>, bool> statelessCases => new()
    {
        { "always on", new AlwaysOnCondition(), _ => { }, true },
        { "terrain proximity has no stateless answer", new TerrainProximityCondition(500f), _ => { }, false },
        { "never flared", new IsFlaringCondition(), _ => { }, false },
        { "flared at the edge of the disruption time", new IsFlaringCondition(),
            v => v.modifyReliableState(s => s.lastFlareDeploymentSimulationTime = now - disruption(v)), true },
        { "flared just before it", new IsFlaringCondition(),
            v => v.modifyReliableState(s => s.lastFlareDeploymentSimulationTime = now - disruption(v) - 0.01f), false },
        { "afterburner with fuel", new IsUsingAfterburnerCondition(), v => fuel(v, 0.5f, 0f, true), true },
        { "afterburner on overfuel alone", new IsUsingAfterburnerCondition(), v => fuel(v, 0f, 0.002f, true), true },
        { "afterburner on an empty tank", new IsUsingAfterburnerCondition(), v => fuel(v, 0.001f, 0.001f, true), false },
        { "fuel without afterburner", new IsUsingAfterburnerCondition(), v => fuel(v, 1f, 0f), false },
        { "below half health at 49 %", new HealthStateCondition(0.5f, true, true), v => damageCore(v, 51), true },
        { "below half health at exactly 50 %", new HealthStateCondition(0.5f, true, true), v => damageCore(v, 50), false },
        { "at least 60 hit points with 60", new HealthStateCondition(60f, false, false), v => damageCore(v, 40), true },
        { "at least 60 hit points with 59", new HealthStateCondition(60f, false, false), v => damageCore(v, 41), false },
        { "the shield is not health", new HealthStateCondition(60f, false, false),
            v => { damageCore(v, 41); v.modifyReliableState(s => (s.shieldAtLastEvent, s.lastShieldEventSimulationTime) = (50f, now)); }, false },
        { "timer at its trigger", new TimerEventResponseCondition("burst"), v => timer(v, now, 3f), true },
        { "timer at its end", new TimerEventResponseCondition("burst"), v => timer(v, now - 3f, 3f), true },
        { "timer after its end", new TimerEventResponseCondition("burst"), v => timer(v, now - 3.01f, 3f), false },
        { "timer not started yet", new TimerEventResponseCondition("burst"), v => timer(v, now + 1f, 3f), false },
        { "timer of another event", new TimerEventResponseCondition("other"), v => timer(v, now, 3f), false },
        { "a full load counts the overfuel", new FuelStatusCondition(1f, false), v => fuel(v, 1f, v.vehicleInfo.initialOverfuelPercent), true },
        { "below a full load without the overfuel", new FuelStatusCondition(1f, true),
            v => fuel(v, 0.999f, v.vehicleInfo.initialOverfuelPercent), true },
        { "low fuel is not below a quarter at a quarter", new FuelStatusCondition(0.25f, true),
            v => fuel(v, 0.25f * (1f + v.vehicleInfo.initialOverfuelPercent), 0f), false },
        { "the module is the active one", new HasModuleEquippedCondition(1, false, false), v => activeModule(v, 1), true },
        { "another module is active", new HasModuleEquippedCondition(1, false, false), v => activeModule(v, 2), false },
        { "no module is active", new HasModuleEquippedCondition(1, false, false), v => activeModule(v, null), false },
        { "a lock still in progress", new HasModuleEquippedCondition(1, false, true), v => { activeModule(v, 1); lockOn(v, 0.6f); }, false },
        { "a completed lock", new HasModuleEquippedCondition(1, false, true), v => { activeModule(v, 1); lockOn(v, 1f); }, true },
    };

    [Theory]
    [MemberData(nameof(statelessCases))]
    public void StatelessAnswers(string why, GameCondition condition, Action<CombinedVehicleState> setUp, bool active)
    {
        var vehicle = spawn(simulation(), 1);
        // The fuel cases measure against the tank plus the initial overfuel, so a quarter is 0.25
        // * (1 + overfuel), and a tank at 1 is a full load only with its overfuel on board.
        // Thresholds follow one rule throughout: "below" is strict, and its opposite includes the
        // value itself.
        setUp(vehicle.combined);
        Assert.True(active == condition.statelessIsActive(vehicle.combined, now), why);
    }

    // Enemies around a falcon at the origin flying along +z; the condition looks 30 degrees off its tail, 1000 m out.
    public static TheoryData<string, int, Vector3, string, bool> nearbyEnemyCases => new()
    {
        { "an enemy on the tail", 2, new Vector3(0f, 0f, -500f), "alive", true },
        { "an enemy 30 degrees off the tail", 2, new Vector3(500f * MathF.Sin(MathF.PI / 6.01f), 0f, -500f * MathF.Cos(MathF.PI / 6.01f)), "alive", true },
        { "an enemy 40 degrees off the tail", 2, new Vector3(500f * MathF.Sin(MathF.PI * 40f / 180f), 0f, -500f * MathF.Cos(MathF.PI * 40f / 180f)), "alive", false },
        { "an enemy ahead", 2, new Vector3(0f, 0f, 500f), "alive", false },
        { "an enemy on the tail out of range", 2, new Vector3(0f, 0f, -1001f), "alive", false },
        { "a dead enemy on the tail", 2, new Vector3(0f, 0f, -500f), "dead", false },
        { "an enemy on the tail whose state is gone", 2, new Vector3(0f, 0f, -500f), "gone", false },
        { "a team mate on the tail", 1, new Vector3(0f, 0f, -500f), "alive", false },
    };

    [Theory]
    [MemberData(nameof(nearbyEnemyCases))]
    public void AnEnemyBehindCountsWhenAliveAndInRange(string why, int otherTeam, Vector3 otherLocation, string otherFate, bool active)
    {
        var shared = simulation();
        // Stays at the default location, so the other vehicle's position is also its offset from
        // this one.
        var self = spawn(shared, 1, teamIndex: 1);
        var other = spawn(shared, 2, teamIndex: otherTeam, location: otherLocation);
        if (otherFate == "dead")
        {
            // A dead vehicle still has its state, whereas a vanished one has none. The condition
            // has to pass over both, the second without failing.
            other.combined.modifyReliableState(state => state.explodedAtTime = 50f);
        }
        else if (otherFate == "gone")
        {
            other.vanish();
        }

        // The half angle is 30 degrees. The case meant to lie on that edge uses pi / 6.01, about
        // 29.95 degrees, so that rounding can't push it outside; the one out of range is a single
        // metre too far.
        Assert.True(active == new HasNearbyEnemyCondition(30f, 1000f).statelessIsActive(self.combined, now), why);
    }

    /// <summary>
    /// Health and fuel reasons follow from what the condition demands, not from the vehicle: the
    /// untouched, full vehicle still gets the "low" text when the value must be high. Module
    /// reasons do look at the state, and a wrong active module gives the generic text before
    /// ammunition or lock is considered. Only some reasons bring a colour; the others leave it
    /// null.
    /// </summary>
    public static TheoryData<string, GameCondition, Action<CombinedVehicleState>, string, Color?> unavailableReasons => new()
    {
        { "the base answer", new AlwaysOnCondition(), _ => { }, "ability_unavailable_generic", null },
        { "health must be low", new HealthStateCondition(0.5f, true, true), _ => { }, "ability_unavailable_high_hp", null },
        { "health must be high", new HealthStateCondition(0.5f, true, false), _ => { }, "ability_unavailable_low_hp", HudGlobals.dangerColor },
        { "fuel must be low", new FuelStatusCondition(0.5f, true), _ => { }, "ability_unavailable_high_fuel", null },
        { "fuel must be high", new FuelStatusCondition(0.5f, false), _ => { }, "ability_unavailable_low_fuel", null },
        { "another module is active", new HasModuleEquippedCondition(1, true, true), v => activeModule(v, 2), "ability_unavailable_generic", null },
        { "no lock yet", new HasModuleEquippedCondition(1, false, true), v => { activeModule(v, 1); lockOn(v, 0.6f); }, "ability_unavailable_no_lock",
            HudGlobals.dangerColor },
        { "a lock held", new HasModuleEquippedCondition(1, false, true), v => { activeModule(v, 1); lockOn(v, 1f); }, "ability_unavailable_generic", null },
    };

    [Theory]
    [MemberData(nameof(unavailableReasons))]
    public void WhyAnAbilityCantBeUsed(string why, GameCondition condition, Action<CombinedVehicleState> setUp, string reason, Color? color)
    {
        var vehicle = spawn(simulation(), 1);
        setUp(vehicle.combined);
        // The reasons are texts of the app, by key; a key without a text stands for itself.
        Assert.Equal(KotlinLuaRuntimeDriver.runtime.localizeKey(reason, null), condition.getTriggerConditionUnavailableReason(vehicle.combined, out var given));
        Assert.True(color == given, why);
    }

    [Fact]
    public void AModuleThatMustHaveAmmunitionCountsTheRoundsOfEverySlot()
    {
        var vehicle = spawn(simulation(), 1).combined;
        // Picks the module from the vehicle's own configuration, so no index is written down here
        // that a change of loadout would break.
        var missiles = vehicle.vehicleInfo.orderedModuleConfigInfos.First(info => info.moduleConfig.usesReliableAmmo);
        var condition = new HasModuleEquippedCondition(missiles.moduleConfigIndex, true, false);
        activeModule(vehicle, missiles.moduleConfigIndex);
        Assert.True(condition.statelessIsActive(vehicle, now));
        // While there are rounds left, ammunition is not the obstacle, so the answer falls back to
        // the generic text without a colour.
        Assert.Equal(KotlinLuaRuntimeDriver.runtime.localizeKey("ability_unavailable_generic", null), condition.getTriggerConditionUnavailableReason(vehicle, out var color));
        Assert.Null(color);

        // One round left in the last slot still counts; none left anywhere does not.
        var slots = missiles.equippedModuleInfos.Select(module => module.slotIndex).ToList();
        // Only the last slot holds a round, so a check that stopped at the first slot would answer
        // wrongly.
        vehicle.modifyReliableState(state => state.ammoBySlotIndex = slots.ToDictionary(slot => slot, slot => slot == slots[^1] ? 1 : 0));
        Assert.True(condition.statelessIsActive(vehicle, now));
        vehicle.modifyReliableState(state => state.ammoBySlotIndex = slots.ToDictionary(slot => slot, _ => 0));
        Assert.False(condition.statelessIsActive(vehicle, now));
        Assert.Equal(KotlinLuaRuntimeDriver.runtime.localizeKey("ability_unavailable_ammo", null), condition.getTriggerConditionUnavailableReason(vehicle, out color));
        Assert.Equal(HudGlobals.enemyColor, color);
        // Without the ammunition flag the same empty module still counts, since being the active
        // one is then enough.
        Assert.True(new HasModuleEquippedCondition(missiles.moduleConfigIndex, false, false).statelessIsActive(vehicle, now));
    }

    [Fact]
    public void OnlyTheTerrainTestHasAServerAnswerAndItSkipsVehicles()
    {
        var host = server();
        var shared = host.skyrendSharedSimulation;
        var near = serverVehicle(host, 1, location: new Vector3(0f, 100f, 0f));
        var far = serverVehicle(host, 2, location: new Vector3(0f, 1000f, 0f));
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, 60f, 0f);
        // The box is centred at height 60 and 2 high, so its top at 61 lies 39 below the near
        // vehicle, inside the 50 asked for, and 939 below the far one.
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 2f, 200f);
        // A vehicle's own colliders never count as terrain.
        var otherAircraft = new GameObject("aircraft-2");
        // The info component is what marks this collider as part of a vehicle. Its top at 992 is
        // only 8 below the far vehicle, so the far answer would turn true if vehicles counted as
        // terrain.
        otherAircraft.AddComponent<VehicleInfoComponent>().combinedVehicleState = far.combinedVehicleState;
        otherAircraft.transform.position = new Vector3(0f, 990f, 0f);
        otherAircraft.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 4f);

        var terrain = new TerrainProximityCondition(50f);
        Assert.True(terrain.serverIsConditionActive(host, near));
        Assert.False(terrain.serverIsConditionActive(host, far));
        // Null means the condition has no server answer of its own, which is different from
        // answering false.
        Assert.Null(new AlwaysOnCondition().serverIsConditionActive(host, near));
    }
}
