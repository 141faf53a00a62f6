using NLua;
using Platform;

namespace Skyrend;

/// <summary>Picks vehicles by id, by tags, or both: a vehicle passes when the id is unset or its own, and its tags pass the tag filter.</summary>
public sealed class VehicleFilter
{
    public readonly int? vehicleId;
    public readonly TagFilter tagFilter;

    public VehicleFilter(LuaTable lua)
    {
        ArgumentNullException.ThrowIfNull(lua);
        vehicleId = lua.getIntOrNull("vehicleId");
        using var tags = lua.getTableOrNull("tagFilter");
        tagFilter = new TagFilter(tags);
    }

    public bool matches(int candidateVehicleId, IReadOnlySet<string> tags) =>
        (vehicleId == null || vehicleId == candidateVehicleId) && tagFilter.matches(tags);
}
