namespace Skyrend;

/// <summary>Part-type names for the Lua app.</summary>
public static class VehiclePartTypeLuaHelper
{
    /// <summary>The display name of the part type at that position of the name-sorted catalogue, or null outside it.</summary>
    public static string? getPartTypeNameForIndex(int index) => VehiclePartType.getNameSortedDisplayNameOrNull(index);
}
