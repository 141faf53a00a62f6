/*
 * Checks the bytes of detection, inspection and damage debug records, in full and as diffs, and
 * that reading rebuilds them. A nested record in a diff has a mode byte after its code: 00 for the
 * full form, 01 for a diff against the previous one, 02 for none. Lists send their count, then the
 * changed entries by index, then FF. The last test stands apart: it shows that a new damage report
 * takes its identifier without drawing from the engine's seeded random generator.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Detection, detection inspection and damage debug records in their full and diff forms, against bytes worked out by hand.</summary>
public sealed class DebugRecordWireTests
{
    /// <summary>
    /// Leaves no space at either end, so each use joins it to its neighbours with explicit spaces.
    /// </summary>
    static string zeros(int count) => string.Join(" ", Enumerable.Repeat("00", count));

    // An arc at 2 s reaching out to 1000 m, all angles 0.
    static readonly ArcTargetDetection arc = new() { simulationTime = 2f, maxDistance = 1000f };
    /// <summary>
    /// 28 bytes in all: 2 s, 1000 m, and 20 zero bytes for the rest.
    /// </summary>
    static readonly string arcBytes = "00 00 00 40 00 00 7A 44 " + zeros(20);

    [Fact]
    public void ADetectionWithAnArcAndItsDiffFromNone()
    {
        var bare = new Detection { lockProgress = 0.5f, fromSensorType = SensorType.RadarWarningReceiver };
        Assert.Equal("00 00 00 3F " + zeros(8) + " 00 00 00 00 00 07 00", Wire.full(bare));

        Detection withArc = bare.copy();
        withArc.arcTargetDetection = arc;
        // Three floats, two flags, the arc behind its presence flag, no reference, no warning, the sensor, no inspection.
        Assert.Equal("00 00 00 3F " + zeros(8) + " 00 00 01 " + arcBytes + " 00 00 07 00", Wire.full(withArc));

        // The bare detection has no arc to compare with, so code 05 carries mode 00 and the whole
        // arc.
        string fromNone = "01 05 00 " + arcBytes + " FF";
        Assert.Equal(fromNone, Wire.diff(bare, withArc));
        var read = Wire.readDiff(bare, fromNone)!;
        Assert.Equal((2f, 1000f, SensorType.RadarWarningReceiver), (read.arcTargetDetection!.simulationTime, read.arcTargetDetection.maxDistance, read.fromSensorType));

        // Mode 02 drops the arc and has no content, so the FF after it already ends the detection.
        Assert.Equal("01 05 02 FF", Wire.diff(withArc, bare));
        Assert.Null(Wire.readDiff(withArc, "01 05 02 FF")!.arcTargetDetection);
        Assert.Equal("01 FF", Wire.diff(withArc, withArc.copy()));
    }

    /// <summary>
    /// Two flares with equal values but separate objects, so the Assert.Same on flareA below proves
    /// which object was kept and not just that the values match.
    /// </summary>
    static readonly DetectionFlareInspection flareA = new() { flareScore = 1f };
    static readonly DetectionFlareInspection flareB = new() { flareScore = 1f };

    /// <summary>
    /// An index the previous list already had gets a mode byte, as B to C does; one past its end is
    /// written in full without a mode, as D is. Unchanged entries are left out, so a new list of
    /// the same two flares is just code 02, count 02 and FF, and an empty list is count 00 with no
    /// FF of its own.
    /// </summary>
    public static TheoryData<string, List<DetectionFlareInspection>, string> flareDiffs => new()
    {
        // B against C: mode 1, code 0 with 2.0, end; D in full at the new index 2.
        { "[A, B] to [A, C, D]", [flareA, new() { flareScore = 2f }, new() { flareScore = 0.5f }], "01 02 03 01 01 00 00 00 00 40 FF 02 00 00 00 3F " + zeros(16) + " FF FF" },
        { "[A, B] to a new empty list", [], "01 02 00 FF" },
        { "[A, B] to a new list of the same two", [flareA, flareB], "01 02 02 FF FF" },
    };

    [Theory]
    [MemberData(nameof(flareDiffs))]
    public void FlareListDiffs(string why, List<DetectionFlareInspection> flares, string expected)
    {
        // The vehicle id is equal on both sides, so the flare list is the only field that can show
        // up in the diff.
        var previous = new DetectionInspection { flareInspections = [flareA, flareB], targetVehicleConfigId = "jet" };
        var value = new DetectionInspection { flareInspections = flares, targetVehicleConfigId = "jet" };
        Assert.True(expected == Wire.diff(previous, value), why + ": " + Wire.diff(previous, value));
        var read = Wire.readDiff(previous, expected)!;
        Assert.Equal(Wire.full(value), Wire.full(read));
        // The empty list has no entry 0 to look at. In the other rows entry 0 was not sent, so the
        // reader must take the object from the previous list.
        if (flares.Count > 0)
        {
            Assert.Same(flareA, read.flareInspections[0]);
        }
    }

    [Fact]
    public void AnInspectionWithAnIdHeldByTheLibraryTakes68Bytes()
    {
        var library = new StringLibrary();
        library.addStrings(["jet"]);
        var inspection = new DetectionInspection { targetVehicleConfigId = "jet", hasLineOfSight = true };
        // The runs add up to 3 + 16 + 2 + 4 + 1 + 8 + 24 + 2 + 8 = 68. The id takes two of these
        // bytes as index 0; written as text, "jet" would need FF FF, a length byte and three
        // letters, four bytes more.
        Assert.Equal(zeros(3) + " " + zeros(16) + " 00 00 " + zeros(4) + " 00 " + zeros(8) + " " + zeros(24) + " 01 00 " + zeros(8), Wire.full(inspection, library));
    }

    static StringLibrary reportLibrary()
    {
        var library = new StringLibrary();
        library.addStrings(["report-1"]);
        return library;
    }

    [Fact]
    public void AnEmptyDamageReport()
    {
        // The five zeros are an empty hit list, the id as index 0 in two bytes, an empty ray list
        // and no reference vehicle.
        var report = new DamageDebugInfo { uniqueId = "report-1" };
        Assert.Equal("00 00 00 00 00", Wire.full(report, reportLibrary()));
        report.uniqueId = "0123456789abcdef";
        // Without a library the id is written out: FF FF for index -1, 10 for 16 characters, then
        // the characters, 22 bytes in all with the lists and the flag.
        Assert.Equal("00 FF FF 10 30 31 32 33 34 35 36 37 38 39 61 62 63 64 65 66 00 00", Wire.full(report));
    }

    /// <summary>
    /// Sets values that differ from zero so that a swapped field would show: vehicle 300 needs two
    /// bytes, and the location has only y set.
    /// </summary>
    static DamageDebugInfo populatedReport() => new()
    {
        uniqueId = "report-1",
        damageRayHitDebugInfos = [new() { vehicleId = 300, relativeLocation = Vector3.UnitY, partIndex = 2, damage = 10f, inboundEnergyPercent = 0.5f }],
        castDamageRayDebugInfos = [new() { raySteps = [new DamageRayStepDebugInfo()] }],
        referenceVehicleId = 7,
    };

    [Fact]
    public void APopulatedDamageReportAndItsDiffs()
    {
        DamageDebugInfo report = populatedReport();
        // One hit (vehicle 300 in two bytes, the location, part 2, 10 damage, half the energy); the id by index; one ray
        // of one step without vehicle or part (38 bytes); the reference vehicle.
        string expected = "01 AC 02 00 00 00 00 00 00 80 3F 00 00 00 00 02 00 00 20 41 00 00 00 3F 00 00 01 01 00 00 " + zeros(36) + " 01 07";
        Assert.Equal(expected, Wire.full(report, reportLibrary()));
        DamageDebugInfo read = Wire.read<DamageDebugInfo>(expected, reportLibrary());
        Assert.Equal((300, 2, 10f, "report-1", 7), (read.damageRayHitDebugInfos[0].vehicleId, read.damageRayHitDebugInfos[0].partIndex, read.damageRayHitDebugInfos[0].damage, read.uniqueId, read.referenceVehicleId));

        // Takes over the same list objects, so the reference vehicle is the only change: code 03,
        // then 00 for none.
        var withoutReference = new DamageDebugInfo
        {
            uniqueId = report.uniqueId, damageRayHitDebugInfos = report.damageRayHitDebugInfos, castDamageRayDebugInfos = report.castDamageRayDebugInfos,
        };
        Assert.Equal("01 03 00 FF", Wire.diff(report, withoutReference, reportLibrary()));

        CastDamageRayDebugInfo ray = report.castDamageRayDebugInfos[0];
        // Keeps the first step object and adds one, so the diff holds count 2 and only index 1 in
        // full: 01 01 for vehicle 1, 00 for no part, then 36 zero bytes. The two FF end the list
        // and the ray.
        var longerRay = new CastDamageRayDebugInfo { raySteps = [ray.raySteps[0], new() { vehicleId = 1 }] };
        Assert.Equal("01 00 02 01 01 01 00 " + zeros(36) + " FF FF", Wire.diff(ray, longerRay));
    }

    [Fact]
    public void AReportDrawsAFreshIdentifierOutsideTheSeededGenerator()
    {
        // The generator's state is global, so it is saved here and put back in finally, even when
        // an assertion fails.
        Engine.Random.State saved = Engine.Random.state;
        try
        {
            Engine.Random.InitState(5);
            float first = Engine.Random.value;
            // Seeding again with 5 makes the next draw equal first. If building the report drew a
            // number, the value read after it would be the second of the sequence and the check
            // would fail.
            Engine.Random.InitState(5);
            string id = new DamageDebugInfo().uniqueId;
            Assert.Equal(first, Engine.Random.value);
            Assert.Matches("^[0-9a-f]{16}$", id);
        }
        finally
        {
            Engine.Random.state = saved;
        }
    }
}
