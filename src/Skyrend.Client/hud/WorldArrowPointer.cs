using System.Numerics;

namespace Skyrend.HUD;

/// <summary>What the world arrow points at: a vehicle, a waypoint or a place in simulation coordinates.</summary>
public sealed record WorldArrowTarget(int? vehicleId, string? waypointId, Vector3? worldSimulationLocation);

/// <summary>The HUD's arrow towards something in the world; none while its target is null.</summary>
public class WorldArrowPointer
{
    public WorldArrowTarget? target;

    public void update(float unscaledDeltaTimeSeconds)
    {
    }
}
