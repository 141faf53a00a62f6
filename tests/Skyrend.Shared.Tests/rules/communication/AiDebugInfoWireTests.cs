/*
 * Checks the byte layout of the AI debug records by comparing serializer output, written as spaced
 * hex, with expected strings. The records are written in full and as diffs, and selected strings
 * are read back. Strings found in the shared library travel as two-byte indexes, so expectations
 * that contain strings hold only with the library built here. In the diff cases, one record is
 * altered by a callback and the bytes are then applied to the previous record to rebuild the
 * altered one.
 */
using System.Numerics;
using Engine;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>The AI debug records in their full and diff forms, against bytes worked out by hand.</summary>
public sealed class AiDebugInfoWireTests
{
    /// <summary>
    /// Spaces go only between the bytes, so a caller adds its own space where the run meets other
    /// hex.
    /// </summary>
    static string zeros(int count) => string.Join(" ", Enumerable.Repeat("00", count));

    /// <summary>
    /// A string's position is its index on the wire, low byte first: "flight" is 00 00 and "speed"
    /// is 01 00. Reordering the entries breaks the expected bytes.
    /// </summary>
    static StringLibrary library()
    {
        var strings = new StringLibrary();
        strings.addStrings(["flight", "speed"]);
        return strings;
    }

    static readonly AiValueDebugInfo speed = new() { category = "flight", key = "speed", color = new Color(1f, 0f, 0f, 1f) };

    // Both strings by index, four absent values, the colour.
    const string speedBytes = "00 00 01 00 00 00 00 00 00 00 80 3F 00 00 00 00 00 00 00 00 00 00 80 3F";

    static readonly AiValueDebugInfo titled = new() { category = "flight", key = "speed", title = "T", relativeToVehicleId = 5 };

    // The title outside the library behind its flag, no value, no location, vehicle 5 behind its flag, a clear colour.
    static readonly string titledBytes = "00 00 01 00 01 FF FF 01 54 00 00 01 05 " + zeros(16);

    // The fields after the list: only the line-of-sight flag, 64 bytes into the record, is set.
    static readonly string afterTheList = zeros(63) + " 01 " + zeros(78);

    [Fact]
    public void ANewRecordAndOneWithAnEntry()
    {
        Assert.Equal("00 " + afterTheList, Wire.full(new VehicleAiDebugInfo()));
        Assert.Equal(143, Hex.bytes(Wire.full(new VehicleAiDebugInfo())).Length);
        Assert.Equal(speedBytes, Wire.full(speed, library()));
        Assert.Equal(titledBytes, Wire.full(titled, library()));

        // The leading 01 is the list's entry count, which is 00 in the empty record; the entry
        // follows in its full form.
        string withEntry = "01 " + speedBytes + " " + afterTheList;
        Assert.Equal(withEntry, Wire.full(new VehicleAiDebugInfo { values = [speed] }, library()));
        VehicleAiDebugInfo read = Wire.read<VehicleAiDebugInfo>(withEntry, library());
        Assert.Equal(("flight", "speed", null, null, true), (read.values[0].category, read.values[0].key, read.values[0].title, read.values[0].value, read.hasTargetLineOfSight));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), read.values[0].color);
    }

    static readonly Vector3 target = new(5f, 0f, 0f);

    /// <summary>
    /// A diff opens with 01, then gives field number and new value for each change, and ends with
    /// FF. In "01 11 01 FF", field 17 becomes true. A list sends its new length, then index and
    /// item for each changed place, then its own FF: "00 02 01 …" is field 0, length 2, item 1. A
    /// list of length 0 has no FF of its own.
    /// </summary>
    public static TheoryData<string, Vector3?, Action<VehicleAiDebugInfo>, string> diffs => new()
    {
        { "dodging on, same list", target, v => v.isDodging = true, "01 11 01 FF" },
        { "a target appears", null, v => v.targetLocation = new Vector3(1f, 2f, 3f), "01 01 01 00 00 80 3F 00 00 00 40 00 00 40 40 FF" },
        { "the target goes away", target, v => v.targetLocation = null, "01 01 00 FF" },
        { "the target moves less than the bound", target, v => v.targetLocation = new Vector3(5f, 0f, 0.000001f), "01 FF" },
        { "the list grows by a new entry", target, v => v.values = [speed, titled], "01 00 02 01 " + titledBytes + " FF FF" },
        { "the list is rebuilt empty", target, v => v.values = [], "01 00 00 FF" },
    };

    [Theory]
    [MemberData(nameof(diffs))]
    public void Diffs(string why, Vector3? previousTarget, Action<VehicleAiDebugInfo> change, string expected)
    {
        // Both records start with the same list instance, so the list shows up in a diff only when
        // the callback assigns another one.
        var previous = new VehicleAiDebugInfo { values = [speed], targetLocation = previousTarget };
        var value = new VehicleAiDebugInfo { values = previous.values, targetLocation = previous.targetLocation };
        change(value);
        Assert.True(expected == Wire.diff(previous, value, library()), why + ": " + Wire.diff(previous, value, library()));
        var read = Wire.readDiff(previous, expected, library())!;
        // A move below the bound is not sent, so the reader keeps the previous target (5, 0, 0)
        // and the result must match the previous record instead of the changed one.
        Assert.Equal(Wire.full(expected == "01 FF" ? previous : value, library()), Wire.full(read, library()));
    }

    [Fact]
    public void TheEmptyTargetRecord()
    {
        // A record without fields takes no bytes in full. Its diff still needs the 01 and FF
        // frame, or a lone 00 when there is no previous record and the full form follows.
        Assert.Equal("", Wire.full(new AiTargetDebugInfo()));
        Assert.Equal("01 FF", Wire.diff(new AiTargetDebugInfo(), new AiTargetDebugInfo()));
        Assert.Equal("00", Wire.diff(null, new AiTargetDebugInfo()));
    }
}
