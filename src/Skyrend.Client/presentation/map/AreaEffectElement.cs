using Platform;

namespace Skyrend;

/// <summary>The scene element of an area effect such as a chaff cloud, following its replicated state.</summary>
public class AreaEffectElement(string name, bool allowGameObjectReturn, Element parent, string? templatePath,
    ClientSimulationStateAccess<ChaffCloudState>? chaffCloudStateAccess)
    : GameObjectElement(parent, name: name, prefabPath: templatePath, allowGameObjectReturn: allowGameObjectReturn)
{
    public readonly ClientSimulationStateAccess<ChaffCloudState>? chaffCloudStateAccess = chaffCloudStateAccess;

    /// <summary>Puts the scene object at the cloud's location; the simulation location is the scene position here.</summary>
    public virtual void update(SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
        if (transform is { } sceneTransform && chaffCloudStateAccess?.state is { } cloud) sceneTransform.position = cloud.location;
    }
}
