using Platform;

namespace Skyrend;

/// <summary>A member's match statistics as replicated to every client; the server replaces the statistics record to change it.</summary>
public class MemberPerformanceDetailsState : SimulationState
{
    public string accountId = null!;
    public MatchPlayerPerformanceDetails performanceDetails = null!;

    public MemberPerformanceDetailsState copy() => (MemberPerformanceDetailsState)MemberwiseClone();

    public override SynchronizationMode getSynchronizationMode() => SynchronizationMode.ReliableChanges;
}
