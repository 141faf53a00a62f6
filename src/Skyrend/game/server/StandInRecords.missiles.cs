namespace Skyrend;

// Stand-ins for records that the Lua scripting helpers own.

/// <summary>The handle through which Lua reaches one server missile. Stand-in to be replaced by the scripting helpers' handle.</summary>
public class ServerMissileLuaReference
{
    public readonly ServerLocalMissileState localMissileState;

    public ServerMissileLuaReference(ServerLocalMissileState localMissileState)
    {
        this.localMissileState = localMissileState;
    }
}
