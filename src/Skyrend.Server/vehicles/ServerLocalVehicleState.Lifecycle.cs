using Engine;

namespace Skyrend;

public partial class ServerLocalVehicleState
{
    /// <summary>The vehicle's tags: its runtime tags, its configuration's, "player" or "npc", and its team.</summary>
    public readonly HashSet<string> tags = new(StringComparer.Ordinal);

    /// <summary>The vehicle is gone from the server: the rig lets go of its assets and the container goes with everything under it.</summary>
    public void onDestroyed()
    {
        locators?.removeAssetReferences();
        EngineObject.Destroy(containerSceneObject);
    }
}
