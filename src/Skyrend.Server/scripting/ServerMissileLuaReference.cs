using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The handle through which scripts see and steer one server missile. Like the vehicle's, it does not own the
/// missile and stays valid after it is gone: <see cref="exists"/> tells whether it still flies.
/// </summary>
public class ServerMissileLuaReference
{
    public readonly ServerLocalMissileState localMissileState;
    public readonly CombinedMissileState combinedMissileState;
    public readonly ConfigContext configContext;
    public readonly int id;

    public ServerMissileLuaReference(ServerLocalMissileState localMissileState)
    {
        this.localMissileState = localMissileState;
        combinedMissileState = localMissileState.combinedMissileState;
        configContext = localMissileState.serverRealtimeSimulation.configContext;
        id = combinedMissileState.id;
    }

    SkyrendNativeServerRealtimeSimulation server => localMissileState.serverRealtimeSimulation;

    public bool exists => combinedMissileState.exists;

    public LuaTable location => LuaVectors.toLua(combinedMissileState.state.location);

    public LuaTable velocity => LuaVectors.toLua(combinedMissileState.state.velocity);

    public LuaTable rotation => LuaVectors.toLua(combinedMissileState.state.rotation);

    /// <summary>New launch overrides for the missile in flight; their guidance offset reaches the clients through the missile's configuration state.</summary>
    public void setOverrides(LuaTable lua)
    {
        var overrides = new ActivateModuleOverrides(lua, configContext);
        localMissileState.overrides = overrides;
        combinedMissileState.configStateAccess.modifyState(state =>
        {
            var changed = state.copy();
            changed.guidanceOffset = overrides.guidanceOffset;
            return changed;
        });
    }

    public void disableProximityFuze() => localMissileState.proximityFuzeDisabled = true;

    public void defeat() => localMissileState.defeat(server);

    public void detonate()
    {
        if (!exists) return;
        server.detonateMissile(localMissileState, false, MissileDetonation.inAir);
    }

    public void remove()
    {
        if (!exists) return;
        server.destroyMissileState(id);
    }

    public void requestClientFollowMissile() => server.followMissileForLua(id);
}
