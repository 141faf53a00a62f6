/*
 * Feeds broken diffs, huge counts and overlong lists to the serializers of the developer and debug
 * records and checks how they fail, then compares the registered names with a hand-kept table. The
 * broken diffs begin with mode 1, after which ascending field codes with their values and a final
 * 255 are expected; a derived record has its base part first, with its own end, and list items
 * have an inner end. Full forms count list items in a variable-length integer up to 32767, diffs
 * in one byte up to 255, and the tests sit on both sides of these limits.
 */
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>What the developer and debug encodings refuse, and how they are registered.</summary>
public sealed class DebugWireFailureTests
{
    /// <summary>
    /// Followed by the refused code in decimal and, in brackets, the type whose part was being
    /// read.
    /// </summary>
    const string ended = "Terminating read code expected, got: ";
    /// <summary>
    /// Used where the end of a list's items is missing; the bracket then names the list field, not
    /// a type.
    /// </summary>
    const string itemEnded = "Terminating item read code expected, got: ";

    /// <summary>
    /// 01 FF 3A passes the mode and the empty base part, then 3A, 58 in decimal, is no code of the
    /// vehicle record. In 01 FF 12 01 0F code 18 opens the nested guidance record in mode 1, so
    /// that type is named for the refused 15. Going back is refused too: after code 3 of Detection
    /// comes 1. The item rows need one item in the previous list: count 1, index 0 and an empty
    /// item diff are read, then 0 stands in place of FF.
    /// </summary>
    public static TheoryData<Type, object, string, string> malformedDiffs => new()
    {
        { typeof(VehicleStateInspectionValue), new VehicleStateInspectionValue(), "01 00", ended + "0 (Platform.SimulationInspectionValue)" },
        { typeof(VehicleStateInspectionValue), new VehicleStateInspectionValue(), "01 FF 3A", ended + "58 (Skyrend.VehicleStateInspectionValue)" },
        { typeof(VehicleStateInspectionValue), new VehicleStateInspectionValue(), "01 FF 02 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00", ended + "0 (Skyrend.VehicleStateInspectionValue)" },
        { typeof(ModulesSum), new ModulesSum(), "01 01", ended + "1 (Skyrend.ModulesSum)" },
        { typeof(MissileStateInspectionValue), new MissileStateInspectionValue(), "01 01", ended + "1 (Platform.SimulationInspectionValue)" },
        { typeof(MissileStateInspectionValue), new MissileStateInspectionValue(), "01 FF 21", ended + "33 (Skyrend.MissileStateInspectionValue)" },
        { typeof(MissileStateInspectionValue), new MissileStateInspectionValue { guidanceInspectionValue = new() }, "01 FF 12 01 0F", ended + "15 (Skyrend.MissileGuidanceInspectionValue)" },
        { typeof(MissileGuidanceInspectionValue), new MissileGuidanceInspectionValue(), "01 0F", ended + "15 (Skyrend.MissileGuidanceInspectionValue)" },
        { typeof(DebugBulletState), new DebugBulletState(), "01 00", ended + "0 (Platform.SimulationState)" },
        { typeof(DebugBulletState), new DebugBulletState(), "01 FF 01 00 00 00 00 00 00 00 00 00 00 00 00 00", ended + "0 (Skyrend.DebugBulletState)" },
        { typeof(VehicleDebugState), new VehicleDebugState(), "01 01", ended + "1 (Platform.SimulationState)" },
        { typeof(VehicleDebugState), new VehicleDebugState(), "01 FF 01 01 00", ended + "0 (Skyrend.VehicleDebugState)" },
        { typeof(Detection), new Detection(), "01 03 01 01", ended + "1 (Skyrend.Detection)" },
        { typeof(ArcTargetDetection), new ArcTargetDetection(), "01 07", ended + "7 (Skyrend.ArcTargetDetection)" },
        { typeof(TransformTargetDetection), new TransformTargetDetection(), "01 03", ended + "3 (Skyrend.TransformTargetDetection)" },
        { typeof(DetectionWarning), new DetectionWarning(), "01 05", ended + "5 (Skyrend.DetectionWarning)" },
        { typeof(DetectionInspection), new DetectionInspection(), "01 12", ended + "18 (Skyrend.DetectionInspection)" },
        { typeof(DetectionInspection), new DetectionInspection { flareInspections = [new()] }, "01 02 01 00 01 FF 00", itemEnded + "0 (value.flareInspections)" },
        { typeof(RadarDetectionInspection), new RadarDetectionInspection(), "01 02", ended + "2 (Skyrend.RadarDetectionInspection)" },
        { typeof(InfraredDetectionInspection), new InfraredDetectionInspection(), "01 05", ended + "5 (Skyrend.InfraredDetectionInspection)" },
        { typeof(DetectionFlareInspection), new DetectionFlareInspection(), "01 03", ended + "3 (Skyrend.DetectionFlareInspection)" },
        { typeof(DamageDebugInfo), new DamageDebugInfo(), "01 04", ended + "4 (Skyrend.DamageDebugInfo)" },
        { typeof(DamageDebugInfo), new DamageDebugInfo { damageRayHitDebugInfos = [new()] }, "01 00 01 00 01 FF 00", itemEnded + "0 (value.damageRayHitDebugInfos)" },
        { typeof(DamageDebugInfo), new DamageDebugInfo { castDamageRayDebugInfos = [new()] }, "01 02 01 00 01 FF 00", itemEnded + "0 (value.castDamageRayDebugInfos)" },
        { typeof(DamageRayHitDebugInfo), new DamageRayHitDebugInfo(), "01 05", ended + "5 (Skyrend.DamageRayHitDebugInfo)" },
        { typeof(CastDamageRayDebugInfo), new CastDamageRayDebugInfo(), "01 01", ended + "1 (Skyrend.CastDamageRayDebugInfo)" },
        { typeof(CastDamageRayDebugInfo), new CastDamageRayDebugInfo { raySteps = [new()] }, "01 00 01 00 01 FF 00", itemEnded + "0 (value.raySteps)" },
        { typeof(DamageRayStepDebugInfo), new DamageRayStepDebugInfo(), "01 07", ended + "7 (Skyrend.DamageRayStepDebugInfo)" },
        { typeof(VehicleAiDebugInfo), new VehicleAiDebugInfo(), "01 28", ended + "40 (Skyrend.VehicleAiDebugInfo)" },
        { typeof(VehicleAiDebugInfo), new VehicleAiDebugInfo { values = [new() { category = "c", key = "k" }] }, "01 00 01 00 01 FF 00", itemEnded + "0 (value.values)" },
        { typeof(AiValueDebugInfo), new AiValueDebugInfo(), "01 07", ended + "7 (Skyrend.AiValueDebugInfo)" },
        { typeof(AiTargetDebugInfo), new AiTargetDebugInfo(), "01 00", ended + "0 (Skyrend.AiTargetDebugInfo)" },
    };

    [Theory]
    [MemberData(nameof(malformedDiffs))]
    public void MalformedDiffsEndInTheirTexts(Type type, object previous, string hex, string message) =>
        Assert.Equal(message, Wire.readDiffFailure(type, previous, hex));

    /// <summary>
    /// Counts are sent in groups of seven bits, lowest first: four FF bytes give 28 set bits and 07
    /// the last three, 2147483647 in total. The bytes before the count are what each reader takes
    /// first: nothing for DmgI, four of time and one of vehicle id for VAiDeI, two absent
    /// sub-records for DetectionInspection.
    /// </summary>
    public static TheoryData<string, string> hugeCounts => new()
    {
        { "DmgI", "FF FF FF FF 07" },
        { "VAiDeI", "00 00 00 00 00 FF FF FF FF 07" },
        { "DetectionInspection", "00 00 FF FF FF FF 07" },
    };

    [Theory]
    [MemberData(nameof(hugeCounts))]
    public void ACountOfTwoToTheThirtyFirstLessOneFailsAtOnce(string serializationName, string hex)
    {
        StaticSerializer serializer = StaticSerialization.getRegisteredSerializerForSerializationName(serializationName).serializer;
        // Counted per thread, so tests running on other threads do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.ThrowsAny<Exception>(() => serializer.read(Hex.reader(hex), false, null));
        Assert.Contains("2147483647", error.Message, StringComparison.Ordinal);
        // Room for that many references would take about 16 GiB on a 64-bit runtime. Staying
        // within 64 KiB shows that the count is refused before a list of its size is allocated;
        // the hex reader and the exception have to fit in as well.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024);
    }

    /// <summary>
    /// Calls make once per item, so the factories used here give separate objects.
    /// </summary>
    static List<T> many<T>(int count, Func<T> make) => Enumerable.Range(0, count).Select(_ => make()).ToList();

    /// <summary>
    /// One item more than each count may hold: 32768 in a full form, 256 in a diff. The write is a
    /// delegate so that it runs inside Assert.Throws and not while the rows are built.
    /// </summary>
    public static TheoryData<string, Func<string>, string> overlongLists => new()
    {
        {
            "a full flare list past 32767",
            () => Wire.full(new DetectionInspection { flareInspections = many<DetectionFlareInspection>(32768, () => new()) }),
            "List too long to serialize: 32768 items, at most 32767 (value.flareInspections)"
        },
        {
            "a full ray list past 32767",
            () => Wire.full(new DamageDebugInfo { castDamageRayDebugInfos = many<CastDamageRayDebugInfo>(32768, () => new()) }),
            "List too long to serialize: 32768 items, at most 32767 (value.castDamageRayDebugInfos)"
        },
        {
            "a value list diff past 255",
            () => Wire.diff(new VehicleAiDebugInfo(), new VehicleAiDebugInfo { values = many(256, () => new AiValueDebugInfo { category = "c", key = "k" }) }),
            "List too long for a diff: 256 items, at most 255 (value.values)"
        },
        {
            "a step list diff past 255",
            () => Wire.diff(new CastDamageRayDebugInfo(), new CastDamageRayDebugInfo { raySteps = many<DamageRayStepDebugInfo>(256, () => new()) }),
            "List too long for a diff: 256 items, at most 255 (value.raySteps)"
        },
    };

    [Theory]
    [MemberData(nameof(overlongLists))]
    public void TheWritersRefuseListsTheirCountsCannotHold(string why, Func<string> write, string message) =>
        Assert.True(message == Assert.Throws<InvalidOperationException>(write).Message, why);

    [Fact]
    public void AFullListAtItsBoundAndADiffOf255AreWritten()
    {
        var flares = new DetectionInspection { flareInspections = many<DetectionFlareInspection>(32767, () => new()) };
        // 1048576 bytes, enough for the 655411 expected below.
        var buffer = new byte[1 << 20];
        var writer = new ExtendedBinaryWriter(buffer);
        Wire.serializerOf(typeof(DetectionInspection)).write(writer, flares, false, null);
        // Flushed before the byte count and the buffer are looked at, so that nothing is left
        // waiting in the writer.
        writer.Flush();
        // Two absent sub-records, the count 32767 as FF FF 01, the flares, then the 65 bytes after the list with the
        // id outside the library (FF FF 00).
        Assert.Equal(2 + 3 + 32767 * 20 + 65 + 1, writer.bytesWritten);
        // 32767 is fifteen set bits: two groups of seven with the continuation bit, FF FF, and a
        // last 01.
        Assert.Equal("00 00 FF FF 01", Hex.of(buffer.AsSpan(0, 5)));

        var values = new VehicleAiDebugInfo { values = many(255, () => new AiValueDebugInfo { category = "c", key = "k" }) };
        string diff = Hex.written(w => Wire.serializerOf(typeof(VehicleAiDebugInfo)).write_diff(w, new VehicleAiDebugInfo(), values, false, null), 1 << 16);
        // Mode 1, field code 0, count 255, index 0 of the first item. This FF follows a field code
        // and so is a count, not an end.
        Assert.StartsWith("01 00 FF 00 ", diff, StringComparison.Ordinal);
        // The first FF ends the items and the second the record. With at most 255 items the last
        // index is 254, so 255 stays free as the end mark.
        Assert.EndsWith(" FF FF", diff, StringComparison.Ordinal);
    }

    /// <summary>
    /// Names by which the types are found on the wire, typed out here so that a changed name fails
    /// the test instead of passing along with the code. The timing record and the message that
    /// carries it have separate names.
    /// </summary>
    static readonly (string name, Type type)[] registered =
    [
        ("DeveloperRequestEmoteUdpMessage", typeof(DeveloperRequestEmoteUdpMessage)),
        ("D_SHDAi", typeof(DeveloperSetShouldDebugAi)),
        ("D_TI", typeof(DeveloperToggleInvulnerableUdpMessage)),
        ("D_TAIIP", typeof(DeveloperToggleAiIgnorePlayersUdpMessage)),
        ("D_TNC", typeof(DeveloperToggleNoClipUdpMessage)),
        ("D_RA", typeof(DeveloperRearmUdpMessage)),
        ("D_SH", typeof(DeveloperGrantShieldUdpMessage)),
        ("D_EM", typeof(DeveloperEndMatchUdpMessage)),
        ("D_DV", typeof(DeveloperDamageVehicleUdpMessage)),
        ("D_MJ", typeof(DeveloperMissileJoltUdpMessage)),
        ("D_DTV", typeof(DeveloperDamageTeamVehiclesUdpMessage)),
        ("DmgI", typeof(DamageDebugInfoUdpMessage)),
        ("VAiDeI", typeof(VehicleAiDebugInfoUdpMessage)),
        ("SkyrendServerSimulationPerformanceMetrics", typeof(SkyrendServerSimulationPerformanceMetrics)),
        ("SRSPM", typeof(SkyrendServerSimulationPerformanceMetricsUdpMessage)),
        ("VehicleStateInspectionValue", typeof(VehicleStateInspectionValue)),
        ("ModulesSum", typeof(ModulesSum)),
        ("MissileStateInspectionValue", typeof(MissileStateInspectionValue)),
        ("MissileGuidanceInspectionValue", typeof(MissileGuidanceInspectionValue)),
        ("DebugBulletState", typeof(DebugBulletState)),
        ("VehicleDebugState", typeof(VehicleDebugState)),
        ("Detection", typeof(Detection)),
        ("ArcTargetDetection", typeof(ArcTargetDetection)),
        ("TransformTargetDetection", typeof(TransformTargetDetection)),
        ("DetectionWarning", typeof(DetectionWarning)),
        ("DetectionInspection", typeof(DetectionInspection)),
        ("RadarDetectionInspection", typeof(RadarDetectionInspection)),
        ("InfraredDetectionInspection", typeof(InfraredDetectionInspection)),
        ("DetectionFlareInspection", typeof(DetectionFlareInspection)),
        ("DamageDebugInfo", typeof(DamageDebugInfo)),
        ("DamageRayHitDebugInfo", typeof(DamageRayHitDebugInfo)),
        ("CastDamageRayDebugInfo", typeof(CastDamageRayDebugInfo)),
        ("DamageRayStepDebugInfo", typeof(DamageRayStepDebugInfo)),
        ("VehicleAiDebugInfo", typeof(VehicleAiDebugInfo)),
        ("AiValueDebugInfo", typeof(AiValueDebugInfo)),
        ("AiTargetDebugInfo", typeof(AiTargetDebugInfo)),
    ];

    [Fact]
    public void EveryNameIsRegisteredOnceForItsTypeWithoutEarlierNames()
    {
        // Runs first because the checks below read the registration tables directly.
        StaticSerialization.initialize();
        foreach ((string name, Type type) in registered)
        {
            var registration = StaticSerialization.getRegisteredSerializerForSerializationName(name);
            Assert.True(registration.representedType == type, name);
            Assert.Empty(registration.previousSerializationNames);
            // Looks from the type side: no second type may hold the same name, which the lookup by
            // name could not show.
            Assert.Single(StaticSerialization.registeredSerializersByType.Values, r => r.serializationName == name);
        }
        // The timing message answers to SRSPM; this similar name must lead nowhere.
        Assert.False(StaticSerialization.registeredSerializersBySerializationName.ContainsKey("SKSPM"));
    }
}
