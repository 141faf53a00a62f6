/*
 * Checks the byte form of launch requests, first whole inside a message and then as a diff between
 * two versions of one request. Expected bytes are spelled out as hex, while Wire does the writing
 * and reading. The diff tests start from the request that aimed() builds, so the expected diffs
 * hold only against its values. with() derives the changed version, whose diff must match the
 * row's hex and, read back onto the start, give that version again.
 */
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Launch requests: in a message, and the request record's own diff.</summary>
public sealed class LaunchModuleWireTests
{
    static LaunchModuleRequest aimed() =>
        new() { slotIndex = 1, clientLaunchIndex = 7, internalMissileIndices = [40, 41], requestedPreferredTargetId = 12 };

    [Fact]
    public void TwoRequestsInOneMessage()
    {
        var message = new LaunchModuleUdpMessage
        {
            requests = [aimed(), new LaunchModuleRequest { slotIndex = 2, clientLaunchIndex = 8, isActiveAbilityRequest = true }],
            allowLaunchWithoutLockSetting = true,
            unscaledSimulationTime = 12.5f,
            vehicleId = 3,
        };
        string expected = Hex.join(
            "02", // two requests
            "01 07 02 28 29 01 0C 00 00", // slot 1, launch 7, indices 40 and 41, target 12, no ability, not the server's
            "02 08 00 00 01 00", // slot 2, launch 8, no indices, no target, the ability's launch
            "01", // launch without lock allowed
            "00 00 48 41", // 12.5
            "03");
        Assert.Equal(expected, Wire.full(message));

        // Reading starts from the hand-written bytes, not from the writer's output, so a mistake
        // shared by writer and reader still shows.
        var read = Wire.read<LaunchModuleUdpMessage>(expected);
        Assert.Equal(2, read.requests.Count);
        Assert.Equal([40, 41], read.requests[0].internalMissileIndices);
        Assert.Equal((true, (int?)null), (read.requests[1].isActiveAbilityRequest, read.requests[1].requestedPreferredTargetId));
        Assert.Equal(expected, Wire.full(read));
    }

    /// <summary>
    /// Copies field by field, but the index list is shared with the source. A change must therefore
    /// assign a new list, since editing it in place would alter the previous request too. A field
    /// missing here would turn up as a difference in each diff.
    /// </summary>
    static LaunchModuleRequest with(LaunchModuleRequest request, Action<LaunchModuleRequest> change)
    {
        var result = new LaunchModuleRequest
        {
            slotIndex = request.slotIndex, clientLaunchIndex = request.clientLaunchIndex, internalMissileIndices = request.internalMissileIndices,
            requestedPreferredTargetId = request.requestedPreferredTargetId, isActiveAbilityRequest = request.isActiveAbilityRequest, isServerTriggered = request.isServerTriggered,
        };
        change(result);
        return result;
    }

    /// <summary>
    /// Each diff is mode 01, then pairs of field code and value, then FF. A changed list gives its
    /// count, then index and value of each differing item: 04 02 2A 03 2B FF is four items with 42
    /// at index 2 and 43 at index 3. An equal list in a new object is still written, while the
    /// shared one in the last row is not.
    /// </summary>
    public static TheoryData<string, Action<LaunchModuleRequest>, string> diffs => new()
    {
        // Code 1 and 8; code 2, count 2, item 1 with 42, the list's end; code 3 without a target; end.
        { "next launch, one index changed, no target", r => { r.clientLaunchIndex = 8; r.internalMissileIndices = [40, 42]; r.requestedPreferredTargetId = null; }, "01 01 08 02 02 01 2A FF 03 00 FF" },
        { "the same indices in a new list", r => r.internalMissileIndices = [40, 41], "01 02 02 FF FF" },
        { "the list grew by two", r => r.internalMissileIndices = [40, 41, 42, 43], "01 02 04 02 2A 03 2B FF FF" },
        { "the list shrank", r => r.internalMissileIndices = [40], "01 02 01 FF FF" },
        // An empty list is its count alone, with no list end code.
        { "the list emptied", r => r.internalMissileIndices = [], "01 02 00 FF" },
        { "the server's own launch from slot 3", r => { r.slotIndex = 3; r.isServerTriggered = true; }, "01 00 03 05 01 FF" },
        { "nothing changed", r => { }, "01 FF" },
    };

    [Theory]
    [MemberData(nameof(diffs))]
    public void RequestDiffs(string why, Action<LaunchModuleRequest> change, string expected)
    {
        var previous = aimed();
        var next = with(previous, change);
        Assert.True(expected == Wire.diff(previous, next), why + ": " + Wire.diff(previous, next));
        var read = Wire.readDiff(previous, expected)!;
        Assert.Equal(Wire.full(next), Wire.full(read));
        // The start request and its list must survive reading, because the reader builds on them
        // and the changed request may share that list.
        Assert.Equal([40, 41], previous.internalMissileIndices);
    }

    [Fact]
    public void ANullRequestIsItsModeAlone() =>
        Assert.Equal("02", Hex.written(w => Wire.serializerOf(typeof(LaunchModuleRequest)).write_diff(w, aimed(), null, false, null)));

    /// <summary>
    /// In the first row 07 stands where FF should close the request, so the text names the type. In
    /// the second it stands where FF should close the item list, so the text names the field.
    /// </summary>
    public static TheoryData<string, string> malformedDiffs => new()
    {
        { "01 01 08 07", "Terminating read code expected, got: 7 (Skyrend.LaunchModuleRequest)" },
        { "01 02 02 01 2A 07", "Terminating item read code expected, got: 7 (value.internalMissileIndices)" },
    };

    [Theory]
    [MemberData(nameof(malformedDiffs))]
    public void MalformedDiffsFailWithTheirTexts(string hex, string expected) =>
        Assert.Equal(expected, Wire.readDiffFailure(typeof(LaunchModuleRequest), aimed(), hex));
}
