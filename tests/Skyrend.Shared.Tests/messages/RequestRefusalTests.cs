/*
 * Checks how client requests are judged against the server's time before they are handled.
 * getRefusalReasonOrNull gives null for a request that may go on and otherwise a text naming the
 * field and the rule it broke. A time stamp too far in the future is no reason for refusal;
 * ClientRequestChecks.isTooFarAhead tells that separately, from the time the request reports. The
 * helpers build valid input and launches, so that a row can break one rule at a time.
 */
using System.Numerics;

namespace Skyrend.Tests;

/// <summary>What the server refuses of a client's request before any handler sees it, and why.</summary>
public sealed class RequestRefusalTests
{
    /// <summary>
    /// The time stamps in the rows are to be read against this value. A stamp of 103 already counts
    /// as too far ahead, while one exactly at the allowed lead does not.
    /// </summary>
    const float serverTime = 100f;

    /// <summary>
    /// Without a change the result must pass the checks, as the row for a sample on time relies on.
    /// The change runs on newly made controls, so rows do not affect each other. The default input
    /// time lies one second before the server's.
    /// </summary>
    static UserInput input(Action<AircraftControls>? change = null, float lastNonIdleInputTime = 99f)
    {
        var aircraft = new AircraftControls();
        change?.Invoke(aircraft);
        return new UserInput { vehicleControls = new VehicleControls { aircraftControls = aircraft }, lastNonIdleInputTime = lastNonIdleInputTime };
    }

    /// <summary>
    /// Gives each request a list of its own, counting up from 0: launches(1, 17) is one request
    /// with indices 0 to 16. All requests keep the default slot and the same indices, and the row
    /// at the bound still passes, so repeated slots or missiles are no reason for refusal at this
    /// stage.
    /// </summary>
    static List<LaunchModuleRequest> launches(int count, int missilesEach = 1) =>
        Enumerable.Range(0, count).Select(_ => new LaunchModuleRequest { internalMissileIndices = Enumerable.Range(0, missilesEach).ToList() }).ToList();

    /// <summary>
    /// A null in the last column means the request is accepted. Limits are inclusive: 4 launches,
    /// 16 missiles in a launch and 200 characters pass, while 5, 17 and 201 are refused. The inputs
    /// at the bounds mostly use the constants, but the texts hold the numbers, so changing a limit
    /// means changing both. Times must be finite but may lie far in the past or future. A direction
    /// must have length 1, so (0, 0, 2) is refused with magnitude 2. A missing text or skipping id
    /// passes, since only length is limited.
    /// </summary>
    public static TheoryData<string, IClientRequestUdpMessage, string?> cases => new()
    {
        { "a sample on time", new UserInputUdpMessage { userInput = input(), unscaledSimulationTime = 100.5f }, null },
        { "a sample from the past runs at once", new UserInputUdpMessage { userInput = input(), unscaledSimulationTime = -50f }, null },
        { "a sample just within the lead", new UserInputUdpMessage { userInput = input(), unscaledSimulationTime = serverTime + ClientRequestChecks.maxUnscaledSimulationTimeLead }, null },
        { "NaN steering", new UserInputUdpMessage { userInput = input(c => c.axis = new Vector3(float.NaN, 0f, 0f)), unscaledSimulationTime = 100f }, "User input failed validation: checkIsRegular: NaN AircraftControls validate: axis" },
        { "NaN input time", new UserInputUdpMessage { userInput = input(lastNonIdleInputTime: float.NaN), unscaledSimulationTime = 100f }, "User input failed validation: lastNonIdleInputTime is not a finite number: NaN" },
        { "a sample without controls", new UserInputUdpMessage { userInput = new UserInput(), unscaledSimulationTime = 100f }, "User input failed validation: no vehicle controls" },
        { "a far-future sample is dropped apart, not refused", new UserInputUdpMessage { userInput = input(), unscaledSimulationTime = 1000f }, null },
        { "a zero steering direction", new UserInputUdpMessage { userInput = input(c => c.desiredDirection = Vector3.Zero), unscaledSimulationTime = 100f }, "User input failed validation: desiredDirection is not a unit direction: magnitude 0" },
        { "a long view direction", new UserInputUdpMessage { userInput = input(c => c.viewDirection = new Vector3(0f, 0f, 2f)), unscaledSimulationTime = 100f }, "User input failed validation: viewDirection is not a unit direction: magnitude 2" },
        { "an infinite diff time", new UserInputDiffUdpMessage { serializedUserInputDiff = [1, 255], unscaledSimulationTime = float.PositiveInfinity }, "unscaledSimulationTime is not a finite number: Infinity" },

        { "an ability at NaN", new TriggerActiveAbilityUdpMessage { unscaledSimulationTime = float.NaN }, "unscaledSimulationTime is not a finite number: NaN" },
        { "one launch", new LaunchModuleUdpMessage { requests = launches(1), unscaledSimulationTime = 100f }, null },
        { "launches at the bound", new LaunchModuleUdpMessage { requests = launches(ClientRequestChecks.maxLaunchRequestsPerMessage, ClientRequestChecks.maxInternalMissileIndicesPerLaunch), unscaledSimulationTime = 100f }, null },
        { "too many launches", new LaunchModuleUdpMessage { requests = launches(ClientRequestChecks.maxLaunchRequestsPerMessage + 1), unscaledSimulationTime = 100f }, "requests holds 5 items, more than 4" },
        { "too many missiles in a launch", new LaunchModuleUdpMessage { requests = launches(1, ClientRequestChecks.maxInternalMissileIndicesPerLaunch + 1), unscaledSimulationTime = 100f }, "internalMissileIndices holds 17 items, more than 16" },
        { "a reload at NaN", new StartReloadUdpMessage { unscaledSimulationTime = float.NaN }, "unscaledSimulationTime is not a finite number: NaN" },
        { "guidance toward NaN", new UpdateMissileCommandGuidanceUdpMessage { unscaledSimulationTime = 100f, commandGuidanceDirection = new Vector3(0f, float.NaN, 1f) }, "commandGuidanceDirection.y is not a finite number: NaN" },
        { "a latency report", new HighLatencyReportUdpMessage { simulationTimeStarted = 90f, durationSeconds = 3f }, null },
        { "an infinite latency", new HighLatencyReportUdpMessage { simulationTimeStarted = 90f, durationSeconds = float.PositiveInfinity }, "durationSeconds is not a finite number: Infinity" },
        { "emote 0", new UseEmoteUdpMessage(), null },
        { "emote -1", new UseEmoteUdpMessage { emoteIndex = -1 }, "emoteIndex is negative: -1" },
        { "a text at the bound", new SendCommunicationMessageUdpMessage { communicationMessageTypeIdentifier = "t", text = new string('x', ClientRequestChecks.maxCommunicationTextLength) }, null },
        { "no text", new SendCommunicationMessageUdpMessage { communicationMessageTypeIdentifier = "t" }, null },
        { "an over-long text", new SendCommunicationMessageUdpMessage { communicationMessageTypeIdentifier = "t", text = new string('x', ClientRequestChecks.maxCommunicationTextLength + 1) }, "text holds 201 characters, more than 200" },
        { "loaded", new ClientLoadedUdpMessage(), null },
        { "a ping id at the bound", new SendAttackRequestUdpMessage { targetWaypointId = new string('w', ClientRequestChecks.maxIdLength) }, null },
        { "an over-long ping id", new SendDefendRequestUdpMessage { targetWaypointId = new string('w', 250_000) }, "targetWaypointId holds 250000 characters, more than 200" },
        { "an over-long communication type", new SendCommunicationMessageUdpMessage { communicationMessageTypeIdentifier = new string('t', 201) }, "communicationMessageTypeIdentifier holds 201 characters, more than 200" },
        { "an over-long vehicle choice", new SelectVehicleForSpawnUdpMessage { selectedVehicleConfigId = new string('v', 201) }, "selectedVehicleConfigId holds 201 characters, more than 200" },
        { "no skipping id", new SkipForAllowSkippingIdUdpMessage(), null },
        { "an over-long skipping id", new SkipForAllowSkippingIdUdpMessage { allowSkippingId = new string('s', 201) }, "allowSkippingId holds 201 characters, more than 200" },
        { "an over-long emote speaker", new DeveloperRequestEmoteUdpMessage { speakerAccountId = new string('a', 201), emoteConfigId = "e" }, "speakerAccountId holds 201 characters, more than 200" },
    };

    [Theory]
    [MemberData(nameof(cases))]
    public void Refusals(string why, IClientRequestUdpMessage message, string? expected)
    {
        // The server's time is the same for all rows, so the outcome depends on the message alone.
        string? reason = message.getRefusalReasonOrNull(serverTime);
        if (expected == null)
        {
            // Assert.True is used in place of Assert.Null so that a failure shows the row's label
            // and the unexpected reason.
            Assert.True(reason == null, why + ": " + reason);
        }
        else
        {
            // Only the start of the reason is compared, so it may go on with further detail. The
            // null test comes first because an accepted request has no text to compare.
            Assert.True(reason != null && reason.StartsWith(expected, StringComparison.Ordinal), why + ": " + reason);
        }
    }

    /// <summary>
    /// With the server at 100, stamps of 103 and 200 are too far ahead, 50 is not, and the stamp
    /// exactly at the lead is still in time.
    /// </summary>
    public static TheoryData<IClientRequestUdpMessage, bool> scheduledRequests => new()
    {
        // the request, stamped 3 s ahead of the server or just within the lead; dropped when too far ahead
        { new UserInputUdpMessage { userInput = input(), unscaledSimulationTime = serverTime + 3f }, true },
        { new UserInputDiffUdpMessage { serializedUserInputDiff = [1, 255], unscaledSimulationTime = serverTime + 3f }, true },
        { new DeployFlaresUdpMessage { unscaledSimulationTime = serverTime + ClientRequestChecks.maxUnscaledSimulationTimeLead }, false },
        { new SetActiveModuleConfigIndexUdpMessage { activeModuleConfigIndex = 1, unscaledSimulationTime = 200f }, true },
        { new LaunchModuleUdpMessage { requests = launches(1), unscaledSimulationTime = serverTime + 3f }, true },
        { new TriggerActiveAbilityUdpMessage { unscaledSimulationTime = serverTime - 50f }, false },
    };

    [Theory]
    [MemberData(nameof(scheduledRequests))]
    public void ScheduledRequestsNameTheirTimeAndThoseTooFarAheadAreToldApart(IClientRequestUdpMessage message, bool tooFarAhead)
    {
        // None of these requests may be refused, even those too far ahead. This keeps the two
        // outcomes apart: a refusal is a broken rule, while a stamp too far ahead only drops the
        // request.
        Assert.Null(message.getRefusalReasonOrNull(serverTime));
        // Assert.NotNull also unwraps the optional time. A null here would mean that the request
        // is not tied to a simulation time, which must not happen for these types.
        float time = Assert.NotNull(message.scheduledUnscaledSimulationTimeOrNull);
        Assert.Equal(tooFarAhead, ClientRequestChecks.isTooFarAhead(time, serverTime));
    }

    [Fact]
    public void EveryClientRequestAnswersTheCheck()
    {
        // The list is kept by hand, so a new client request is covered only once its wire name is
        // added. These are the names of the messages in the delivery table of
        // RequestMessageWireTests and must be changed together with it.
        string[] requestNames =
        [
            "UI", "UID", "DF", "TAA", "LM", "SAMCI", "SRel", "UMCG", "CL", "HLR", "NCIIdle", "SFASI", "PromptBP", "ControlSelectPromptBP",
            "SVFS", "EMFSM", "Emote", "HelpRequest", "AttentionRequest", "AttackRequest", "DefendRequest", "SC",
        ];
        foreach (string name in requestNames)
        {
            // Goes from the wire name to the type, as the name is what identifies a message type
            // in serialized form. A type without the interface has no refusal check to call, and
            // the name in the failure text tells which one it is.
            Assert.True(typeof(IClientRequestUdpMessage).IsAssignableFrom(Platform.Serialization.getTypeForSerializationName(name)), name);
        }
    }
}
