/*
 * Starts the app for each case, then asks Lua for a part type name at a negative, zero and
 * positive index, expecting null each time.
 */
namespace Skyrend.Tests;

/// <summary>The part-type names Lua may ask for.</summary>
public sealed class VehiclePartTypeLuaHelperTests : SkyrendLuaTestBase
{
    public VehiclePartTypeLuaHelperTests() => launchShippedApp();

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(51)]
    public void LuaGetsNoNameWhileTheCatalogueIsEmpty(int index) =>
        Assert.Null(luaValue($"Skyrend.VehiclePartTypeLuaHelper.getPartTypeNameForIndex({index})"));
}
