/*
 * Checks how developer orders, debug reports and server timings are sent: wire name, reliability,
 * sequence id and exact bytes, and which orders are refused. A message is its fields in order,
 * without field codes or a mode byte. Strings are two-byte indexes into the small library here, or
 * FF FF with length and text; integers use seven-bit groups and floats four little-endian bytes.
 * The main table is written, compared, read back through the serializer found by name and written
 * again; further tests cover missing values, the timings' lack of a diff form and orders with
 * non-finite numbers.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>The developer orders, the debug messages and the server's timing message: delivery and bytes worked out by hand.</summary>
public sealed class DeveloperMessageWireTests
{
    /// <summary>
    /// Two hex digits per byte with single spaces, the layout the comparisons expect.
    /// </summary>
    static string zeros(int count) => string.Join(" ", Enumerable.Repeat("00", count));

    // A new AI record: no values, nothing optional, only the line-of-sight flag (after 64 bytes) set.
    static readonly string newAiDebugInfo = zeros(64) + " 01 " + zeros(78);

    /// <summary>
    /// The order fixes the indexes used in the bytes: emote:help is 00 00 and report-1 is 01 00.
    /// </summary>
    static StringLibrary library()
    {
        var strings = new StringLibrary();
        strings.addStrings(["emote:help", "report-1"]);
        return strings;
    }

    /// <summary>
    /// Columns: reason, message, wire name, reliable, sequence id, bytes. Vehicle ids take seven
    /// bits per byte, lowest first: 300 is 44 + 2 × 128, so AC 02; -1 is sent as 32 set bits in
    /// five bytes. An optional id has a presence byte before it, so 00 is no vehicle for the rearm
    /// order but vehicle 0 for the no-clip one. The jolt is one id byte and two vectors of 12,
    /// hence 25 zeros. Times differ in width: eight bytes for damage, four for AI.
    /// </summary>
    public static TheoryData<string, UdpMessage, string, bool, string?, string> messages => new()
    {
        { "emote for a speaker outside the library", new DeveloperRequestEmoteUdpMessage { speakerAccountId = "a1", emoteConfigId = "emote:help" }, "DeveloperRequestEmoteUdpMessage", false, "default", "FF FF 02 61 31 00 00" },
        { "stop debugging the AI", new DeveloperSetShouldDebugAi(), "D_SHDAi", true, "default", "00" },
        { "debug the AI of vehicle 7", new DeveloperSetShouldDebugAi { shouldDebugAiForVehicleId = 7 }, "D_SHDAi", true, "default", "01 07" },
        { "invulnerable, vehicle 0", new DeveloperToggleInvulnerableUdpMessage(), "D_TI", true, "default", "00" },
        { "invulnerable, vehicle 300", new DeveloperToggleInvulnerableUdpMessage { vehicleId = 300 }, "D_TI", true, "default", "AC 02" },
        { "bots ignore players", new DeveloperToggleAiIgnorePlayersUdpMessage(), "D_TAIIP", true, "default", "" },
        { "no clip, vehicle 0", new DeveloperToggleNoClipUdpMessage(), "D_TNC", true, "default", "00" },
        { "no clip, vehicle -1", new DeveloperToggleNoClipUdpMessage { vehicleId = -1 }, "D_TNC", true, "default", "FF FF FF FF 0F" },
        { "rearm nothing", new DeveloperRearmUdpMessage(), "D_RA", true, "default", "00" },
        { "rearm vehicle 5", new DeveloperRearmUdpMessage { vehicleId = 5 }, "D_RA", true, "default", "01 05" },
        { "shield nothing", new DeveloperGrantShieldUdpMessage(), "D_SH", true, "default", "00" },
        { "shield vehicle 128", new DeveloperGrantShieldUdpMessage { vehicleId = 128 }, "D_SH", true, "default", "01 80 01" },
        { "end the match", new DeveloperEndMatchUdpMessage(), "D_EM", true, "default", "" },
        { "damage nothing", new DeveloperDamageVehicleUdpMessage(), "D_DV", true, "default", "00 00 00 00 00" },
        { "damage vehicle 3 by half", new DeveloperDamageVehicleUdpMessage { vehicleId = 3, damagePercent = 0.5f }, "D_DV", true, "default", "03 00 00 00 3F" },
        { "jolt nothing", new DeveloperMissileJoltUdpMessage(), "D_MJ", true, "default", zeros(25) },
        {
            "jolt vehicle 2 upward at 10 m/s",
            new DeveloperMissileJoltUdpMessage { vehicleId = 2, velocityJolt = new Vector3(0f, 10f, 0f) },
            "D_MJ", true, "default", "02 00 00 00 00 00 00 20 41 00 00 00 00 " + zeros(12)
        },
        { "damage team 0 by nothing", new DeveloperDamageTeamVehiclesUdpMessage(), "D_DTV", true, "default", "00 00 00 00 00" },
        { "damage team 1 by a quarter", new DeveloperDamageTeamVehiclesUdpMessage { teamIndex = 1, damagePercent = 0.25f }, "D_DTV", true, "default", "01 00 00 80 3E" },
        {
            "an empty damage report at 1.5 s, its time in eight bytes",
            new DamageDebugInfoUdpMessage { damageDebugInfo = new DamageDebugInfo { uniqueId = "report-1" }, simulationTime = 1.5 },
            "DmgI", true, null, "00 01 00 00 00 00 00 00 00 00 00 F8 3F"
        },
        {
            "a new AI record of vehicle 4 at 2 s, its time in four bytes",
            new VehicleAiDebugInfoUdpMessage { simulationTime = 2f, vehicleId = 4, aiDebugInfo = new VehicleAiDebugInfo() },
            "VAiDeI", false, null, "00 00 00 40 04 " + newAiDebugInfo
        },
        {
            "timings of 1 to 4 ms",
            new SkyrendServerSimulationPerformanceMetricsUdpMessage
            {
                performanceMetrics = new SkyrendServerSimulationPerformanceMetrics { updateAiTime = 0.001f, physicsSimulateTime = 0.002f, updateVehicleAwareness = 0.003f, updateMissileLocking = 0.004f },
            },
            "SRSPM", false, "default", "6F 12 83 3A 6F 12 03 3B A6 9B 44 3B 6F 12 83 3B"
        },
        { "timings of nothing", new SkyrendServerSimulationPerformanceMetricsUdpMessage { performanceMetrics = new() }, "SRSPM", false, "default", zeros(16) },
    };

    [Theory]
    [MemberData(nameof(messages))]
    public void MessagesTravelAsTheirFieldsInOrder(string why, UdpMessage message, string name, bool reliable, string? sequenceId, string expected)
    {
        var strings = library();
        Assert.True(expected == Wire.full(message, strings), why + ": " + Wire.full(message, strings));
        // The last two are the same for each row: no deduplication id and no debug text.
        Assert.Equal((name, reliable, sequenceId, null, ""),
            (Serialization.getTypeSerializationName(message.GetType()), message.isReliable(), message.getSequenceIdOrNull(), message.getDeduplicationIdOrNull(), message.getDebugInfo()));

        // Found by name, not by type, so the row's name must lead to a serializer for this
        // message.
        StaticSerializer serializer = StaticSerialization.getRegisteredSerializerForSerializationName(name).serializer;
        object read = serializer.read(Hex.reader(expected), false, strings);
        Assert.IsType(message.GetType(), read);
        // Writing the read object again compares the fields that travel without needing equality
        // on the messages.
        Assert.Equal(expected, Wire.full(read, strings));
    }

    [Fact]
    public void TheTimingsReadBackBitForBitAndHaveNoDiffForm()
    {
        // No tolerance is given: four raw bytes per float must restore the exact values.
        var read = Wire.read<SkyrendServerSimulationPerformanceMetricsUdpMessage>("6F 12 83 3A 6F 12 03 3B A6 9B 44 3B 6F 12 83 3B").performanceMetrics;
        Assert.Equal((0.001f, 0.002f, 0.003f, 0.004f), (read.updateAiTime, read.physicsSimulateTime, read.updateVehicleAwareness, read.updateMissileLocking));

        var record = new SkyrendServerSimulationPerformanceMetrics { updateAiTime = 1f };
        // Nothing is written at all, not even a mode byte, although updateAiTime differs.
        Assert.Equal("", Wire.diff(new SkyrendServerSimulationPerformanceMetrics(), record));
        // 01 FF means an unchanged record where diffs exist, but here the reader returns null, so
        // a caller does not get the previous timings back.
        Assert.Null(Wire.readDiff(record, "01 FF"));
        Assert.Null(Wire.readDiff(new SkyrendServerSimulationPerformanceMetricsUdpMessage { performanceMetrics = record }, "01 FF"));
        // Four floats need 16 bytes; with 15 the last one runs out.
        Assert.Throws<EndOfStreamException>(() => Wire.read<SkyrendServerSimulationPerformanceMetricsUdpMessage>(zeros(15)));
    }

    /// <summary>
    /// Each message lacks a string or record that has no absent form on the wire, so the writer has
    /// to throw.
    /// </summary>
    public static TheoryData<string, UdpMessage> unwritable => new()
    {
        { "emote without a speaker", new DeveloperRequestEmoteUdpMessage { emoteConfigId = "emote:help" } },
        { "emote without an emote", new DeveloperRequestEmoteUdpMessage { speakerAccountId = "a1" } },
        { "damage message without a report", new DamageDebugInfoUdpMessage() },
        { "AI message without a record", new VehicleAiDebugInfoUdpMessage() },
        { "timing message without timings", new SkyrendServerSimulationPerformanceMetricsUdpMessage() },
    };

    /// <summary>
    /// The exception type may differ by field, so three are accepted. Record.Exception gives null
    /// when nothing is thrown, which matches none of them and fails the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(unwritable))]
    public void AMissingStringOrRecordCannotBeWritten(string why, UdpMessage message) =>
        Assert.True(Record.Exception(() => Wire.full(message)) is ArgumentNullException or InvalidOperationException or NullReferenceException, why);

    /// <summary>
    /// The last column is null for an accepted order, otherwise the reason, which gives the field,
    /// for vectors also the component, and the value. The emote, AI and toggle rows set no float
    /// and must still answer with null.
    /// </summary>
    public static TheoryData<string, IClientRequestUdpMessage, string?> refusals => new()
    {
        { "damage by half", new DeveloperDamageVehicleUdpMessage { damagePercent = 0.5f }, null },
        { "damage by NaN", new DeveloperDamageVehicleUdpMessage { damagePercent = float.NaN }, "damagePercent is not a finite number: NaN" },
        { "team damage without end", new DeveloperDamageTeamVehiclesUdpMessage { damagePercent = float.PositiveInfinity }, "damagePercent is not a finite number: Infinity" },
        { "an upward jolt", new DeveloperMissileJoltUdpMessage { velocityJolt = new Vector3(0f, 10f, 0f), angularJolt = Vector3.One }, null },
        { "a NaN velocity jolt", new DeveloperMissileJoltUdpMessage { velocityJolt = new Vector3(0f, float.NaN, 0f) }, "velocityJolt.y is not a finite number: NaN" },
        { "an endless spin", new DeveloperMissileJoltUdpMessage { angularJolt = new Vector3(0f, 0f, float.NegativeInfinity) }, "angularJolt.z is not a finite number: -Infinity" },
        { "an emote", new DeveloperRequestEmoteUdpMessage { speakerAccountId = "a1", emoteConfigId = "emote:help" }, null },
        { "AI debugging", new DeveloperSetShouldDebugAi { shouldDebugAiForVehicleId = 3 }, null },
        { "a toggle", new DeveloperToggleNoClipUdpMessage(), null },
    };

    [Theory]
    [MemberData(nameof(refusals))]
    public void OrdersThatWouldPutANonNumberIntoTheMatchAreRefused(string why, IClientRequestUdpMessage message, string? expected) =>
        Assert.True(expected == message.getRefusalReasonOrNull(100f), why + ": " + message.getRefusalReasonOrNull(100f));

    [Fact]
    public void EveryDeveloperOrderAnswersTheCheck()
    {
        // Typed by hand: a new developer order is checked only once its name is added here.
        string[] orders = ["DeveloperRequestEmoteUdpMessage", "D_SHDAi", "D_TI", "D_TAIIP", "D_TNC", "D_RA", "D_SH", "D_EM", "D_DV", "D_MJ", "D_DTV"];
        foreach (string name in orders)
        {
            // Looks at the type alone; no order is created or asked for a refusal.
            Assert.True(typeof(IClientRequestUdpMessage).IsAssignableFrom(Serialization.getTypeForSerializationName(name)), name);
        }
    }
}
