namespace Skyrend;

/// <summary>The server's own record of one match member, beside its replicated member state.</summary>
public partial class ServerLocalMemberState
{
    public readonly string accountId;

    /// <summary>Display letters of the control points the member has captured in the match, each counted once.</summary>
    public readonly HashSet<string> uniqueControlPointsCollected = new(StringComparer.Ordinal);
    public int controlPointsCollected;
    public MatchPlayerPerformanceDetails matchPerformanceDetails = new();

    public ServerLocalMemberState(string accountId)
    {
        this.accountId = accountId;
    }
}
