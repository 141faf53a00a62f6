using NLua;
using Platform;

namespace Skyrend;

/// <summary>Jams within a sphere around the vehicle. Read from the Lua class "AreaJammingEffect".</summary>
internal sealed class AreaJammingEffect(float radius, float jamMagnitude) : GameEffect
{
    public readonly float radius = radius;
    public readonly float jamMagnitude = jamMagnitude;

    public AreaJammingEffect(LuaTable lua) : this(lua.getFloat("radius"), lua.getFloat("jamMagnitude"))
    {
    }

    /// <summary>A new jamming sphere anchored to the vehicle.</summary>
    public override AreaEffect getAreaEffect(int vehicleId) => new JammingAreaEffect(radius, vehicleId, jamMagnitude);
}
