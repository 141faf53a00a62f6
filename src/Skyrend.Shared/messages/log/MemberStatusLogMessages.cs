using Platform;

namespace Skyrend;

/// <summary>
/// A change in a member's presence in the match; the server sends only the four subclasses. The member's record
/// carries the account id alone.
/// </summary>
[UseStaticSerialization(version: 2, allowDiffSerialization: true)]
public class MemberStatusLogMessage : LogMessage
{
    public AttackerInfo attackerInfo = null!;

    /// <summary>The pilot name when the sender knows it; receivers otherwise look it up by account.</summary>
    [StaticSerializationField(nullable: true)]
    public string? knownPilotNameOrNull;

    public override bool shouldAddToPopupListByDefault() => false;
}

// The subclasses declare their own marker: they keep version 0, not their base's 2.

/// <summary>A member joined the match.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MemberJoinedLogMessage : MemberStatusLogMessage;

/// <summary>A member left the match.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MemberExitedLogMessage : MemberStatusLogMessage;

/// <summary>A member's client connected once the match had started.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MemberConnectedLogMessage : MemberStatusLogMessage;

/// <summary>A member's client was removed.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MemberDisconnectedLogMessage : MemberStatusLogMessage;
