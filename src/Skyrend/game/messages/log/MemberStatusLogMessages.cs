namespace Skyrend;

/// <summary>A change in a member's presence in the match. Stand-in until the log messages are built.</summary>
public class MemberStatusLogMessage : LogMessage
{
    public AttackerInfo attackerInfo = null!;

    /// <summary>The pilot name when the sender knows it.</summary>
    public string? knownPilotNameOrNull;
}

public class MemberJoinedLogMessage : MemberStatusLogMessage;

public class MemberExitedLogMessage : MemberStatusLogMessage;

public class MemberConnectedLogMessage : MemberStatusLogMessage;

public class MemberDisconnectedLogMessage : MemberStatusLogMessage;
