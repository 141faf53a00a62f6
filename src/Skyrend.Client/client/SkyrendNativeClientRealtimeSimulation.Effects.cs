using Platform;

namespace Skyrend;

// Effects the client spawns for hits and explosions, each tracked under an id for its lifetime.
public partial class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>A live effect: its element and the times it shows between (scaled end, unscaled start), so a replay seek can drop it.</summary>
    public sealed class TrackedEffectElement(int id, GameObjectElement element, float startUnscaledSimulationTime, float endSimulationTime)
    {
        public readonly int id = id;
        public readonly GameObjectElement element = element;
        public readonly float startUnscaledSimulationTime = startUnscaledSimulationTime;
        public readonly float endSimulationTime = endSimulationTime;
    }
}
