/*
 * Checks that the Lua helper counts the name-sorted part types from zero, agrees with the C# list
 * at its last entry, and gives nil instead of an error on either side of the range.
 */
namespace Skyrend.Tests;

/// <summary>The part-type names Lua may ask for.</summary>
public sealed class VehiclePartTypeLuaHelperTests : SkyrendLuaTestBase
{
    public VehiclePartTypeLuaHelperTests() => launchShippedApp();

    [Fact]
    public void LuaGetsTheNamesInNameOrderAndNoneOutsideTheCatalogue()
    {
        int count = VehiclePartType.nameSortedPartTypes.Count;
        // Adding or removing a part type changes this count; with 51, valid indices are 0 to 50.
        Assert.Equal(51, count);
        Assert.Equal("Aileron", luaValue("Skyrend.VehiclePartTypeLuaHelper.getPartTypeNameForIndex(0)"));
        Assert.Equal(VehiclePartType.nameSortedPartTypes[count - 1].displayName, luaValue($"Skyrend.VehiclePartTypeLuaHelper.getPartTypeNameForIndex({count - 1})"));
        Assert.Null(luaValue("Skyrend.VehiclePartTypeLuaHelper.getPartTypeNameForIndex(-1)"));
        Assert.Null(luaValue($"Skyrend.VehiclePartTypeLuaHelper.getPartTypeNameForIndex({count})"));
    }
}
