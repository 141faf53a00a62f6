/*
 * Pins the byte form of the server's event messages: each sample is written and compared with hex
 * text, then that text is read back and written again, which must give the same bytes. The
 * detonations and otherEvents tables feed shared test bodies, and cannonHit and detonation build
 * samples that several tests reuse. The diff tests encode the change between two explosion events
 * and apply it to the earlier one. The rest pin registered names, delivery settings, texts and
 * record versions. A changed sample value needs its hex changed by hand too.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>The server's event messages and the explosion records they carry, against bytes worked out by hand.</summary>
public sealed class ServerEventWireTests
{
    /// <summary>
    /// One vector is twelve bytes: x, y and z as four-byte floats, low byte first. The float 1 is
    /// 0x3F800000 and so appears as 00 00 80 3F.
    /// </summary>
    const string twelveZeros = "00 00 00 00 00 00 00 00 00 00 00 00";
    const string at123 = "00 00 80 3F 00 00 00 40 00 00 40 40"; // (1, 2, 3)
    const string up = "00 00 00 00 00 00 80 3F 00 00 00 00"; // (0, 1, 0)
    const string forward = "00 00 00 00 00 00 00 00 00 00 80 3F"; // (0, 0, 1)

    /// <summary>The cannon round's hit on vehicle 4, 25 core damage at its nose, a full hit.</summary>
    static CannonHitEvent cannonHit() => new()
    {
        simulationTime = 42.25f,
        firingVehicleId = 7,
        explosionEvent = new ExplosionEvent
        {
            explosionLocation = new Vector3(1f, 2f, 3f),
            surfaceNormal = Vector3.UnitY,
            surfaceType = SurfaceType.Aircraft,
            impactsByTargetVehicleId = { [4] = new ExplosionImpact { coreDamage = 25, relativeLocation = Vector3.UnitZ, relativeNormal = Vector3.UnitY, glancingBlowLevel = 0 } },
            explosionRadius = 1.5f,
            explosionType = ExplosionType.Bullet,
            relativeToVehicleId = 4,
            relativeLocation = Vector3.UnitZ,
        },
    };

    [Fact]
    public void ACannonHitOnAVehicle()
    {
        // Identifiers and damage are varints, so a value below 128 takes one byte (25 is 19),
        // while a float takes four (42.25 is 0x42290000). An absent optional field, such as the
        // direction, costs a single 00.
        string expected = Hex.join(
            "00 00 29 42", // 42.25
            "07", // fired by vehicle 7
            at123, up,
            "00", // no direction
            "06", // Aircraft
            "01 04", // one impact, on vehicle 4:
            "00 00 19", forward, "00", up, "00", //   alive, alive after, 25 damage, at the nose, no impulse, normal up, full hit
            "00 00 C0 3F", // radius 1.5
            "02", // Bullet
            "04", forward); // relative to vehicle 4, at its nose
        var message = new CannonHitUdpMessage { cannonHitEvent = cannonHit() };
        Assert.Equal(expected, Wire.full(message));
        // Writing the decoded message again checks its fields together: a value the reader dropped
        // or misplaced would alter the bytes.
        Assert.Equal(expected, Wire.full(Wire.read<CannonHitUdpMessage>(expected)));
    }

    [Fact]
    public void CollisionDamageWithTwoParts()
    {
        var message = new VehicleCollisionDamageUdpMessage
        {
            vehicleId = 12,
            location = new Vector3(1f, 2f, 3f),
            simulationTime = 10f,
            damage = 0.25f,
            partDamageReports = [new VehiclePartDamageReport { isBroken = true, partIndex = 3 }, new VehiclePartDamageReport { partIndex = 200 }],
            surfaceNormal = Vector3.UnitY,
            surfaceType = SurfaceType.Water,
            speed = 30f,
            mass = 1000f,
        };
        // The report list is 02 01 03 00 C8 01: two entries, broken part 3, then unbroken part
        // 200. Since 200 needs more than seven bits, its varint is C8 (low bits 48 plus the
        // continuation bit 80) and then 01.
        string expected = Hex.join("0C", at123, "00 00 20 41", "00 00 80 3E", "02 01 03 00 C8 01", up, "01", "00 00 F0 41", "00 00 7A 44");
        Assert.Equal(expected, Wire.full(message));
        var read = Wire.read<VehicleCollisionDamageUdpMessage>(expected);
        Assert.Equal((true, 200), (read.partDamageReports[0].isBroken, read.partDamageReports[1].partIndex));
        Assert.Equal(expected, Wire.full(read));
    }

    static MissileExplodedEvent detonation(AttackerInfo? attacker) => new()
    {
        simulationTime = 10f,
        missileId = 5,
        targetVehicleId = 3,
        attackerInfo = attacker,
        explosionEvent = new ExplosionEvent
        {
            explosionLocation = new Vector3(1f, 2f, 3f), surfaceNormal = Vector3.UnitY, surfaceType = SurfaceType.Air, explosionRadius = 20f, explosionType = ExplosionType.Missile,
        },
    };

    // Air, no impacts, radius 20, Missile, relative to no vehicle, zero offset.
    static readonly string detonationExplosion = Hex.join(at123, up, "00 04 00 00 00 A0 41 00 FF FF FF FF 0F", twelveZeros);

    /// <summary>
    /// An identifier of -1 is a varint of 32 set bits: four bytes of FF carry seven bits each and
    /// 0F carries the last four, five bytes in all.
    /// </summary>
    public static TheoryData<string, AttackerInfo?, string> detonations => new()
    {
        { "without attacker", null, Hex.join("00 00 20 41 05 00 01 03 00", detonationExplosion) },
        // Vehicle 8 of team 1, behind its presence flag; no account, module or type; identifier -1.
        { "fired by vehicle 8", new AttackerInfo { vehicleId = 8, teamIndex = 1 }, Hex.join("00 00 20 41 05 00 01 03 01 00 01 08 00 00 01 FF FF FF FF 0F", detonationExplosion) },
    };

    [Theory]
    [MemberData(nameof(detonations))]
    public void AMissileDetonation(string why, AttackerInfo? attacker, string expected)
    {
        var message = new MissileExplodedUdpMessage { missileExplodedEvent = detonation(attacker) };
        Assert.True(expected == Wire.full(message), why + ": " + Wire.full(message));
        var read = Wire.read<MissileExplodedUdpMessage>(expected);
        // With no attacker both sides are null. A present attacker without a vehicle would also
        // compare as null here, so only the rewritten bytes below tell those two apart.
        Assert.Equal(attacker?.vehicleId, read.missileExplodedEvent.attackerInfo?.vehicleId);
        Assert.Equal(expected, Wire.full(read));
    }

    [Fact]
    public void AnExplosionMapDiffAddsChangesAndRemoves()
    {
        // Entry 1 stays the same object, 2 gets a new object with other damage, 3 is left out and
        // 4 is new, so one diff covers each of these outcomes.
        ExplosionImpact kept = new() { coreDamage = 10 }, changed = new() { coreDamage = 100, glancingBlowLevel = 0 }, removed = new();
        var previous = new ExplosionEvent { impactsByTargetVehicleId = { [1] = kept, [2] = changed, [3] = removed } };
        var added = new ExplosionImpact
        {
            isDeadAfterDamage = true, coreDamage = 300,
            impulse = new ExplosionImpulse { simulationTime = 12.5f, velocityImpulse = Vector3.UnitX },
        };
        var next = previous.copy();
        // A new dictionary is assigned instead of editing the copy's, so the previous event keeps
        // its three entries whatever copy() shares.
        next.impactsByTargetVehicleId = new() { [1] = kept, [2] = new ExplosionImpact { coreDamage = 300, glancingBlowLevel = 0 }, [4] = added };

        // After the three counts the entries follow in the same order: added ones as key and full
        // record, changed ones as key and nested diff, removed ones as key alone. The change from
        // 100 to 300 is code 02 and then AC 02, since 300 is 2 * 128 + 44 and 44 with the
        // continuation bit is AC. The inner FF closes the impact's diff, the last one the event's.
        string expected = Hex.join(
            "01 04", // mode diff, code 4
            "01 01 01", // one added, one changed, one removed
            "04 00 01 AC 02", twelveZeros, // added under 4: alive, dead after, 300 damage, no offset,
            "01 00 00 48 41", twelveZeros, "00 00 80 3F 00 00 00 00 00 00 00 00", // an impulse at 12.5 of (1, 0, 0),
            twelveZeros, "FF FF FF FF 0F", // no normal, glancing not set
            "02 01 02 AC 02 FF", // changed under 2: its diff with only code 2, 300
            "03", // removed 3
            "FF");
        Assert.Equal(expected, Wire.diff(previous, next));

        var read = Wire.readDiff(previous, expected)!;
        Assert.Equal([1, 2, 4], read.impactsByTargetVehicleId.Keys.Order());
        // An entry the diff doesn't mention keeps the very object held by the previous event.
        Assert.Same(kept, read.impactsByTargetVehicleId[1]);
        Assert.Equal(300, read.impactsByTargetVehicleId[2].coreDamage);
        Assert.Equal(Vector3.UnitX, read.impactsByTargetVehicleId[4].impulse!.velocityImpulse);
        // Applying the diff must leave the previous map alone: entry 3 is gone from the result but
        // still counted here.
        Assert.Equal(3, previous.impactsByTargetVehicleId.Count);
    }

    [Fact]
    public void AReplacedMapWithTheSameImpactsIsUnchanged()
    {
        var previous = cannonHit().explosionEvent;
        var next = previous.copy();
        next.impactsByTargetVehicleId = new(previous.impactsByTargetVehicleId);
        // The map is a different object, so field code 4 is written, but its impacts are the same
        // ones. Its diff is then FF alone, where the three counts would otherwise stand, and the
        // second FF ends the event.
        Assert.Equal("01 04 FF FF", Wire.diff(previous, next));
        Assert.Same(previous.impactsByTargetVehicleId, Wire.readDiff(previous, "01 04 FF FF")!.impactsByTargetVehicleId);
    }

    /// <summary>
    /// Library strings are two-byte indices, low byte first: speaker 01 00, emote 00 00. An
    /// optional string has a presence flag ahead of it, hence 01 00 00 for the vehicle type at
    /// vehicle 4. The free camera's constructed values aren't all zero: its seven floats are 0, 0,
    /// 0, 1, 0, 100, 0.
    /// </summary>
    public static TheoryData<string, UdpMessage, string> otherEvents => new()
    {
        { "flame-out", new EngineFlameOutUdpMessage { vehicleId = 7, simulationTime = 42.25f }, "00 00 29 42 07" },
        { "special flares", new EmitCountermeasureUdpMessage { vehicleId = 12, simulationTime = 250f, useSpecialFlares = true }, "0C 00 00 7A 43 01" },
        { "free camera as constructed", new SpectateDetachedUdpMessage(), Hex.join(twelveZeros, "00 00 80 3F", "00 00 00 00 00 00 C8 42 00 00 00 00") },
        { "failed launch of 3 and 5", new FireMissileFailedUdpMessage { internalMissileIndices = [3, 5] }, "02 03 05" },
        { "follow missile 300", new FollowMissileUdpMessage { missileId = 300 }, "AC 02" },
        { "spectate vehicle 2", new SpectateVehicleUdpMessage { vehicleId = 2 }, "02" },
        { "explosion at 10", new ExplosionEventUdpMessage { explosionEvent = detonation(null).explosionEvent, simulationTime = 10f }, Hex.join(detonationExplosion, "00 00 20 41") },
        { "nearest contact with 9", new InFlightBulletNearestContactResultUdpMessage { result = new InFlightBulletNearestContactResult { offsetFromTarget = Vector3.UnitZ, targetVehicleId = 9 } }, Hex.join(forward, "09") },
        // Speaker at index 1, emote at index 0 of the library; no vehicle type, target vehicle or waypoint.
        { "emote", new BroadcastEmoteUdpMessage { speakerAccountId = "acc-1", emoteConfigId = "emote:help", simulationTime = 2.5f }, "01 00 00 00 00 00 20 40 00 00 00" },
        { "emote at vehicle 4", new BroadcastEmoteUdpMessage { speakerAccountId = "acc-1", emoteConfigId = "emote:help", vehicleConfigIdOrNull = "emote:help", targetVehicleId = 4 }, "01 00 00 00 00 00 00 00 01 00 00 01 04 00" },
    };

    [Theory]
    [MemberData(nameof(otherEvents))]
    public void OtherEvents(string why, UdpMessage message, string expected)
    {
        var library = new StringLibrary();
        // The order here sets the indices the emote rows expect, so swapping the two strings would
        // break those rows.
        library.addStrings(["emote:help", "acc-1"]);
        Assert.True(expected == Wire.full(message, library), why + ": " + Wire.full(message, library));
        // The rows are typed as UdpMessage, so the serializer is looked up by runtime type; the
        // generic Wire.read would need the type at compile time.
        var read = StaticSerialization.getRegisteredSerializerForType(message.GetType()).serializer.read(Hex.reader(expected), false, library);
        Assert.Equal(expected, Wire.full(read, library));
    }

    public static TheoryData<Type, string, bool, string?> deliveries => new()
    {
        { typeof(CannonHitUdpMessage), "CHit", false, null },
        { typeof(InFlightBulletNearestContactResultUdpMessage), "IFBNCR", false, null },
        { typeof(BroadcastEmoteUdpMessage), "BroadEmote", true, null },
        { typeof(EmitCountermeasureUdpMessage), "EMC", true, null },
        { typeof(EngineFlameOutUdpMessage), "FlO", true, null },
        { typeof(ExplosionEventUdpMessage), "ExEv", true, null },
        { typeof(FireMissileFailedUdpMessage), "FMF", true, null },
        { typeof(FollowMissileUdpMessage), "FM", true, "default" },
        { typeof(MissileExplodedUdpMessage), "MEx", true, null },
        { typeof(SpectateVehicleUdpMessage), "SpecV", true, "default" },
        { typeof(SpectateDetachedUdpMessage), "SpecD", true, "default" },
        { typeof(VehicleCollisionDamageUdpMessage), "VCD", true, null },
    };

    [Theory]
    [MemberData(nameof(deliveries))]
    public void NamesAndDelivery(Type type, string serializationName, bool reliable, string? sequenceId)
    {
        var message = (UdpMessage)Activator.CreateInstance(type)!;
        Assert.Equal(serializationName, Serialization.getTypeSerializationName(type));
        // The deduplication identifier and debug text are null and empty for all rows, so they are
        // fixed here and have no table column.
        Assert.Equal((reliable, sequenceId, (string?)null, ""), (message.isReliable(), message.getSequenceIdOrNull(), message.getDeduplicationIdOrNull(), message.getDebugInfo()));
    }

    [Fact]
    public void Texts()
    {
        Assert.Equal("BroadcastEmoteUdpMessage(speakerAccountId = acc-1, emoteConfigId = emote:help)",
            new BroadcastEmoteUdpMessage { speakerAccountId = "acc-1", emoteConfigId = "emote:help" }.ToString());
        Assert.Equal("EngineFlameOutUdpMessage(vehicleId = -3)", new EngineFlameOutUdpMessage { vehicleId = -3 }.ToString());
        // The simulation time, missile and target that detonation sets are not part of the text.
        // The impact map appears as its count, and AttackerInfo as its type name.
        Assert.Equal("MissileExplodedUdpMessage(missileExplodedEvent = MissileExplodedEvent(explosionEvent = ExplosionEvent(impactsByTargetVehicleId = 0), attackerInfo = Skyrend.AttackerInfo))",
            new MissileExplodedUdpMessage { missileExplodedEvent = detonation(new AttackerInfo()) }.ToString());
        Assert.Equal("Skyrend.CannonHitUdpMessage", new CannonHitUdpMessage().ToString());
    }

    public static TheoryData<Type, int> versions => new()
    {
        { typeof(ExplosionImpact), 3 }, { typeof(ExplosionImpulse), 1 }, { typeof(JetWashImpulseInfo), 1 },
        { typeof(ExplosionEvent), 0 }, { typeof(MissileExplodedEvent), 0 }, { typeof(CannonHitEvent), 0 },
        { typeof(VehiclePartDamageReport), 0 }, { typeof(VehicleDamageReport), 0 }, { typeof(RelativeHit), 0 },
        { typeof(InFlightBulletNearestContactResult), 0 },
    };

    [Theory]
    [MemberData(nameof(versions))]
    public void EventRecordsHaveTheirVersionsAndADiffForm(Type type, int version)
    {
        StaticSerializer serializer = StaticSerialization.getRegisteredSerializerForType(type).serializer;
        Assert.Equal(version, serializer.getVersion());
        object value = Activator.CreateInstance(type)!;
        // Comparing a value with itself gives the shortest diff: 01 for diff mode and FF as the
        // end code, with no field between.
        Assert.Equal("01 FF", Hex.written(w => serializer.write_diff(w, value, value, false, null)));
        // FE matches no field code of these records, so the reader arrives where it expects FF and
        // reports 254 with the record's full type name.
        var terminator = Wire.readDiffFailure(type, value, "01 FE");
        Assert.Equal("Terminating read code expected, got: 254 (" + type.FullName + ")", terminator);
    }
}
