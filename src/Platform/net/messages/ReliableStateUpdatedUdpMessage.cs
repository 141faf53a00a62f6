using System.Globalization;

namespace Platform;

/// <summary>
/// A state update that the simulation confirms with its own messages; the message layer sends it unreliably.
/// Carries the state's full encoding.
/// </summary>
[UseStaticSerialization("rsu")]
public class ReliableStateUpdatedUdpMessage : UdpMessage
{
    public int id;
    public int version;
    public int stateClassTypeId;
    public float simulationTime;
    public float unscaledSimulationTime;
    public byte[] serializedState = null!;
    [StaticSerializationField(nullable: true)]
    public ServerInspectionValueContainer? serverInspectionValueContainer;

    public override string getDebugInfo() => compactDebugInfo(stateClassTypeId, id);

    /// <summary>"typeId:id", the debug text of the diffed and reliable state updates.</summary>
    internal static string compactDebugInfo(int stateClassTypeId, int id) =>
        stateClassTypeId.ToString(CultureInfo.InvariantCulture) + ":" + id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>As <see cref="ReliableStateUpdatedUdpMessage"/>, carrying the diff against the last confirmed version.</summary>
[UseStaticSerialization("rsd")]
public class ReliableStateUpdatedDiffUdpMessage : UdpMessage
{
    public int id;
    public int version;
    public int stateClassTypeId;
    public float simulationTime;
    public float unscaledSimulationTime;
    public byte[] serializedState = null!;
    [StaticSerializationField(nullable: true)]
    public ServerInspectionValueContainer? serverInspectionValueContainer;

    public override string getDebugInfo() => ReliableStateUpdatedUdpMessage.compactDebugInfo(stateClassTypeId, id);
}

/// <summary>The client has applied a reliable state update of this version.</summary>
[UseStaticSerialization("src")]
public class ReliableStateUpdateConfirmedUdpMessage : UdpMessage
{
    public int id;
    public int version;
    public int stateClassTypeId;

    /// <summary>This message, its fields set to the values given (a sender that reuses one message writes each confirmation into it).</summary>
    public ReliableStateUpdateConfirmedUdpMessage writing(int id, int version, int stateClassTypeId)
    {
        this.id = id;
        this.version = version;
        this.stateClassTypeId = stateClassTypeId;
        return this;
    }
}

/// <summary>The client could not apply a reliable state diff to the version it holds.</summary>
[UseStaticSerialization("rsosync")]
public class ReliableStateUpdateDiffOutOfSyncUdpMessage : UdpMessage
{
    public int id;
    public int version;
    public int stateClassTypeId;
}
