/*
 * Feeds broken bodies to the registered serializers and checks both the failure text and the
 * memory spent on reaching it. Each row gives a message type, its bytes as hex and the start of
 * the expected error. The bodies either claim more items than could follow, end too early or hold
 * a malformed number.
 */
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Hostile or broken message bodies end in their defined failure at once, without reserving memory for what they claim.</summary>
public sealed class MalformedMessageTests
{
    const string twelveZeros = "00 00 00 00 00 00 00 00 00 00 00 00";

    /// <summary>
    /// Counts are 7-bit groups, lowest first: E8 07 is 104 + 7 * 128 = 1000, and FF FF FF FF 07 is
    /// 2^31-1. A list count can fail in two ways, by being out of range or by exceeding the bytes
    /// left; the map's huge count gets the second text.
    /// </summary>
    public static TheoryData<string, Type, string, string> cases => new()
    {
        { "a launch list of 2^31-1 requests", typeof(LaunchModuleUdpMessage), "FF FF FF FF 07", "List count out of range in serialized data: 2147483647 (value.requests)" },
        { "a launch list longer than its bytes", typeof(LaunchModuleUdpMessage), "E8 07 00 00", "Serialized list of 1000 items cannot fit into the 2 bytes left (value.requests)" },
        { "missile indices of 2^31-1 in a request", typeof(LaunchModuleUdpMessage), "01 01 07 FF FF FF FF 07", "List count out of range in serialized data: 2147483647 (value.internalMissileIndices)" },
        { "failed indices of 2^31-1", typeof(FireMissileFailedUdpMessage), "FF FF FF FF 07", "List count out of range in serialized data: 2147483647 (value.internalMissileIndices)" },
        {
            "damage reports of 30000 in a few bytes", typeof(VehicleCollisionDamageUdpMessage),
            Hex.join("00", twelveZeros, "00 00 00 00 00 00 00 00", "B0 EA 01 00"), "Serialized list of 30000 items cannot fit into the 1 bytes left (value.partDamageReports)"
        },
        {
            "an impact map of 2^31-1 in a cannon hit", typeof(CannonHitUdpMessage),
            Hex.join("00 00 00 00 00", twelveZeros, twelveZeros, "00 00", "FF FF FF FF 07"), "Serialized map of 2147483647 items cannot fit into the 0 bytes left (value.impactsByTargetVehicleId)"
        },
        // The byte block claims more than is left; the fields after it then find no data.
        { "an input diff of 2^31-1 bytes", typeof(UserInputDiffUdpMessage), "00 FF FF FF FF 07 01", "Unable to read beyond the end of the serialized data" },
        { "a truncated flare request", typeof(DeployFlaresUdpMessage), "00 00 48", "Unable to read beyond the end of the serialized data" },
        { "a sample cut inside its controls", typeof(UserInputUdpMessage), "05 01 00 00 00 01", "Unable to read beyond the end of the serialized data" },
        { "a missile detonation without its explosion", typeof(MissileExplodedUdpMessage), "00 00 20 41 05 00 00 00", "Unable to read beyond the end of the serialized data" },
        { "a six-byte varint", typeof(UseEmoteUdpMessage), "FF FF FF FF FF 01", "Too many bytes in what should have been a 7-bit encoded integer" },
        { "an empty body where a field is due", typeof(PromptButtonPressedUdpMessage), "", "Unable to read beyond the end of the serialized data" },
    };

    [Theory]
    [MemberData(nameof(cases))]
    public void FailsFastWithItsText(string why, Type type, string hex, string expected)
    {
        StaticSerializer serializer = StaticSerialization.getRegisteredSerializerForType(type).serializer;
        var reader = Hex.reader(hex);
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        // Serializer and reader are made beforehand to keep their cost out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Exception? error = Record.Exception(() => serializer.read(reader, false, null));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A body that reads without error fails here as well, since the error is then null. Only
        // the start of the text is compared, so more may follow it.
        Assert.True(error != null && error.Message.StartsWith(expected, StringComparison.Ordinal), why + ": " + error?.Message);
        // The bound leaves room for the exception itself, but not for a list sized by its claim:
        // 2^31-1 ints would need about 8 GB.
        Assert.True(allocated < 64 * 1024, why + ": allocated " + allocated);
    }
}
