/*
 * Checks the reliable vehicle state, its kill credit and its ownership lookups in two ways. The
 * wire tests build a state, serialize it through `Wire`, compare the hex with literal bytes and
 * then read those same bytes back, so writer and reader are each held to the literal and not just
 * to each other. Diff tests always start from a previous state and change a copy of it, because
 * the serializer notices replaced maps and records by object identity. The remaining tests call
 * derived queries directly, some against a `RealtimeFixture` or the shared
 * `SkyrendGlobals.current`.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Realtime;
using Platform.Tests.Serialization;
using TestSupport;

namespace Skyrend.Tests;

/// <summary>The reliable and static vehicle states and the kill credit: wire forms against bytes worked out by hand, and their derived queries.</summary>
public sealed class VehicleReliableStateTests
{
    static string zeros(int count) => string.Join(" ", Enumerable.Repeat("00", count));

    // Index 0 "acc-1", 1 "falcon", 2 "default", 3 "cannon", 4 "mod-turn".
    static StringLibrary library()
    {
        // The order of the strings fixes their indices, and the kill credit bytes below name
        // "acc-1" as 0 and "cannon" as 3, so new strings belong at the end.
        var result = new StringLibrary();
        result.addStrings(["acc-1", "falcon", "default", "cannon", "mod-turn"]);
        return result;
    }

    /// <summary>
    /// Builds a new state on each call, so a test may change its result freely. The configuration
    /// index is a nullable byte: 0 is a real value here and differs from no configuration at all.
    /// </summary>
    static VehicleReliableState spawned() => new() { activeModuleConfigIndex = 0, partialFlareAmmoAtLastDeployment = 2f, nonRechargingFlareAmmo = 4 };

    [Fact]
    public void ASpawnedReliableStateInFull()
    {
        const string expected = "00 00 00 01 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 40 00 04 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00";
        Assert.Equal(expected, Wire.full(spawned()));
        // Reading starts from the literal, not from the writer's output, so a mistake made alike
        // in writer and reader still shows up.
        var read = Wire.read<VehicleReliableState>(expected);
        Assert.Equal(((byte?)0, 2f, 4), (read.activeModuleConfigIndex, read.partialFlareAmmoAtLastDeployment, read.nonRechargingFlareAmmo));
        Assert.Equal(1, StaticSerialization.getRegisteredSerializerForType(typeof(VehicleReliableState)).serializer.getVersion());
        Assert.Equal(SynchronizationMode.ReliableChanges, read.getSynchronizationMode());
    }

    /// <summary>
    /// One shared object, used as the previous part 5 in the diff theory. The row that swaps in
    /// `copy()` therefore has equal contents under a different reference, which is exactly what it
    /// needs.
    /// </summary>
    static readonly PartState damagedPart = new() { damage = 20 };

    /// <summary>
    /// Each row holds a name, a change to a copy of the previous state, and the diff bytes. A diff
    /// opens with 01, then FF closes the base class's section, then come field codes in ascending
    /// order with their values, and a last FF closes the state. A nullable value has a presence
    /// byte, so a cleared time is `08 00` while a time of 0 is `09 01` and four zero bytes. An
    /// index of -1 takes five bytes, `FF FF FF FF 0F`, as a variable-length integer.
    /// </summary>
    public static TheoryData<string, Func<VehicleReliableState, VehicleReliableState>, string> reliableDiffs => new()
    {
        { "unchanged copy", s => s, "01 FF FF" },
        {
            "a launch from slot 2 with configuration 1 at 12.5 s",
            s =>
            {
                // A map's change is three counts (added, changed, removed) followed by the
                // entries. Slot 2 already had ammo, so code 01 carries `00 01 00`, key 02, value
                // 09. The two time maps gain a key, so codes 06 and 07 carry `01 00 00`, the key
                // and 12.5 as `00 00 48 41`. A new map with the same plain values shrinks to a
                // single FF after its code.
                s.ammoBySlotIndex = new(s.ammoBySlotIndex) { [2] = 9 };
                s.activationTimesByModuleConfigIndex = new() { [1] = 12.5f };
                s.activationTimesBySlotIndex = new() { [2] = 12.5f };
                return s;
            },
            "01 FF 01 00 01 00 02 09 06 01 00 00 01 00 00 48 41 07 01 00 00 02 00 00 48 41 FF"
        },
        {
            "part 5 breaks and comes off",
            s => { s.partStatesByIndex = new() { [5] = new PartState { damage = 60, hasFallenOff = true, velocityWhenFallenOff = new Vector3(0f, -2f, 50f) } }; return s; },
            "01 FF 02 00 01 00 05 01 00 3C 01 01 02 01 00 00 00 00 00 00 00 C0 00 00 48 42 FF FF"
        },
        { "part replaced by an equal copy", s => { s.partStatesByIndex = new() { [5] = damagedPart.copy() }; return s; }, "01 FF 02 00 01 00 05 01 FF FF" },
        { "ammo map copied", s => { s.ammoBySlotIndex = new(s.ammoBySlotIndex); return s; }, "01 FF 01 FF FF" },
        { "a time cleared", s => { s.explodedAtTime = null; return s; }, "01 FF 08 00 FF" },
        { "a time set to 0", s => { s.ejectedAtTime = 0f; return s; }, "01 FF 09 01 00 00 00 00 FF" },
        { "launch index -1", s => { s.clientLaunchIndex = -1; return s; }, "01 FF 05 FF FF FF FF 0F FF" },
        { "velocity override from none to zero", s => { s.velocityOverride = Vector3.Zero; return s; }, "01 FF 12 01 " + zeros(12) + " FF" },
        { "overrides removed", s => { s.vehicleControlOverrides = null; return s; }, "01 FF 1A 02 FF" },
        { "afterburner override switched off", s => { s.vehicleControlOverrides = new VehicleControlOverrides { wantsAfterburner = false }; return s; }, "01 FF 1A 01 02 01 00 FF FF" },
    };

    [Theory]
    [MemberData(nameof(reliableDiffs))]
    public void ReliableStateDiffs(string why, Func<VehicleReliableState, VehicleReliableState> change, string expected)
    {
        // The previous state has an entry in each place the rows touch, so that they meet changed
        // and removed values and not only added ones. The "unchanged copy" row also proves that
        // `copy()` shares the maps, since a replaced map would be written even with equal
        // contents.
        var previous = spawned();
        previous.ammoBySlotIndex = new() { [2] = 10 };
        previous.partStatesByIndex = new() { [5] = damagedPart };
        previous.explodedAtTime = 4f;
        previous.vehicleControlOverrides = new VehicleControlOverrides { wantsAfterburner = true };
        var value = change(previous.copy());
        Assert.True(expected == Wire.diff(previous, value), why + ": " + Wire.diff(previous, value));
        // Applying the expected bytes to the previous state must give the changed state. Comparing
        // full wire forms covers each serialized field at once.
        Assert.Equal(Wire.full(value), Wire.full(Wire.readDiff(previous, expected)!));
    }

    [Fact]
    public void AVelocityOverrideThatBarelyMovedIsNotSent()
    {
        // The override is compared with a tolerance, so a move of about 0.000001 writes nothing.
        // Going from a value to none is a change of presence, which the tolerance does not hide:
        // code 12 (hex) with a 00 flag.
        var previous = new VehicleReliableState { velocityOverride = new Vector3(1f, 0f, 0f) };
        var value = previous.copy();
        value.velocityOverride = new Vector3(1.000001f, 0f, 0f);
        Assert.Equal("01 FF FF", Wire.diff(previous, value));
        value.velocityOverride = null;
        Assert.Equal("01 FF 12 00 FF", Wire.diff(previous, value));
    }

    [Fact]
    public void ADiffOfNoStateAndAgainstNoState()
    {
        // The first byte tells the reader what follows: 02 means the new value is null, 00 means a
        // full state because there was no previous one, and 01 means a diff.
        Assert.Equal("02", Hex.written(w => StaticSerialization.getRegisteredSerializerForType(typeof(VehicleReliableState)).serializer
            .write_diff(w, spawned(), null!, false, null)));
        Assert.Equal("00 " + Wire.full(spawned()), Wire.diff(null, spawned()));
    }

    static AttackerInfo attacker() => new() { accountId = "acc-1", vehicleId = 7, moduleConfigId = "cannon", teamIndex = 2, identifierIndex = 3 };

    // Account "acc-1" at index 0, vehicle 7, module "cannon" at index 3, no vehicle type, team 2, identifier 3.
    const string attackerFull = "01 00 00 01 07 01 03 00 00 02 03";

    [Fact]
    public void AKillCreditArrives()
    {
        // The account id serves as the key of the assist map and travels as a two-byte index into
        // the string library, so writing and reading both need a library with the same order.
        var kill = KillInfo.create(attacker(), new Dictionary<string, AssistingDamageInfo>
        {
            ["acc-1"] = new AssistingDamageInfo { lastHitSimulationTime = 30f, damageImportance = 0.5f, vehicleId = 7 },
        }, 31f);
        var previous = spawned();
        var value = previous.copy();
        value.killInfo = kill;

        // Code 14, mode 0, the attacker behind its presence flag, one assist (key, 30 s, 0.5, vehicle 7), the time 31 s.
        string expected = "01 FF 0E 00 01 " + attackerFull + " 01 00 00 00 00 F0 41 00 00 00 3F 07 00 00 F8 41 FF";
        Assert.Equal(expected, Wire.diff(previous, value, library()));
        // A credit is sent whole (mode 0) instead of field by field. `killedByVehicleId` has no
        // bytes of its own and is derived from the credit's attacker, here vehicle 7.
        var read = Wire.readDiff(previous, expected, library())!;
        Assert.Equal((7, 0.5f), (read.killedByVehicleId, read.killInfo!.assistingDamageInfoByAccountId["acc-1"].damageImportance));
        Assert.Equal(1, StaticSerialization.getRegisteredSerializerForType(typeof(KillInfo)).serializer.getVersion());
    }

    [Fact]
    public void AKillCreditKeepsItsOwnAssistsAndALaterAssistTravelsAsANewCredit()
    {
        // The server's running record of the damage done to the victim, which later hits on the wreck keep changing.
        var running = new Dictionary<string, AssistingDamageInfo> { ["acc-1"] = new AssistingDamageInfo { lastHitSimulationTime = 30f, damageImportance = 0.5f, vehicleId = 7 } };
        var kill = KillInfo.create(attacker(), running, 31f);
        var sent = spawned();
        sent.killInfo = kill;
        string sentFull = Wire.full(sent, library());

        // Changing an existing record, adding a key and clearing the map each leave the sent bytes
        // as they were. So `create` must copy the records as well as the map; a copy of the map
        // alone would let the 0.75 through.
        running["acc-1"].damageImportance = 0.75f;
        running["acc-2"] = new AssistingDamageInfo { lastHitSimulationTime = 32f, damageImportance = 0.25f, vehicleId = -1 };
        Assert.Equal(sentFull, Wire.full(sent, library()));
        running.Clear();
        Assert.Equal(sentFull, Wire.full(sent, library()));

        // A later change makes a new credit with a new map, which a diff carries.
        running["acc-2"] = new AssistingDamageInfo { lastHitSimulationTime = 32f, damageImportance = 0.25f, vehicleId = -1 };
        // The credit is replaced on a copy and never edited in place, since the sent state still
        // holds the old one and serves as the base of the diff.
        var next = sent.copy();
        next.killInfo = kill.withAssistingDamageInfos(running);
        Assert.NotSame(kill.assistingDamageInfoByAccountId, next.killInfo.assistingDamageInfoByAccountId);
        Assert.Same(kill.attackerInfo, next.killInfo.attackerInfo);
        // "acc-2" is not among the library's strings, and the reader gets a fresh library, so the
        // key has to be recoverable from the diff itself. The new map replaces the old one:
        // "acc-1" is gone, while the kill time of 31 s carries over.
        var read = Wire.readDiff(sent, Wire.diff(sent, next, library()), library())!;
        Assert.Equal(["acc-2"], read.killInfo!.assistingDamageInfoByAccountId.Keys);
        Assert.Equal(31f, read.killInfo.simulationTime);
    }

    /// <summary>
    /// In each row the expected time is the earliest of those that are set: 8 out of 10 and 8, 7
    /// out of 7, 8 and 12. With none set there is no time of death and the vehicle counts as alive.
    /// </summary>
    [Theory]
    [InlineData(10f, 8f, null, 8f)]
    [InlineData(7f, 8f, 12f, 7f)]
    [InlineData(null, null, 12f, 12f)]
    [InlineData(null, 9f, null, 9f)]
    [InlineData(null, null, null, null)]
    public void TheTimeOfDeath(float? exploded, float? ejected, float? despawned, float? died)
    {
        var state = new VehicleReliableState { explodedAtTime = exploded, ejectedAtTime = ejected, despawnedAtTime = despawned };
        Assert.Equal(died, state.diedAtTime);
        Assert.Equal(died.HasValue, state.isDead);
        Assert.Equal(state.isDead, state.isDeadOrReturningToBase);
    }

    /// <summary>
    /// The disruption falls linearly to zero over the global duration. With 0.6 at time 5 and a
    /// duration of 2, time 6 keeps half, 0.6 × (1 − 1/2) = 0.3. From time 7 on it stays at 0 and
    /// does not turn negative.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.6f)]
    [InlineData(6f, 0.3f)]
    [InlineData(7f, 0f)]
    [InlineData(9f, 0f)]
    public void AimAssistDisruptionFadesOverTheGlobalTime(float time, float expected)
    {
        // The duration lives in an object shared by other code, so the old value is put back in
        // `finally` even when the assertion fails.
        float kept = SkyrendGlobals.current.cannonAimDisruptionTime;
        try
        {
            SkyrendGlobals.current.cannonAimDisruptionTime = 2f;
            Assert.Equal(expected, new VehicleReliableState { aimAssistDisruptionPercent = 0.6f, lastAimAssistDisruptionTime = 5f }.getAimAssistDisruptionPercent(time), 5);
        }
        finally
        {
            SkyrendGlobals.current.cannonAimDisruptionTime = kept;
        }
    }

    /// <summary>
    /// A whole flare is taken only from amounts above 1, so 2.5 becomes 1.5, while exactly 1 and
    /// anything smaller come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.7f, 0.7f)]
    public void UsingAPartialFlare(float before, float after) =>
        Assert.Equal(after, new VehicleReliableState { partialFlareAmmoAtLastDeployment = before }.usePartialFlareAmmo());

    [Fact]
    public void PartsKillerAndText()
    {
        var part = new PartState { damage = 30 };
        var state = new VehicleReliableState { partStatesByIndex = new() { [2] = part, [7] = new PartState { damage = 5 } } };
        // A part with no entry yields the shared default object and not null, so callers can query
        // it without a check but must not write to it.
        Assert.Same(part, state.getPartState(2));
        Assert.Same(PartState.defaultValue, state.getPartState(3));
        Assert.Equal("{index: 2, damage: 30, index: 7, damage: 5, }", state.ToString());
        Assert.Equal("{}", new VehicleReliableState().ToString());
        Assert.Null(state.killedByVehicleId);
        // A credit whose attacker is unset gives no killer, just like a missing credit.
        Assert.Null(new VehicleReliableState { killInfo = new KillInfo() }.killedByVehicleId);
    }

    [Fact]
    public void TheOwnerComesFromTheStaticStateWhileItExists()
    {
        using var fixture = new RealtimeFixture();
        // The context is taken before the static state is added, so the later lookups succeed only
        // because the owner is looked up at call time. Both state types resolve it through the
        // vehicle id, and id 5, which has no static state, still gives null.
        var context = fixture.context();
        Assert.Null(new VehicleReliableState().getLocallyControlledByAccountId(4, context));
        Assert.Null(new VehicleState().getLocallyControlledByAccountId(4, context));
        fixture.host.add(4, new VehicleStaticState { ownerAccountId = "acc-1" });
        Assert.Equal("acc-1", new VehicleReliableState().getLocallyControlledByAccountId(4, context));
        Assert.Equal("acc-1", new VehicleState().getLocallyControlledByAccountId(4, context));
        Assert.Null(new VehicleReliableState().getLocallyControlledByAccountId(5, context));
    }

    [Fact]
    public void ControlOverridesFromLua()
    {
        // A key missing from the Lua table stays null, meaning no override, which is distinct from
        // an explicit false.
        using var fixture = new RealtimeFixture();
        var overrides = new VehicleControlOverrides(fixture.table("{ wantsCanopyOpen = true, wantsAfterburner = false }"));
        Assert.Equal(((bool?)true, (bool?)null, (bool?)false), (overrides.wantsCanopyOpen, overrides.wantsFlapsDeployed, overrides.wantsAfterburner));
    }
}
