using Platform;

namespace Skyrend;

/// <summary>
/// A canned communication or a chat line from one player, relayed to the sender's team or to everyone. The
/// <see cref="text"/> comes from another player as typed: it is kept raw here, and whoever shows it must show it
/// as plain text, never as markup.
/// </summary>
public class CommunicationLogMessage : LogMessage
{
    public AttackerInfo fromAttackerInfo = null!;

    [StaticSerializationField(nullable: true)]
    public AttackerInfo? targetAttackerInfo;

    /// <summary>Identifier of the <see cref="CommunicationMessageType"/> sent.</summary>
    public string communicationMessageTypeIdentifier = null!;
    public bool teamOnly;

    [StaticSerializationField(nullable: true)]
    public string? text;

    public override bool shouldAddToPopupListByDefault() => false;

    /// <summary>The kind named by <see cref="communicationMessageTypeIdentifier"/>; fails for an unknown identifier.</summary>
    public CommunicationMessageType getCommunicationMessageType() =>
        CommunicationMessageType.getCommunicationMessageTypeForIdentifier(communicationMessageTypeIdentifier);
}
