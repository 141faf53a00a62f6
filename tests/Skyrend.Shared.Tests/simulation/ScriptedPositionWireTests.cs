/*
 * Checks the bytes of ScriptedPosition and of the PolarPosition and VehiclePartLookup records,
 * written and read through the Wire helpers. A full form lists the fields in order, with a
 * presence byte before each optional one; a diff is 01, rising field codes with their values, then
 * FF. Positions can anchor to other positions, so reading recurses, and the tests also pin its
 * depth limit and which record an error names.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Wire forms of scripted positions and the records they nest, against bytes worked out by hand.</summary>
public sealed class ScriptedPositionWireTests
{
    static StringLibrary library()
    {
        var result = new StringLibrary();
        // Order sets the index: "carrier" is 00 00 and "deck" is 01 00 in the expected bytes.
        result.addStrings(["carrier", "deck"]);
        return result;
    }

    static string zeros(int count) => string.Join(" ", Enumerable.Repeat("00", count));

    // Anchor, look-at, vehicle, missile, part absent; flatten 1.
    const string head = "00 00 00 00 00 00 00 80 3F";

    [Fact]
    public void ConstructorMadeAndFixedLocationPositionsInFull()
    {
        Assert.Equal(head + " " + zeros(15), Wire.full(new ScriptedPosition()));
        // The fifteen bytes after the head become three zeros, presence 01, the floats 1, 2 and 3,
        // and the eleven zeros left over.
        Assert.Equal(head + " 00 00 00 01 00 00 80 3F 00 00 00 40 00 00 40 40 " + zeros(11),
            Wire.full(new ScriptedPosition { locationOverride = new Vector3(1, 2, 3) }));
    }

    [Fact]
    public void AnchorsNestDepthFirst()
    {
        var position = new ScriptedPosition { anchor = new ScriptedPosition { anchor = new ScriptedPosition() } };
        // The anchor is the first field, so each 01 steps into the next position before the outer
        // one has written anything else. The innermost is written whole; then the middle and the
        // outer each add their remaining fields, which is the head without its first byte plus
        // fifteen zeros.
        Assert.Equal("01 01 " + head + " " + zeros(15) + " 00 00 00 00 00 00 80 3F " + zeros(15) + " 00 00 00 00 00 00 80 3F " + zeros(15),
            Wire.full(position));
        var read = Wire.read<ScriptedPosition>(Wire.full(position));
        Assert.NotNull(read.anchor?.anchor);
        Assert.Null(read.anchor!.anchor!.anchor);
    }

    /// <summary>
    /// Code 07 is followed by a presence byte, the new count and the changed items. For the changed
    /// second name, 01 02 01 01 00 FF means present, two names, item 1 is now "deck", end of items.
    /// An empty list is 01 00 with no item end, and no list is just 00, so the reader can tell them
    /// apart.
    /// </summary>
    public static TheoryData<string, List<string>?, List<string>?, string> locatorPathDiffs => new()
    {
        { "none to two names", null, ["carrier", "deck"], "01 07 01 02 00 00 00 01 01 00 FF FF" },
        { "list to none", ["carrier"], null, "01 07 00 FF" },
        { "replaced by an empty list", ["carrier"], [], "01 07 01 00 FF" },
        { "second name changed", ["carrier", "carrier"], ["carrier", "deck"], "01 07 01 02 01 01 00 FF FF" },
    };

    [Theory]
    [MemberData(nameof(locatorPathDiffs))]
    public void LocatorPathDiffs(string why, List<string>? before, List<string>? after, string expected)
    {
        var previous = new ScriptedPosition { locatorPath = before };
        var value = new ScriptedPosition { locatorPath = after };
        Assert.True(expected == Wire.diff(previous, value, library()), why + ": " + Wire.diff(previous, value, library()));
        var read = Wire.readDiff(previous, expected, library())!;
        Assert.Equal(after, read.locatorPath);
    }

    [Fact]
    public void NestedRecordDiffs()
    {
        // Field 1 goes from "carrier" to no string, written as one 00 instead of a two-byte index.
        Assert.Equal("01 01 00 FF", Wire.diff(
            new VehiclePartLookup { partTypeShortName = "deck", partSubName = "carrier" },
            new VehiclePartLookup { partTypeShortName = "deck" }, library()));
        Assert.Equal("01 04 00 FF", Wire.diff(new PolarPosition { absoluteHeight = 100 }, new PolarPosition()));

        // An unchanged nested reference costs nothing; a replaced one travels as its own diff.
        var polar = new PolarPosition { polarRadius = 2 };
        Assert.Equal("01 FF", Wire.diff(new ScriptedPosition { polarPosition = polar }, new ScriptedPosition { polarPosition = polar }));
        // Code 06 holds a complete inner diff: marker 01, field 1 set to 4 (00 00 80 40), and its
        // own FF before the outer one.
        Assert.Equal("01 06 01 01 00 00 80 40 FF FF", Wire.diff(
            new ScriptedPosition { polarPosition = polar }, new ScriptedPosition { polarPosition = new PolarPosition { polarRadius = 4 } }));
    }

    [Fact]
    public void ReadingStopsAtTheNestingLimit()
    {
        // Anchor after anchor, far deeper than any scripting builds.
        string hex = string.Join(" ", Enumerable.Repeat("01", 200));
        // Each 01 says that an anchor is present, so each byte goes one level deeper. The limit of
        // 64 is met long before the 200 bytes run out, so the error is about depth and not about
        // missing input.
        var error = Assert.Throws<InvalidDataException>(() => Wire.read<ScriptedPosition>(hex));
        Assert.Equal("Serialized records nest deeper than 64 levels", error.Message);
    }

    [Fact]
    public void ACodeOutOfOrderFailsWithTheInnermostType()
    {
        // Inside the polar position field 2 is read, then 01 arrives where a higher code or FF is
        // due, so the message names PolarPosition and not the position around it.
        var error = Assert.ThrowsAny<Exception>(() => Wire.readDiff(new ScriptedPosition { polarPosition = new PolarPosition() }, "01 06 01 02 00 00 80 40 01", library()));
        Assert.Equal("Terminating read code expected, got: 1 (Skyrend.PolarPosition)", error.Message);
        // Here the outer record itself goes back, from code 11 to 05, and is the one named.
        error = Assert.ThrowsAny<Exception>(() => Wire.readDiff(new ScriptedPosition(), "01 11 01 05 00 00 80 3F", library()));
        Assert.Equal("Terminating read code expected, got: 5 (Skyrend.ScriptedPosition)", error.Message);
    }
}
