using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>A bullet traced for developers: the server's cannon update creates one per traced shot.</summary>
public class DebugBulletState : SimulationState
{
    public Vector3 location;
    public Vector3 velocity;

    public DebugBulletState copy() => (DebugBulletState)MemberwiseClone();

    /// <summary>
    /// Blends toward <paramref name="toUntyped"/>; with a time given, the start point is first pushed along the newer
    /// velocity, so a traced bullet does not lag behind its newer snapshot.
    /// </summary>
    public override SimulationState interpolate(float percent, SimulationState toUntyped, float? deltaTimeSeconds = null)
    {
        var to = (DebugBulletState)toUntyped;
        var result = to.copy();
        result.velocity = UtilExtensions.lerp(velocity, to.velocity, percent);
        Vector3 goal = deltaTimeSeconds is { } dt ? UtilExtensions.lerp(location + to.velocity * dt, to.location, percent) : to.location;
        result.location = UtilExtensions.lerp(location, goal, percent);
        return result;
    }
}
