using Engine;

namespace Skyrend;

/// <summary>Shared-simulation queries the Lua app calls.</summary>
public static class SkyrendSimulationSharedHelper
{
    /// <summary>The named map-centre object, falling back to "map-center"; null when neither exists.</summary>
    public static GameObject? getMapCenterTransform(string? locatorName) => SkyrendSharedRealtimeSimulation.getMapCenterTransform(locatorName);
}
