namespace Skyrend;

/// <summary>Part-type names for the Lua app.</summary>
public static class VehiclePartTypeLuaHelper
{
    /// <summary>
    /// The display names of the part-type catalogue in name order. Empty until the catalogue is built, so every
    /// index answers none.
    /// </summary>
    static readonly IReadOnlyList<string> nameSortedPartTypeNames = [];

    /// <summary>The display name of the part type at that position of the name-sorted catalogue, or null outside it.</summary>
    public static string? getPartTypeNameForIndex(int index) =>
        index >= 0 && index < nameSortedPartTypeNames.Count ? nameSortedPartTypeNames[index] : null;
}
