/*
 * Carries the life of a replicated state over the network: its creation, its updates in full or as
 * a diff, and its destruction. Creation and destruction are reliable and inherit the default
 * sequence id, so they share one ordered channel and a destruction cannot overtake the creation
 * sent before it. The two update classes keep the unreliable default, so an update can be lost or
 * arrive out of step with that channel. They also inherit a null deduplication id, so the message
 * layer does not drop an older update that arrives late.
 */
using System.Globalization;

namespace Platform;

/// <summary>A new replicated state, in full, with the clocks of its creation.</summary>
[UseStaticSerialization("sc")]
public class StateCreatedUdpMessage : UdpMessage
{
    public int id;
    public int stateClassTypeId;
    public int version;
    public int snapVersion;
    public string stateClassSerializationName = null!;
    public float currentSimulationTime;
    public float currentUnscaledSimulationTime;
    public float createdAtSimulationTime;
    public float createdAtUnscaledSimulationTime;
    /// <summary>
    /// Null until it is assigned, despite the non-nullable type; ToString allows for that.
    /// </summary>
    public byte[] serializedState = null!;
    public int updatesPerSendMultiplier;
    public bool updatesForReplaysOnly;

    public override bool isReliable() => true;

    /// <summary>
    /// Gives the length of the encoding and not its bytes; a null array and an empty one both show
    /// as 0.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "StateCreatedUdpMessage(id = {0}, version = {1}, stateClassSerializationName = {2}, currentSimulationTime = {3}, createdAtSimulationTime = {4}, serializedStateLength = {5})",
        id, version, stateClassSerializationName, currentSimulationTime, createdAtSimulationTime, serializedState?.Length ?? 0);
}

/// <summary>The client has received its first created state.</summary>
[UseStaticSerialization("RecvCreate")]
public class ReceivedStateCreationUdpMessage : UdpMessage
{
    /// <summary>Seconds.</summary>
    public double timeToFirstStateReceived;

    public override bool isReliable() => true;
}

/// <summary>An unreliable state update carrying the state's full encoding.</summary>
[UseStaticSerialization("su")]
public class StateUpdatedUdpMessage : UdpMessage
{
    public int id;
    public int stateClassTypeId;
    public float simulationTime;
    public float unscaledSimulationTime;
    public int stateVersion;
    public byte[] serializedState = null!;
    public int snapVersion;
    [StaticSerializationField(nullable: true)]
    public ServerInspectionValueContainer? serverInspectionValueContainer;

    /// <summary>
    /// Puts a space after the colon, unlike compactDebugInfo: type 7 and id 42 give "7: 42" here
    /// and "7:42" for the diffed update.
    /// </summary>
    public override string getDebugInfo() =>
        stateClassTypeId.ToString(CultureInfo.InvariantCulture) + ": " + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Prints stateClassTypeId under the label subId, while the diffed update prints it under its
    /// own name, so a log search by type needs both labels.
    /// </summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "StateUpdatedUdpMessage(id = {0}, stateVersion = {1}, subId = {2}, simulationTime = {3}, serializedStateLength = {4})",
        id, stateVersion, stateClassTypeId, simulationTime, serializedState?.Length ?? 0);
}

/// <summary>An unreliable state update carrying the state's diff against the version the client confirmed.</summary>
[UseStaticSerialization("sd")]
public class StateUpdatedDiffUdpMessage : UdpMessage
{
    public int id;
    public int stateClassTypeId;
    public float simulationTime;
    public float unscaledSimulationTime;
    public int stateVersion;
    /// <summary>
    /// The fields match those of StateUpdatedUdpMessage, so the message class is what marks these
    /// bytes as a diff.
    /// </summary>
    public byte[] serializedState = null!;
    public int snapVersion;
    [StaticSerializationField(nullable: true)]
    public ServerInspectionValueContainer? serverInspectionValueContainer;

    public override string getDebugInfo() => ReliableStateUpdatedUdpMessage.compactDebugInfo(stateClassTypeId, id);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "StateUpdatedDiffUdpMessage(id = {0}, stateVersion = {1}, stateClassTypeId = {2}, simulationTime = {3}, serializedStateLength = {4})",
        id, stateVersion, stateClassTypeId, simulationTime, serializedState?.Length ?? 0);
}

/// <summary>A replicated state is gone.</summary>
[UseStaticSerialization("sdes")]
public class StateDestroyedUdpMessage : UdpMessage
{
    public int id;
    public int stateClassTypeId;
    public float simulationTime;
    public float unscaledSimulationTime;

    /// <summary>
    /// Without the re-sends, one lost datagram could leave the client holding a state that is gone.
    /// </summary>
    public override bool isReliable() => true;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "StateDestroyedUdpMessage(id = {0}, stateClassTypeId = {1}, simulationTime = {2})",
        id, stateClassTypeId, simulationTime);
}
