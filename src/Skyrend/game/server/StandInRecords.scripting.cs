namespace Skyrend;

/// <summary>The outcome of one module launch. Stand-in to be replaced by the modules' own record.</summary>
public class ActivateModuleResult
{
    public ActivateModuleResultStatus status;
    public ServerLocalMissileState? missile;
    public ServerLocalVehicleState? vehicleAsInFlightMissile;
}

public partial class ServerLocalMissileState
{
    ServerMissileLuaReference? luaReferenceOrNull;

    /// <summary>The missile's Lua handle. Stand-in to be replaced by the missile record's own field.</summary>
    public ServerMissileLuaReference luaReference => luaReferenceOrNull ??= new ServerMissileLuaReference(this);

    /// <summary>The launch overrides. Stand-in to be replaced by the missile record's own field.</summary>
    public ActivateModuleOverrides? overrides;

    /// <summary>Stand-in to be replaced by the missile record's own field.</summary>
    public bool proximityFuzeDisabled;
}
