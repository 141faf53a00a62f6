using Platform;

namespace Skyrend;

/// <summary>One sample of the local player's input, in full. Unreliable: a lost sample is replaced by the next.</summary>
[UseStaticSerialization("UI")]
public class UserInputUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    /// <summary>The sample's number; the client numbers full and diff samples alike, from 0.</summary>
    public int userInputVersion;
    public UserInput userInput = null!;
    public int vehicleId;

    /// <summary>The sender's unscaled simulation time when it sent the sample.</summary>
    public float unscaledSimulationTime;

    public float? scheduledUnscaledSimulationTimeOrNull => unscaledSimulationTime;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) =>
        ClientRequestChecks.requestTime(unscaledSimulationTime)
        ?? (userInput == null ? "User input failed validation: no sample" : userInput.getRefusalReasonOrNull());
}

/// <summary>
/// One sample of the local player's input as the diff against the sample sent with the version before it. The
/// server decodes the diff against the last sample it accepted on the connection, and checks the decoded sample.
/// </summary>
[UseStaticSerialization("UID")]
public class UserInputDiffUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public int userInputVersion;

    /// <summary>The <see cref="UserInput"/> diff, mode byte first, as its serializer writes it.</summary>
    public byte[] serializedUserInputDiff = null!;
    public int vehicleId;
    public float unscaledSimulationTime;

    public float? scheduledUnscaledSimulationTimeOrNull => unscaledSimulationTime;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) =>
        ClientRequestChecks.requestTime(unscaledSimulationTime);
}
