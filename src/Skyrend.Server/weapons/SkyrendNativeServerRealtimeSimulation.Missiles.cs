using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>Missile templates carry their warhead as a component, which the template reader must know by name.</summary>
    static SkyrendNativeServerRealtimeSimulation() => SkyrendTemplateComponents.register();

    internal MissileSystem missiles => field ??= new MissileSystem(this, damage);

    public Dictionary<int, ServerLocalMissileState> localMissileStatesById => missiles.localMissileStatesById;

    public List<ServerLocalMissileState> localMissileStates => missiles.localMissileStates;

    public List<ServerLocalMissileState> localMissileStatesForRadarSensors => missiles.localMissileStatesForRadarSensors;

    public List<CombinedMissileState> combinedMissileStates => missiles.combinedMissileStates;

    /// <summary>One list with two holders: the shared simulation reads the same object.</summary>
    public List<CombinedMissileState> combinedMissileStatesWithTarget => missiles.combinedMissileStatesWithTarget;

    public Action<MissileExplodedEvent>? missileExplodedEventListener
    {
        get => missiles.missileExplodedEventListener;
        set => missiles.missileExplodedEventListener = value;
    }

    /// <summary>
    /// Creates a missile's two replicated states and its server record, and registers it. Reseeds the server's random
    /// generator first, as every launch does.
    /// </summary>
    public ServerLocalMissileState spawnMissile(MissileLaunch launch) => missiles.spawnMissile(launch);

    /// <summary>Runs the server's checks of every missile; a missile may detonate or go while the others are updated.</summary>
    public void updateMissiles(float deltaTimeSeconds) => missiles.updateMissiles(deltaTimeSeconds);

    /// <summary>One missile's step of checks, in order: timer fuze, lock and target checks, proximity fuze, direct hit, lifetime.</summary>
    public void updateMissile(float deltaTimeSeconds, ServerLocalMissileState missile) => missiles.updateMissile(deltaTimeSeconds, missile);

    /// <summary>
    /// Explodes the missile: the explosion service damages what is near, every client and the recording learn of it,
    /// and the missile's states go. Returns what the clients were told.
    /// </summary>
    public MissileExplodedEvent detonateMissile(ServerLocalMissileState missile, bool wasDestroyed, MissileDetonation where) =>
        missiles.detonateMissile(missile, wasDestroyed, where);

    /// <summary>
    /// Removes a missile without an explosion: its two states and its record. A missile already gone is left alone,
    /// so a script's late removal of a missile that has detonated does not fail.
    /// </summary>
    public void destroyMissileState(int missileId) => missiles.destroyMissileState(missileId);

    /// <summary>Writes the text to the log under "Missile Analysis: " while developers debug damage.</summary>
    public void missileAnalysisLog(string text) => missiles.missileAnalysisLog(text);
}
