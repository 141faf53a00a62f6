using Platform;

namespace Skyrend;

/// <summary>The scene element of an area effect such as a chaff cloud, bound to its replicated state.</summary>
public class AreaEffectElement(string name, Element parent, string? templatePath, ClientSimulationStateAccess<ChaffCloudState>? stateAccess)
    : GameObjectElement(parent, name: name, prefabPath: templatePath, allowGameObjectReturn: false)
{
    public readonly ClientSimulationStateAccess<ChaffCloudState>? stateAccess = stateAccess;

    public virtual void update(SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
    }
}
