using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>Potential locks as a bot sees its enemies, for AI tests and benchmarks that run without the server's lock step.</summary>
static class PotentialLocks
{
    /// <summary>Every other living vehicle of another team, as seen from the bot's centre along its nose.</summary>
    public static List<PotentialLock> enemiesOf(SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState bot)
    {
        var locks = new List<PotentialLock>();
        var own = bot.combinedVehicleState;
        Vector3 center = own.resolveCenter();
        Vector3 forward = own.resolveRotation().forward();
        foreach (var other in server.localVehicleStates)
        {
            var combined = other.combinedVehicleState;
            if (other == bot || combined.isDeadOrReturningToBase || combined.teamIndex == own.teamIndex) continue;
            Vector3 targetCenter = combined.resolveCenter();
            Vector3 direction = center.directionTo(targetCenter);
            var rotation = combined.resolveRotation();
            locks.Add(new PotentialLock(other.id, forward.angleDegreesBetweenDirections(direction), Vector3.Distance(center, targetCenter), direction,
                new PotentialLock.TargetSnapshot(combined, other, combined.state, targetCenter, rotation.forward(), rotation)));
        }

        return locks;
    }
}
