/*
 * Builds part lookups from Lua tables after launching the shipped app, and checks that a known
 * kind is taken as written, that an absent sub name reads as null, and that an unknown kind
 * throws.
 */
namespace Skyrend.Tests;

/// <summary>Part lookups read from configuration.</summary>
public sealed class VehiclePartLookupTests : SkyrendLuaTestBase
{
    [Fact]
    public void ALookupFromLuaIsCheckedAgainstThePartKinds()
    {
        launchShippedApp();
        lua("WING = { partTypeShortName = 'wingl', partSubName = 'outer' }; BARE = { partTypeShortName = 'core' }; DECK = { partTypeShortName = 'deck' }");
        var wing = new VehiclePartLookup((NLua.LuaTable)bridge.getGlobal("WING")!);
        var bare = new VehiclePartLookup((NLua.LuaTable)bridge.getGlobal("BARE")!);
        Assert.Equal(("wingl", "outer", "core", null), (wing.partTypeShortName, wing.partSubName, bare.partTypeShortName, bare.partSubName));
        // The rejected kind is quoted in the message, "deck" here.
        Assert.Equal("DamageOverridePart: Can't find part type for deck",
            Assert.Throws<InvalidOperationException>(() => new VehiclePartLookup((NLua.LuaTable)bridge.getGlobal("DECK")!)).Message);
    }
}
