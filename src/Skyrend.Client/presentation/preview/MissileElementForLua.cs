using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// A missile shown in the menus, outside a match: a menu missile element over a private missile state that the Lua
/// app places, that flies by the shared missile model on its own clock, and that Lua can defeat and end.
/// </summary>
public sealed class MissileElementForLua
{
    /// <summary>How hard the menu missile may turn and accelerate: gentler than a match's, for a calm preview.</summary>
    public const float maxAccelerationFactor = 7f;
    public const float accelerationMultiplier = 0.3f;

    public readonly Element rootElement;
    public readonly MissileElement missileElement;
    public readonly CombinedMissileState combinedMissileState;
    public float simulationTime;

    readonly CachedStateAccess<MissileState> stateAccess;

    public MissileElementForLua(string moduleConfigId, LuaTable luaConfigContext, Vector3 location, Quaternion rotation, Vector3 velocity)
    {
        rootElement = new Element(null, null, "MissileElementForLua");
        var configContext = new ConfigContext(luaConfigContext, allowLocalization: true);
        stateAccess = new CachedStateAccess<MissileState>(new MissileState
        {
            location = location, rotation = rotation, velocity = velocity, updatedSimulationTime = 0f,
        }, 0);
        var configState = new CachedStateAccess<MissileConfigState>(new MissileConfigState
        {
            moduleConfigId = moduleConfigId, firingAttackerInfo = null, zeroBasedLevelIndex = 0, targetVehicleId = null, startTime = 0f,
            internalMissileIndex = 0, initialLocation = location, guidanceOffset = null, debugMode = MissileDebugMode.None,
        }, 0);
        combinedMissileState = new CombinedMissileState(0, stateAccess, configState, configContext, null);
        missileElement = new MissileElement(rootElement, null, combinedMissileState, isForMenus: true);
    }

    /// <summary>The missile as Lua makes it, with its vectors and rotation as arrays.</summary>
    public MissileElementForLua(string moduleConfigId, LuaTable luaConfigContext, LuaTable location, LuaTable rotation, LuaTable velocity)
        : this(moduleConfigId, luaConfigContext, location.toVector3(), rotation.toQuaternion(), velocity.toVector3())
    {
    }

    /// <summary>The frame as Lua calls it, with the camera's location as an array.</summary>
    public void update(LuaTable cameraLocation, float cameraFov, float deltaTimeSeconds) => update(cameraLocation.toVector3(), cameraFov, deltaTimeSeconds);

    public void update(Vector3 cameraLocation, float cameraFov, float deltaTimeSeconds)
    {
        simulationTime += deltaTimeSeconds;
        stateAccess.setState(stateAccess.state.simulateWithKnownContext(combinedMissileState, deltaTimeSeconds, null, null, null, null,
            maxAccelerationFactor, accelerationMultiplier));
        missileElement.applyState(false, Vector3.Zero, cameraLocation, cameraFov, combinedMissileState, deltaTimeSeconds);
    }

    /// <summary>The missile is defeated (its guidance gives up); it still flies and shows.</summary>
    public void defeat() => replaceState(state => state.isDefeated = true);

    public Vector3 positionForLua
    {
        get => stateAccess.state.location;
        set => replaceState(state => state.location = value);
    }

    public Quaternion rotationForLua
    {
        get => stateAccess.state.rotation;
        set => replaceState(state => state.rotation = value);
    }

    /// <summary>A change goes into a copy that replaces the state, as a new state of a simulation would.</summary>
    void replaceState(Action<MissileState> change)
    {
        MissileState next = stateAccess.state.copy();
        change(next);
        stateAccess.setState(next);
    }

    public GameObject? containerGameObject => missileElement.containerGameObjectElement.gameObject;

    /// <summary>Ends the flight visibly: the model goes, the exhaust stops, the trail stays.</summary>
    public void notifyMissileDestroyed() => missileElement.notifyMissileDestroyed();

    public void destroy() => rootElement.destroy();
}
