using NLua;
using Platform;

namespace Skyrend;

/// <summary>Names one part of a vehicle: its part type's short name and, among several of that type, a sub-name.
/// A short name that names no part kind is refused as the configuration is read.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class VehiclePartLookup
{
    public string partTypeShortName = null!;

    /// <summary>Picks one of several parts of the type; none picks the first.</summary>
    [StaticSerializationField(nullable: true)]
    public string? partSubName;

    public VehiclePartLookup()
    {
    }

    public VehiclePartLookup(LuaTable lua)
    {
        partTypeShortName = lua.getString("partTypeShortName");
        VehiclePartType.validPartTypeForString(partTypeShortName);
        partSubName = lua.getStringOrNull("partSubName");
    }
}
