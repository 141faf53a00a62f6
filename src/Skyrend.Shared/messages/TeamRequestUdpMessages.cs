using Platform;

namespace Skyrend;

/// <summary>The player used one of their equipped emotes; the client has shown it already.</summary>
[UseStaticSerialization("Emote")]
public class UseEmoteUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    /// <summary>The emote's index among the player's equipped emotes.</summary>
    public int emoteIndex;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) =>
        emoteIndex >= 0 ? null : "emoteIndex is negative: " + emoteIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The player asks their own team for help.</summary>
[UseStaticSerialization("HelpRequest")]
public class SendHelpRequestUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => null;
}

/// <summary>The player draws their team's attention to a target.</summary>
[UseStaticSerialization("AttentionRequest")]
public class SendAttentionRequestUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public int? targetVehicleId;

    [StaticSerializationField(nullable: true)]
    public string? targetWaypointId;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => ClientRequestChecks.length(targetWaypointId, "targetWaypointId");
}

/// <summary>The player asks their team to attack a target.</summary>
[UseStaticSerialization("AttackRequest")]
public class SendAttackRequestUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public int? targetVehicleId;

    [StaticSerializationField(nullable: true)]
    public string? targetWaypointId;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => ClientRequestChecks.length(targetWaypointId, "targetWaypointId");
}

/// <summary>The player asks their team to defend a target.</summary>
[UseStaticSerialization("DefendRequest")]
public class SendDefendRequestUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public int? targetVehicleId;

    [StaticSerializationField(nullable: true)]
    public string? targetWaypointId;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) => ClientRequestChecks.length(targetWaypointId, "targetWaypointId");
}

/// <summary>A free communication message from a player. The text is another player's: show it as plain text, never markup.</summary>
[UseStaticSerialization("SC")]
public class SendCommunicationMessageUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public string communicationMessageTypeIdentifier = null!;
    public int? targetVehicleId;

    [StaticSerializationField(nullable: true)]
    public string? text;
    public bool teamOnly;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) =>
        (communicationMessageTypeIdentifier == null ? "communicationMessageTypeIdentifier is missing" : null)
        ?? ClientRequestChecks.length(communicationMessageTypeIdentifier, "communicationMessageTypeIdentifier")
        ?? ClientRequestChecks.length(text, "text", ClientRequestChecks.maxCommunicationTextLength);
}
