/*
 * Builds number expressions in Lua, converts them with FloatActionInput.createFromLuaTable and
 * resolves the result against a test event. The constructor must run first, as it starts the app
 * and sets the INPUTS global that the expressions use. Errors can come at two stages: unknown
 * classes and excessive depth fail at creation, a missing event property only at resolve.
 */
using NLua;

namespace Skyrend.Tests;

/// <summary>Number expressions built from the shipped Lua classes and resolved against an event.</summary>
public sealed class FloatActionInputTests : SkyrendLuaTestBase
{
    sealed class HitEvent : GameEvent
    {
        /// <summary>
        /// Only "damage" has a value; other keys go to the base class, which provides the failure
        /// tested below.
        /// </summary>
        public override float getFloatForKey(string key) => key == "damage" ? 4f : base.getFloatForKey(key);
    }

    public FloatActionInputTests()
    {
        launchShippedApp();
        lua("INPUTS = require('apps.skyrend.client.FloatActionInputs')");
    }

    static FloatActionInput create(string expression)
    {
        // The Lua table is disposed on return, so the created input has to work without it.
        using var table = (LuaTable)luaValue(expression)!;
        return FloatActionInput.createFromLuaTable(table);
    }

    [Fact]
    public void AProductOfAConstantAndAProductWithAnEventPropertyResolvesInOrder()
    {
        var input = create("INPUTS.multiply(INPUTS.constant(2), INPUTS.multiply(INPUTS.constant(3), INPUTS.eventProperty('damage')))");

        var product = Assert.IsType<MultiplyFloatActionInput>(input);
        Assert.Equal(2f, Assert.IsType<ConstantFloatActionInput>(product.a).value);
        // 2 * (3 * 4) = 24, with the 4 coming from the event.
        Assert.Equal(24f, input.resolve(new HitEvent()));

        var missing = Assert.Throws<InvalidOperationException>(() => create("INPUTS.eventProperty('speed')").resolve(new HitEvent()));
        Assert.Equal("Event HitEvent does not have a float value for key speed", missing.Message);
    }

    [Fact]
    public void AnUnknownClassFailsAtCreation()
    {
        lua("local ClassRuntime = require('platform.shared.runtime.ClassRuntime'); ODD = ClassRuntime.new(ClassRuntime.class('test.DivideFloatActionInput'), {})");

        var error = Assert.Throws<InvalidOperationException>(() => create("INPUTS.multiply(INPUTS.constant(1), ODD)"));
        Assert.Equal("Unknown FloatActionInput type DivideFloatActionInput", error.Message);
    }

    [Fact]
    public void ATableThatContainsItselfFailsAtTheDepthLimitInsteadOfOverflowingTheStack()
    {
        // The loop is closed in a second step, because LOOP cannot refer to itself while it is
        // being built.
        lua("LOOP = INPUTS.multiply(INPUTS.constant(1), nil); LOOP.b = LOOP");
        var error = Assert.Throws<InvalidOperationException>(() => create("LOOP"));
        Assert.Contains("deeper than 64", error.Message, StringComparison.Ordinal);

        // A deep but finite tree within the limit still builds.
        lua("DEEP = INPUTS.constant(1); for i = 1, 63 do DEEP = INPUTS.multiply(INPUTS.constant(1), DEEP) end");
        // One constant wrapped in 63 products is 64 levels, exactly the limit, and a product of
        // ones stays 1.
        Assert.Equal(1f, create("DEEP").resolve(new HitEvent()));
    }
}
