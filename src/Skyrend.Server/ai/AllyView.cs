using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// What a bot's target choice reads of one ally: worked out once per choice, not once for every target scored,
/// since nothing the choice does moves an ally or changes its target.
/// </summary>
internal readonly record struct AllyView(Vector3 center, Vector3 forward, int? targetId, bool isDeadOrReturningToBase, bool isAiControlled)
{
    public static AllyView of(AiPilotServer server, CombinedVehicleState ally) =>
        new(ally.resolveCenter(), ally.resolveRotation().forward(), server.getAiTargetIdOf(ally.id), ally.isDeadOrReturningToBase, ally.staticState.isAiControlled);

    /// <summary>Fills <paramref name="views"/> (grown when short) with the allies' views; the filled part is returned.</summary>
    public static ReadOnlySpan<AllyView> fill(AiPilotServer server, List<CombinedVehicleState> allies, ref AllyView[] views)
    {
        if (views.Length < allies.Count) views = new AllyView[Math.Max(allies.Count, 2 * views.Length)];
        for (int i = 0; i < allies.Count; i++) views[i] = of(server, allies[i]);
        return views.AsSpan(0, allies.Count);
    }
}
