namespace Skyrend;

/// <summary>
/// The lists one bot's target choice fills and empties again, shared by every bot of the server: a choice runs to
/// its end before the next one begins, and nothing keeps them past it. A new bot's memory makes none of them, so a
/// respawn grows no list again to a crowd's size.
/// </summary>
internal sealed class AiTargetChoiceScratch
{
    public readonly List<PotentialLock> validLocks = new();
    public readonly List<CombinedVehicleState> allies = new();
    public AllyView[] allyViews = [];
}
