/*
 * Checks the byte forms of MissionState, its waypoints, tooltips, prompts and scrim through the
 * Wire helpers. A diff opens with 00 for a value sent in full or 01 for changes against a previous
 * one, then gives field codes in rising order, each followed by its value, and ends with FF.
 * MissionState has two such runs, the first for its base SimulationState, hence the 01 FF that
 * opens its diffs. Strings travel as indexes into the library built here, so writer and reader
 * need the same one.
 */
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Wire forms of the mission state and the records it nests, against bytes worked out by hand.</summary>
public sealed class MissionRecordWireTests
{
    // Index 4 "tip-1", 5 "label-1".
    static StringLibrary library()
    {
        var result = new StringLibrary();
        // An index is the string's place in this list and takes two bytes, low byte first: "b" is
        // 01 00. Inserting a string anywhere but at the end shifts the bytes expected below.
        result.addStrings(["a", "b", "c", "d", "tip-1", "label-1"]);
        return result;
    }

    static string zeros(int count) => string.Join(" ", Enumerable.Repeat("00", count));

    [Fact]
    public void AConstructorMadeMissionStateInFull()
    {
        // The values that are not zero, in order: 1 as a float (00 00 80 3F), -1 as a five-byte
        // varint (FF FF FF FF 0F), -360 (00 00 B4 C3), -1 twice as a float (00 00 80 BF), and the
        // varint -1 again.
        string expected = "00 " + zeros(5) + " 00 00 80 3F " + zeros(5) + " FF FF FF FF 0F " + zeros(11)
            + " 00 00 00 00 00 00 B4 C3 00 00 80 BF 00 00 80 BF " + zeros(4) + " FF FF FF FF 0F " + zeros(10);
        Assert.Equal(66, expected.Split(' ').Length);
        Assert.Equal(expected, Wire.full(new MissionState()));

        var read = Wire.read<MissionState>(expected);
        Assert.Equal((1f, -360f, -1, -1), (read.missionTimeScale, read.arrowRotationOverride, read.worldArrowTargetVehicleId, read.thumbLeadReticleAnimationTargetId));
        Assert.Equal(expected, Wire.full(read));
    }

    /// <summary>
    /// Each row changes a copy of one previous state. In the camera row, 15 02 sets field 15 to no
    /// record, 16 01 sets the flag and 26 04 the counter. In the tooltip row, 02 01 is the list
    /// field and its new count, and 00 01 00 01 00 FF is item 0 as a diff whose field 0 becomes
    /// "b"; the two FF left close the list and the state.
    /// </summary>
    public static TheoryData<string, Func<MissionState, MissionState>, string> missionDiffs => new()
    {
        { "unchanged copy", s => s, "01 FF FF" },
        {
            "camera override snap-cleared",
            s => { s.cameraOverride = null; s.shouldSnapClearCameraOverride = true; s.cameraOverrideCounter = 4; return s; },
            "01 FF 15 02 16 01 26 04 FF"
        },
        { "paused with the unpause time cleared", s => { s.pauseAtUnscaledSimulationTime = 2f; s.unpauseAtUnscaledSimulationTime = null; return s; }, "01 FF 1C 01 00 00 00 40 1D 00 FF" },
        { "hidden element added", s => { s.hiddenUiElementIds = ["a"]; return s; }, "01 FF 05 01 00 00 00 FF FF" },
        {
            "first tooltip removed",
            s => { s.tooltipEntries = [s.tooltipEntries[1]]; return s; },
            "01 FF 02 01 00 01 00 01 00 FF FF FF"
        },
    };

    [Theory]
    [MemberData(nameof(missionDiffs))]
    public void MissionStateDiffs(string why, Func<MissionState, MissionState> change, string expected)
    {
        var previous = new MissionState
        {
            cameraOverride = new MissionCameraOverride(), cameraOverrideCounter = 3, unpauseAtUnscaledSimulationTime = 9f,
            tooltipEntries = [new MissionTooltipEntry { tooltipId = "a", configId = "c" }, new MissionTooltipEntry { tooltipId = "b", configId = "c" }],
        };
        var value = change(previous.copy());
        Assert.True(expected == Wire.diff(previous, value, library()), why + ": " + Wire.diff(previous, value, library()));
        // Applying the bytes to the previous state must rebuild the value; comparing full forms
        // also catches a change that the diff left out.
        var read = Wire.readDiff(previous, expected, library())!;
        Assert.Equal(Wire.full(value, library()), Wire.full(read, library()));
    }

    [Fact]
    public void AppendingAWaypointSendsItInFull()
    {
        var first = new MissionWaypoint { waypointId = "a", scriptedPosition = new ScriptedPosition() };
        var second = new MissionWaypoint { waypointId = "b", scriptedPosition = new ScriptedPosition() };
        var third = new MissionWaypoint { waypointId = "c", scriptedPosition = new ScriptedPosition() };
        var previous = new MissionState { missionWaypoints = [first, second] };
        var value = previous.copy();
        value.missionWaypoints = [first, second, third];
        string thirdFull = Wire.full(third, library());
        // The form opens with the id's index, 02 00 for "c", and carries no 00 or 01 marker of its
        // own.
        Assert.StartsWith("02 00 00 00 00 00 00 00 00 80 3F", thirdFull, StringComparison.Ordinal);
        // Field 1, new count 3, item 2: the two waypoints already known cost nothing, and the
        // third has no earlier item to differ from, so its full form follows the item index
        // directly.
        Assert.Equal("01 FF 01 03 02 " + thirdFull + " FF FF", Wire.diff(previous, value, library()));
    }

    /// <summary>
    /// A null previous value forces the full form with its 00 marker. Team 0 and no team are
    /// different values, so losing the point writes 08 00, a field without a value. A map replaced
    /// by an equal one still writes its code 03, followed by an FF at once because no entry
    /// differs.
    /// </summary>
    public static TheoryData<string, object?, object, string> nestedEncodings => new()
    {
        { "scrim by its constructor", null, new ScrimConfig(), "00 00 00 FF FF FF FF 0F " + zeros(8) + " 00 00 80 3F 00 00 80 3F" },
        {
            "tooltip with ids and the constructor's anchor and pivot", null, new MissionTooltipEntry { tooltipId = "tip-1", configId = "label-1" },
            "00 04 00 00 00 00 00 05 00 00 00 00 3F 00 00 80 3F 00 00 00 3F 00 00 00 00 00 00 00 00"
        },
        { "waypoint put on cooldown by vehicle 7", waypoint(w => { }), waypoint(w => { w.onCooldown = true; w.putOnCooldownByVehicleId = 7; }), "01 06 01 07 01 07 FF" },
        { "control point lost by team 0", waypoint(w => w.ownedTeamIndex = 0), waypoint(w => { }), "01 08 00 FF" },
        {
            "prompt map replaced by an equal one",
            new MissionPrompt { missionPromptConfigId = "a", replacementTextOverrides = new() { ["b"] = "c" } },
            new MissionPrompt { missionPromptConfigId = "a", replacementTextOverrides = new() { ["b"] = "c" } },
            "01 03 FF FF"
        },
    };

    /// <summary>
    /// Both waypoints of a pair hold this same reference, so the position adds no bytes to their
    /// diff.
    /// </summary>
    static readonly ScriptedPosition sharedPosition = new();

    static MissionWaypoint waypoint(Action<MissionWaypoint> set)
    {
        var result = new MissionWaypoint { waypointId = "a", scriptedPosition = sharedPosition };
        set(result);
        return result;
    }

    [Theory]
    [MemberData(nameof(nestedEncodings))]
    public void NestedRecordEncodings(string why, object? previous, object value, string expected)
    {
        Assert.True(expected == Wire.diff(previous, value, library()), why + ": " + Wire.diff(previous, value, library()));
    }

    /// <summary>
    /// A code that does not rise is taken as a missing end, and the message names the run or list
    /// being read. In the second row a count of 0 has no item list and no FF of its own, so the
    /// next 01 is read as a field code after 05. In the third, item 0 follows item 1.
    /// </summary>
    [Theory]
    [InlineData("01 05", "Terminating read code expected, got: 5 (Platform.SimulationState)")]
    [InlineData("01 FF 05 00 01 00 FF", "Terminating read code expected, got: 1 (Skyrend.MissionState)")]
    [InlineData("01 FF 05 02 01 00 00 00 00 00 FF", "Terminating item read code expected, got: 0 (value.hiddenUiElementIds)")]
    public void MalformedDiffsFail(string hex, string message)
    {
        var error = Assert.ThrowsAny<Exception>(() => Wire.readDiff(new MissionState { hiddenUiElementIds = ["a", "b"] }, hex, library()));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void HiddenElementsCompareExactlyAndModifiedCopiesLeaveTheOriginal()
    {
        var state = new MissionState { hiddenUiElementIds = ["Chat", "tutorial-box"] };
        Assert.True(state.isUiElementHidden(UiElementId.Chat));
        Assert.True(state.isUiElementHidden("tutorial-box"));
        // Matching is case-sensitive: the enum member is looked up by its name "Chat", which
        // "chat" does not equal.
        Assert.False(new MissionState { hiddenUiElementIds = ["chat"] }.isUiElementHidden(UiElementId.Chat));
        Assert.Equal(60, (int)UiElementId.OffScreenTargetPointers);

        var published = waypoint(w => { });
        var changed = published.modifiedCopy(w => w.onCooldown = true);
        Assert.False(published.onCooldown);
        Assert.True(changed.onCooldown);
        // The copy is shallow: nested records stay shared, so a change made inside one would show
        // in the published waypoint too.
        Assert.Same(published.scriptedPosition, changed.scriptedPosition);
    }
}
