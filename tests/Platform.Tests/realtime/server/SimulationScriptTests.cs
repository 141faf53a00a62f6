using NLua;

namespace Platform.Tests;

public sealed class FixtureScript : SimulationScript
{
    public FixtureScript(LuaTable lua, ConfigContext configContext) : base(lua, configContext)
    {
        wantsServerInspectionValues = lua.getBool("inspect");
    }
}

public sealed class FixtureScriptWithoutContext : SimulationScript
{
    public FixtureScriptWithoutContext(LuaTable lua) : base(lua, null!)
    {
    }
}

public sealed class SimulationScriptTests : LuaHostTestBase
{
    readonly ConfigContext context;

    public SimulationScriptTests()
    {
        launch(testAppFolder);
        lua("CONTEXT = { getOrderedConfigIds = function() return {} end, getConfigOrNullUntyped = function() end }");
        context = new ConfigContext((LuaTable)bridge.getGlobal("CONTEXT")!, false);
    }

    LuaTable script(string nativeType) =>
        (LuaTable)bridge.runChunk(System.Text.Encoding.UTF8.GetBytes($"return {{ nativeTypeForNative = '{nativeType}', inspect = true }}"), "t")[0]!;

    [Fact]
    public void AScriptIsBuiltAsTheNativeClassItsTableNames()
    {
        var table = script("Platform.Tests.FixtureScript");

        var built = Assert.IsType<FixtureScript>(SimulationScript.fromTableOrNull(table, context));

        Assert.Null(SimulationScript.fromTableOrNull(null, context));
        Assert.Same(context, built.configContext);
        Assert.Same(table, built.lua);
        Assert.True(built.wantsServerInspectionValues);
    }

    [Theory]
    [InlineData("Platform.Tests.JetConfig", "Failed to cast SimulationScriptConfig: Platform.Tests.JetConfig, Platform.Tests.JetConfig")]
    [InlineData("Platform.Tests.FixtureScriptWithoutContext",
        "Got null SimulationScriptConfig constructorWithConfigContext for Platform.Tests.FixtureScriptWithoutContext")]
    [InlineData("No.Such.Script", "Got null SimulationScriptConfig class for No.Such.Script")]
    public void ClassesThatAreNoScriptsAreRefusedBeforeAnythingIsBuilt(string nativeType, string cause)
    {
        var error = Assert.ThrowsAny<Exception>(() => SimulationScript.fromTableOrNull(script(nativeType), context));

        Assert.Equal("Exception while building SimulationScriptConfig: " + nativeType, error.Message);
        Assert.Equal(cause, error.InnerException!.Message);
    }
}
