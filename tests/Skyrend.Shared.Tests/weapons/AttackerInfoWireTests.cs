/*
 * Checks the attacker record's bytes in full and as diffs, and that reading them gives the record
 * back. The record has no base section, so a diff is 01, then code and value for each changed
 * field, then a single FF. Both forms use the same library(), whose order fixes the index expected
 * for the account.
 */
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Wire form of the attacker record, against bytes worked out by hand.</summary>
public sealed class AttackerInfoWireTests
{
    // Index 4 "acc-1"; the others hold fillers.
    static StringLibrary library()
    {
        // The fillers push "acc-1" to index 4, so its bytes 04 00 stand out from the zeros of the
        // empty fields.
        var result = new StringLibrary();
        result.addStrings(["f0", "f1", "f2", "f3", "acc-1"]);
        return result;
    }

    [Fact]
    public void AMemberLogRecordInFull()
    {
        // Account present at index 4; no vehicle, module or vehicle type; team 0; identifier -1 as a five-byte varint.
        const string expected = "01 04 00 00 00 00 00 FF FF FF FF 0F";
        Assert.Equal(expected, Wire.full(new AttackerInfo { accountId = "acc-1" }, library()));

        var read = Wire.read<AttackerInfo>(expected, library());
        Assert.Equal(("acc-1", null, -1), (read.accountId, read.vehicleId, read.identifierIndex));
    }

    /// <summary>
    /// Fields are compared by value, so two separate but equal records give just 01 FF. Optional
    /// fields put a presence byte after their code: vehicle none to 0 is 01 01 00, and 7 to none is
    /// 01 00. Team (04) and identifier (05) have none.
    /// </summary>
    public static TheoryData<string, AttackerInfo, AttackerInfo, string> diffs => new()
    {
        { "vehicle id 7 to none", new AttackerInfo { vehicleId = 7 }, new AttackerInfo(), "01 01 00 FF" },
        { "no change", new AttackerInfo { vehicleId = 7, teamIndex = 1 }, new AttackerInfo { vehicleId = 7, teamIndex = 1 }, "01 FF" },
        { "vehicle id none to 0 is a change", new AttackerInfo(), new AttackerInfo { vehicleId = 0 }, "01 01 01 00 FF" },
        // Outside the library: -1 as a short, then length 0.
        { "empty account differs from none", new AttackerInfo(), new AttackerInfo { accountId = "" }, "01 00 01 FF FF 00 FF" },
        { "team and identifier", new AttackerInfo(), new AttackerInfo { teamIndex = 1, identifierIndex = 3 }, "01 04 01 05 03 FF" },
    };

    [Theory]
    [MemberData(nameof(diffs))]
    public void Diffs(string why, AttackerInfo previous, AttackerInfo value, string expected)
    {
        Assert.True(expected == Wire.diff(previous, value, library()), why + ": " + Wire.diff(previous, value, library()));
        Assert.Equal(Wire.full(value, library()), Wire.full(Wire.readDiff(previous, expected, library())!, library()));
    }

    [Fact]
    public void AMissingEndFailsWithItsText()
    {
        // 04 00 sets team 0, and the second 04 repeats a code already passed, so the reader takes
        // it for a missing FF.
        var error = Assert.ThrowsAny<Exception>(() => Wire.readDiff(new AttackerInfo(), "01 04 00 04", library()));
        Assert.Equal("Terminating read code expected, got: 4 (Skyrend.AttackerInfo)", error.Message);
    }
}
