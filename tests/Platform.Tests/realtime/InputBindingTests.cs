/*
 * Checks how InputBinding takes its values from a Lua table. The constructor launches the app from
 * the test folder and defines two global bindings whose methods return their own fields; each test
 * wraps one of them and calls applyFromLua.
 */
using NLua;

namespace Platform.Tests;

public sealed class InputBindingTests : LuaHostTestBase
{
    public InputBindingTests()
    {
        launch(testAppFolder);
        lua("""
            local Binding = {}
            Binding.__index = Binding
            function Binding:getNegativeKeyStrokeDisplayNameOrNullForNative() return self.negative end
            function Binding:getResolvedStrokes() return self.strokes end
            function binding(fields) return setmetatable(fields, Binding) end
            PITCH = binding({ name = "Pitch", shortName = "P", unboundValue = 0, defaultDeadZone = 0.1, defaultExponent = 2,
                              negative = "W", strokes = { { key = "S" }, { key = "W" } } })
            FIRE = binding({ name = "Fire", shortName = "F", unboundValue = 0, defaultDeadZone = 0, defaultExponent = 1, negative = 3 })
            """);
    }

    [Fact]
    public void ABindingReadsItsNamesStrokesAndAxisShapeFromLua()
    {
        var pitch = new InputBinding((LuaTable)bridge.getGlobal("PITCH")!);

        pitch.applyFromLua();

        Assert.Equal(("Pitch", "P", "W"), (pitch.name, pitch.shortName, pitch.keyStrokeDisplayNameOrNull));
        // The strokes must keep the order of the Lua array.
        Assert.Equal(["S", "W"], pitch.resolvedKeyStrokes.Select(stroke => stroke.get("key")));
        Assert.Equal((0.1f, 2f), (pitch.defaultDeadZone, pitch.defaultExponent));
    }

    [Fact]
    public void StrokesThatAreNoTableAreAMissingArgument()
    {
        // FIRE has no strokes field, so getResolvedStrokes returns nil, which arrives as a missing
        // table.
        var fire = new InputBinding((LuaTable)bridge.getGlobal("FIRE")!);

        var error = Assert.Throws<ArgumentNullException>(fire.applyFromLua);

        Assert.Equal("resolvedKeyStrokesTable", error.ParamName);
        // The negative of FIRE is the number 3, not a text, and the display name stays null.
        Assert.Null(fire.keyStrokeDisplayNameOrNull);
    }
}
