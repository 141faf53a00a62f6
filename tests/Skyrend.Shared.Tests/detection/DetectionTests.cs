/*
 * Checks the small decisions on a detection (lock threshold, angle limit, inspection-only filter),
 * the choice of one detection among several maps, and the serialized form in both directions. The
 * choice test takes its rows from a table built on shared static detections and compares results
 * by reference, so those instances must stay distinct and unmodified. The wire test compares the
 * written bytes with a fixed text and then reads that same text back.
 */
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>The decisions made on detection records, and their wire form against bytes worked out by hand.</summary>
public sealed class DetectionTests
{
    /// <summary>
    /// The bound is inclusive: 0.9899 falls just short, while 0.99 itself already counts as locked.
    /// </summary>
    [Theory]
    [InlineData(0.9899f, false)]
    [InlineData(0.99f, true)]
    [InlineData(1f, true)]
    public void ALockIsCompleteFrom99Percent(float progress, bool locked) => Assert.Equal(locked, new Detection { lockProgress = progress }.isLocked);

    /// <summary>
    /// A limit of 0 or below switches the check off, so 0.95 passes. With a limit of 0.5, 0.6 is
    /// rejected and an angle equal to the limit is still within it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.95f, true)]
    [InlineData(-1f, 0.95f, true)]
    [InlineData(0.5f, 0.6f, false)]
    [InlineData(0.5f, 0.5f, true)]
    public void TheDataLinkAngleLimitAppliesOnlyWhenPositive(float max, float angle, bool within) =>
        Assert.Equal(within, new Detection { anglePercent = angle }.withinDataLinkMaxAnglePercent(max));

    /// <summary>
    /// A detection without an inspection record, or with one whose flag is unset, counts as for
    /// play, and the filter hands back the same instance rather than a copy.
    /// </summary>
    [Fact]
    public void ADetectionForInspectionOnlyIsNotForPlay()
    {
        var shown = new Detection { detectionInspection = new DetectionInspection { forInspectionOnly = true } };
        var inspected = new Detection { detectionInspection = new DetectionInspection() };
        Assert.Equal((true, false, false), (shown.forInspectionOnly, inspected.forInspectionOnly, new Detection().forInspectionOnly));
        Assert.Null(shown.nullIfForInspectionOnly());
        Assert.Same(inspected, inspected.nullIfForInspectionOnly());
        // The call with parentheses is an extension method, distinct from the property of the same
        // name, which is why it can be called on a null detection and answer false.
        Assert.False(((Detection?)null).withinMaxLaunchAngle());
        Assert.True(new Detection { withinMaxLaunchAngle = true }.withinMaxLaunchAngle());
        Assert.Empty(Detection.emptyDetectionsByTargetId);
    }

    /// <summary>
    /// Some of these hold equal values, such as moduleLocked, linkedLocked and ownLocked, but they
    /// are separate objects so that a test can tell which map the result came from. Tracking means
    /// a progress under 0.99; imperfect means isPerfect is left false.
    /// </summary>
    static readonly Detection moduleLocked = new() { lockProgress = 1f, isPerfect = true };
    static readonly Detection moduleTracking = new() { lockProgress = 0.5f, isPerfect = true };
    static readonly Detection moduleImperfect = new() { lockProgress = 1f };
    static readonly Detection linkedLocked = new() { lockProgress = 1f, isPerfect = true };
    static readonly Detection linkedTracking = new() { lockProgress = 0.3f, isPerfect = true };
    static readonly Detection linkedImperfect = new() { lockProgress = 1f };
    static readonly Detection ownLocked = new() { lockProgress = 1f, isPerfect = true };

    /// <summary>
    /// Key 4 is the target id the choice test asks for.
    /// </summary>
    static Dictionary<int, Detection> on4(Detection detection) => new() { [4] = detection };

    // Module map, allowances (with link, without link, non-locked centralized, non-locked module), the link map and the
    // map without link; the expected detection by name.
    public static TheoryData<string, Dictionary<int, Detection>?, bool, bool, bool, bool, Detection, Detection, Detection?> choices => new()
    {
        { "both locked and perfect: the module's", on4(moduleLocked), true, false, false, false, linkedLocked, ownLocked, moduleLocked },
        { "a tracking module detection not allowed: the centralized one", on4(moduleTracking), true, false, false, false, linkedLocked, ownLocked, linkedLocked },
        { "a tracking module detection allowed", on4(moduleTracking), true, false, false, true, linkedLocked, ownLocked, moduleTracking },
        { "an imperfect module detection: the centralized one", on4(moduleImperfect), true, false, false, true, linkedLocked, ownLocked, linkedLocked },
        { "an imperfect centralized detection: none", null, true, false, true, false, linkedImperfect, ownLocked, null },
        { "no centralized allowance: none", on4(moduleTracking), false, false, true, false, linkedLocked, ownLocked, null },
        { "the link map is preferred when allowed", null, true, true, false, false, linkedLocked, ownLocked, linkedLocked },
        { "the map without link when only that is allowed", null, false, true, false, false, linkedLocked, ownLocked, ownLocked },
        { "a tracking centralized detection not allowed", null, true, false, false, true, linkedTracking, ownLocked, null },
        { "a tracking centralized detection allowed", null, true, false, true, false, linkedTracking, ownLocked, linkedTracking },
    };

    /// <summary>
    /// The module's detection wins if it is perfect and either locked or allowed while tracking.
    /// Otherwise one centralized map is consulted, the linked one if allowed, else the one without
    /// link, and its detection must pass the same two conditions under its own allowance. For
    /// example, moduleTracking at 0.5 gives way to linkedLocked, but is chosen itself once the last
    /// flag is true.
    /// </summary>
    [Theory]
    [MemberData(nameof(choices))]
    public void TheDetectionForATargetPrefersThePerfectModuleOne(string situation, Dictionary<int, Detection>? module, bool withLink, bool withoutLink,
        bool nonLockedCentralized, bool nonLockedModule, Detection linked, Detection own, Detection? expected)
    {
        var chosen = Detection.resolveDetectionForTargetId(4, withLink, withoutLink, module, on4(linked), on4(own), nonLockedCentralized, nonLockedModule);
        // Identity is compared because an equal detection from the wrong map would otherwise pass;
        // the situation text names the failing row.
        Assert.True(ReferenceEquals(expected, chosen), situation);
        // Whatever the row, a null target id, or id 5 which no map holds, yields null even with
        // every allowance given.
        Assert.Null(Detection.resolveDetectionForTargetId(null, true, true, on4(moduleLocked), on4(linkedLocked), on4(ownLocked), true, true));
        Assert.Null(Detection.resolveDetectionForTargetId(5, true, true, on4(moduleLocked), on4(linkedLocked), on4(ownLocked), true, true));
    }

    [Fact]
    public void ADetectionInFull()
    {
        var detection = new Detection
        {
            lockProgress = 1f,
            anglePercent = 0.5f,
            lastUpdatedTime = 2f,
            withinMaxLaunchAngle = true,
            transformTargetDetection = new TransformTargetDetection { targetCenter = new(1f, 0f, 0f), relativeTargetCenter = new(0f, 0f, 0.5f) },
            detectionWarning = new DetectionWarning { isMissile = true, isLocked = true },
            fromSensorType = SensorType.Radar,
        };
        // Three floats, two flags, no arc; a reference without velocity with its two vectors; a warning of five flags;
        // the sensor as one byte; no inspection.
        const string expected = "00 00 80 3F 00 00 00 3F 00 00 00 40 01 00 00 "
            + "01 00 00 00 80 3F 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 3F "
            + "01 00 01 00 00 01 01 00";
        // The text fixes the order and size of the fields, so adding, removing or reordering a
        // serialized member breaks this comparison.
        Assert.Equal(expected, Wire.full(detection));

        // Reading starts from the fixed text and not from the writer's output, so a mistake made
        // alike in writing and reading cannot cancel out.
        var read = Wire.read<Detection>(expected);
        // The lock is not set directly but follows from the progress of 1 that was read, and the
        // arc detection left unset comes back as null.
        Assert.Equal((true, SensorType.Radar, null), (read.isLocked, read.fromSensorType, read.arcTargetDetection));
        // Nothing above sets this urgency; it holds for a warning with isMissile and isLocked set.
        Assert.True(read.detectionWarning!.isMoreUrgentThanLocked);
        Assert.Equal(new System.Numerics.Vector3(0f, 0f, 0.5f), read.transformTargetDetection!.relativeTargetCenter);
    }
}
