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
}
