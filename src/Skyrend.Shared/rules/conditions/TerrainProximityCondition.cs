using NLua;
using Platform;

namespace Skyrend;

/// <summary>Whether the scene lies within a distance of the vehicle; only the server can tell.</summary>
public sealed class TerrainProximityCondition : GameCondition
{
    /// <summary>Metres.</summary>
    public readonly float proximityCheckDistance;

    public TerrainProximityCondition(float proximityCheckDistance)
    {
        this.proximityCheckDistance = proximityCheckDistance;
    }

    public TerrainProximityCondition(LuaTable lua) : this(lua.getFloat("proximityCheckDistance"))
    {
    }

    /// <summary>Whether the scene overlaps a sphere of the check distance around the vehicle, vehicles aside; always an answer.</summary>
    public override bool? serverIsConditionActive(GameRulesServer serverRealtimeSimulation, GameRulesVehicle localVehicleState) =>
        SkyrendSharedRealtimeSimulation.checkEngineSphereCollisionWithScenery(0f, proximityCheckDistance, localVehicleState.combinedVehicleState.state.location,
            -Engine.Vectors.up, serverRealtimeSimulation.serverCollisionLayerMask);
}
