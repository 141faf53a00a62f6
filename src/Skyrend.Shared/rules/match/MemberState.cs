using Platform;

namespace Skyrend;

/// <summary>
/// One match member's connection, match score and round state, owned by the server and sent reliably on change.
/// A value: writers change a <see cref="copy"/>, and copy the round state too where it changes.
/// </summary>
[UseStaticSerialization(version: 2, allowDiffSerialization: true)]
public class MemberState : SimulationState
{
    /// <summary>The longest platform name a client may report; it is shown to every other player.</summary>
    public const int platformShortNameMaxLength = 32;

    public string accountId = null!;
    public bool hasConnected;
    public MemberRoundState roundState = new();

    /// <summary>The platform the member's client reported when it connected; set through <see cref="withReportedPlatformShortName"/>.</summary>
    [StaticSerializationField(nullable: true)]
    public string? platformShortName;
    public bool isConnected;
    public int score;

    public MemberState copy() => (MemberState)MemberwiseClone();

    /// <summary>A copy with a new, empty round state; applied to every member when a round is set up.</summary>
    public MemberState withClearedRoundState()
    {
        var result = copy();
        result.roundState = new MemberRoundState();
        return result;
    }

    /// <summary>
    /// A copy holding the platform name a client reported, which every other client will see: kept only as short
    /// plain text (letters, digits, space, '.', '-', '_'; at most <see cref="platformShortNameMaxLength"/> characters), otherwise none.
    /// </summary>
    public MemberState withReportedPlatformShortName(string? reported)
    {
        var result = copy();
        result.platformShortName = acceptedPlatformShortName(reported);
        return result;
    }

    private static string? acceptedPlatformShortName(string? reported)
    {
        if (string.IsNullOrEmpty(reported) || reported.Length > platformShortNameMaxLength)
        {
            return null;
        }

        foreach (char c in reported)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is ' ' or '.' or '-' or '_'))
            {
                return null;
            }
        }

        return reported;
    }

    /// <summary>The member's own client predicts nothing of it, but owns it.</summary>
    public override string? getLocallyControlledByAccountId(int id, SimulationStateContext context) => accountId;

    public override SynchronizationMode getSynchronizationMode() => SynchronizationMode.ReliableChanges;
}
