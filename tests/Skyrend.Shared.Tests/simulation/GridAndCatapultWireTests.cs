/*
 * Checks how GridCoordinate and CatapultPlacement are written, read back and shown as text. The
 * byte tests fetch the serializer registered for the type, as callers that know only a type or a
 * name would, and pass bytes through it in both directions. A record opens with 00 for full, 01
 * for a diff or 02 for none; a diff then lists rising field codes with their values and ends with
 * FF.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Wire and text forms of grid cells and carrier start placements, against bytes worked out by hand.</summary>
public sealed class GridAndCatapultWireTests
{
    static CatapultPlacement onCatapult(int? index) => new()
    {
        vehicleId = 12, catapultIndex = index, wantsCanopyOpen = true, wantsFlapsDeployed = true,
    };

    /// <summary>
    /// A value that may be absent has a presence byte first. The full placement reads 0C for
    /// vehicle 12, 01 01 for catapult 1, then 00, the two flags 01 01, and 00 00, the last of them
    /// the absent offset. An offset of zero is not an absent one, so setting it writes code 06,
    /// presence 01 and twelve zero bytes.
    /// </summary>
    public static TheoryData<string, object?, object, string> encodings => new()
    {
        { "grid cell in full", null, new GridCoordinate { x = 2, y = 7 }, "00 02 07" },
        { "grid row changed", new GridCoordinate { x = 2, y = 6 }, new GridCoordinate { x = 2, y = 7 }, "01 01 07 FF" },
        { "grid unchanged", new GridCoordinate { x = 2, y = 6 }, new GridCoordinate { x = 2, y = 6 }, "01 FF" },
        { "negative column is a five-byte varint", null, new GridCoordinate { x = -1 }, "00 FF FF FF FF 0F 00" },
        { "placement in full", null, onCatapult(1), "00 0C 01 01 00 01 01 00 00" },
        { "catapult index changed", onCatapult(0), onCatapult(1), "01 01 01 01 FF" },
        {
            "offset from none to zero", onCatapult(1), new CatapultPlacement
            {
                vehicleId = 12, catapultIndex = 1, wantsCanopyOpen = true, wantsFlapsDeployed = true, offset = Vector3.Zero,
            },
            "01 06 01 00 00 00 00 00 00 00 00 00 00 00 00 FF"
        },
    };

    [Theory]
    [MemberData(nameof(encodings))]
    public void EncodesAsWorkedOut(string why, object? previous, object value, string expected)
    {
        Assert.True(expected == Wire.diff(previous, value), why + ": " + Wire.diff(previous, value));
        var serializer = StaticSerialization.getRegisteredSerializerForType(value.GetType()).serializer;
        var read = serializer.read_diff(Hex.reader(expected), previous!, false, null!);
        // Full forms are compared, so fields that the diff did not carry must have come over from
        // the previous value.
        Assert.Equal(Wire.full(value), Wire.full(read!));
    }

    [Fact]
    public void BothAreFoundByNameAndNoRecordIsOneByte()
    {
        Assert.Equal(typeof(GridCoordinate), StaticSerialization.getRegisteredSerializerForSerializationName("GridCoordinate").representedType);
        Assert.Equal(typeof(CatapultPlacement), StaticSerialization.getRegisteredSerializerForSerializationName("CatapultPlacement").representedType);
        // The null is the value being written: even with a previous record at hand, the result is
        // the single marker 02.
        Assert.Equal("02", Hex.written(w => StaticSerialization.getRegisteredSerializerForType(typeof(GridCoordinate)).serializer
            .write_diff(w, new GridCoordinate(), null!, false, null!)));
    }

    /// <summary>
    /// After field 1 only a higher code or FF may follow, so the closing 00 is reported as a
    /// missing end, not read as field 0.
    /// </summary>
    [Theory]
    [InlineData("01 01 07 00", " (Skyrend.GridCoordinate)")]
    [InlineData("01 01 01 01 00", " (Skyrend.CatapultPlacement)")]
    public void ACodeOutOfOrderFailsAsAMissingEnd(string hex, string suffix)
    {
        var type = suffix.Contains("Grid", StringComparison.Ordinal) ? typeof(GridCoordinate) : typeof(CatapultPlacement);
        object previous = type == typeof(GridCoordinate) ? new GridCoordinate() : onCatapult(0);
        var serializer = StaticSerialization.getRegisteredSerializerForType(type).serializer;
        var error = Assert.ThrowsAny<Exception>(() => serializer.read_diff(Hex.reader(hex), previous, false, null!));
        Assert.Equal("Terminating read code expected, got: 0" + suffix, error.Message);
    }

    /// <summary>
    /// The column becomes a letter and is clamped to A through Z, so -3 gives A and 40 gives Z. The
    /// row is printed as it stands, with no one added.
    /// </summary>
    [Theory]
    [InlineData(2, 7, "C7")]
    [InlineData(-3, 0, "A0")]
    [InlineData(40, 12, "Z12")]
    public void GridCellText(int x, int y, string expected) => Assert.Equal(expected, new GridCoordinate { x = x, y = y }.ToString());

    /// <summary>
    /// Unlike the cell text above, this adds one to the index.
    /// </summary>
    [Fact]
    public void RowIndexTextCountsFromOne() => Assert.Equal("4", GridCoordinate.rowToString(3));
}
