using Engine;
using NLua;

namespace Platform.Tests;

[Collection("Process-wide state")]
public sealed class InputBindingTests : LuaHostTestBase
{
    static readonly int keyA = (int)KeyCode.A, keyD = (int)KeyCode.D, keyT = (int)KeyCode.T;

    public InputBindingTests()
    {
        launch(testAppFolder);
        AxisConfig.resetMouseDeltaGuard();
        lua("""
            local Binding = {}
            Binding.__index = Binding
            function Binding:getNegativeKeyStrokeDisplayNameOrNullForNative() return self.negative end
            function Binding:getResolvedStrokes() return self.strokes end
            function binding(fields)
              fields.name = fields.name or "Test"; fields.shortName = fields.shortName or "T"
              fields.unboundValue = fields.unboundValue or 0
              fields.defaultDeadZone = fields.defaultDeadZone or 0; fields.defaultExponent = fields.defaultExponent or 1
              return setmetatable(fields, Binding)
            end
            function keys(codes, intensity, toggle)
              return { keyIntensity = intensity or 1, toggle = toggle, keyGroup = { keyCodes = codes } }
            end
            function axis(name, shape)
              shape = shape or {}; shape.axisName = name
              return { keyIntensity = 0, axisConfig = shape }
            end
            """);
    }

    public override void Dispose()
    {
        AxisConfig.resetMouseDeltaGuard();
        UnityIntegration.isDeveloperKeyModifierDown = false;
        base.Dispose();
    }

    InputBinding binding(string fields)
    {
        lua("BINDING = binding(" + fields + ")");
        var result = new InputBinding((LuaTable)bridge.getGlobal("BINDING")!);
        result.applyFromLua();
        return result;
    }

    static void hold(KeyCode key, bool held = true)
    {
        Input.setKeyState(key, held);
        frames();
    }

    /// <summary>Moves the mouse by a delta and runs the frame that reports it.</summary>
    static void moveMouse(float dx, float dy)
    {
        var position = Input.mousePosition;
        Input.setMousePosition(new System.Numerics.Vector2(position.X + dx, position.Y + dy));
        frames();
    }

    [Fact]
    public void ABindingReadsItsNamesStrokesAndAxisShapeFromLua()
    {
        var pitch = binding($$"""
            { name = "Pitch", shortName = "P", defaultDeadZone = 0.1, defaultExponent = 2, negative = "W",
              strokes = { keys({ {{keyD}}, {{keyA}} }, -1, true), axis("Mouse Y", { inverted = true, sensitivityOverride = 3 }) } }
            """);

        Assert.Equal(("Pitch", "P", "W"), (pitch.name, pitch.shortName, pitch.keyStrokeDisplayNameOrNull));
        Assert.Equal((0.1f, 2f), (pitch.defaultDeadZone, pitch.defaultExponent));
        var (key, mouse) = (pitch.resolvedKeyStrokes[0], pitch.resolvedKeyStrokes[1]);
        Assert.Equal((true, -1f, null), (key.toggle, key.keyIntensity, key.axisConfig));
        Assert.Equal([keyD, keyA], key.keyGroup!.keyCodes);
        Assert.Equal((false, null, "Mouse Y", true, true, 3f), (mouse.toggle, mouse.keyGroup, mouse.axisConfig!.axisName,
            mouse.axisConfig.isMouseY, mouse.axisConfig.inverted, mouse.axisConfig.sensitivity));
    }

    [Fact]
    public void BadStrokeTablesAreMissingArguments()
    {
        lua("FIRE = binding({ negative = 3 })");
        var fire = new InputBinding((LuaTable)bridge.getGlobal("FIRE")!);
        Assert.Equal("resolvedKeyStrokesTable", Assert.Throws<ArgumentNullException>(fire.applyFromLua).ParamName);
        Assert.Null(fire.keyStrokeDisplayNameOrNull);

        lua("BAD = binding({ strokes = { 5 } })");
        var bad = new InputBinding((LuaTable)bridge.getGlobal("BAD")!);
        Assert.Equal("KeyStroke lua", Assert.Throws<ArgumentNullException>(bad.applyFromLua).ParamName);
    }

    [Fact]
    public void AnAxisFromTwoKeysGivesTheHeldKeysIntensity()
    {
        var roll = binding($"{{ strokes = {{ keys({{ {keyD} }}, 1), keys({{ {keyA} }}, -1) }} }}");

        var values = new List<float> { roll.value };
        hold(KeyCode.D);
        values.Add(roll.value);
        hold(KeyCode.A);
        values.Add(roll.value);
        hold(KeyCode.D, false);
        values.Add(roll.value);

        Assert.Equal([0f, 1f, 0f, -1f], values);
        Assert.True(roll.getIsActive(negative: true));
        Assert.False(roll.isActive);
    }

    [Fact]
    public void AnAxisFromTheMouseDeltaIsShapedByItsSensitivity()
    {
        var cursor = binding("""{ strokes = { axis("Mouse X", { sensitivityOverride = 0.1 }), axis("Mouse Y", { inverted = true }) } }""");

        moveMouse(30, 0);
        float right = cursor.value;
        moveMouse(0, 2);
        float up = cursor.value;
        frames();

        Assert.Equal(3f, right, 4);
        Assert.Equal(-2f, up, 4);
        Assert.Equal(0f, cursor.value);
    }

    [Theory]
    [InlineData(0.2f, 1f, 0.1f, 0f)]
    [InlineData(0.2f, 1f, 0.6f, 0.5f)]
    [InlineData(0.2f, 1f, -1f, -1f)]
    [InlineData(0.995f, 1f, 5f, 0f)]
    [InlineData(0.99f, 1f, 1f, 1f)]
    [InlineData(0f, 2f, -0.5f, -0.25f)]
    public void AnAxisPassesItsDeadZoneAndExponent(float deadZone, float exponent, float raw, float expected)
    {
        var shaped = binding(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{{ strokes = {{ axis(\"Mouse X\", {{ deadZoneOverride = {deadZone}, exponentOverride = {exponent} }}) }} }}"));

        moveMouse(raw, 0);

        Assert.Equal(expected, shaped.value, 4);
    }

    [Fact]
    public void AnEmptyOrUnknownAxisReadsZero()
    {
        var unbound = binding("""{ strokes = { axis(""), axis("Joystick 7 Axis 3"), keys({ 9999 }) } }""");

        moveMouse(10, 10);

        Assert.Equal(0f, unbound.value);
        Assert.True(unbound.resolvedKeyStrokes[0].axisConfig!.isEmptyPlaceholder);
    }

    [Fact]
    public void APressIsActivatedOnlyInItsFirstFrameAndOnlyWhenReadTheFrameBefore()
    {
        var fire = binding($"{{ strokes = {{ keys({{ {keyT} }}) }} }}");
        var seen = new List<bool>();
        void frame(bool held, bool read = true)
        {
            hold(KeyCode.T, held);
            if (read) seen.Add(fire.isActivated);
        }

        frame(false);
        frame(true);
        frame(true);
        frame(false);
        frame(true);
        frame(false);
        frame(false, read: false);
        frame(true);
        Assert.Equal([false, true, false, false, true, false, false], seen);
        Assert.False(fire.isActivated);
    }

    [Fact]
    public void AToggleStrokeLatchesOnOnePressAndClearsOnTheNext()
    {
        var sweep = binding($"{{ strokes = {{ keys({{ {keyT} }}, 0.75, true), axis(\"Mouse X\") }} }}");
        var values = new List<float>();
        void frame(bool held, float mouseDx = 0f)
        {
            Input.setKeyState(KeyCode.T, held);
            moveMouse(mouseDx, 0);
            values.Add(sweep.value);
        }

        frame(false, 0.3f);
        frame(true);
        frame(true, 0.2f);
        frame(false, 0.4f);
        frame(true, 0.4f);
        frame(false, 0.4f);

        Assert.Equal([0.3f, 0.75f, 0.75f, 0.75f, 0.4f, 0.4f], values.Select(v => MathF.Round(v, 4)));
        sweep.resetToggle();
        Assert.Null(sweep.toggleIsOn);
    }

    [Fact]
    public void ATogglePressWithoutAReadInTheFrameBeforeDoesNotLatch()
    {
        var sweep = binding($"{{ strokes = {{ keys({{ {keyT} }}, 1, true) }} }}");
        _ = sweep.value;
        frames();
        hold(KeyCode.T);

        Assert.Equal([0f, 0f], new[] { sweep.value, sweep.value });
        Assert.Null(sweep.toggleIsOn);
    }

    [Fact]
    public void DisabledBindingsAndBindingsWithoutStrokesGiveTheirUnboundValue()
    {
        var empty = binding("{ unboundValue = 0.25, strokes = {} }");
        var roll = binding($"{{ unboundValue = -2, strokes = {{ keys({{ {keyD} }}) }} }}");
        hold(KeyCode.D);

        Assert.Equal(0.25f, empty.value);
        Assert.Equal(1f, roll.value);
        InputGlobals.disableInputBindings = true;
        Assert.Equal((0.25f, -2f), (empty.value, roll.value));
    }

    [Fact]
    public void TheDeveloperModifierSilencesBindingsButNotALatchedToggle()
    {
        var roll = binding($"{{ strokes = {{ keys({{ {keyD} }}) }} }}");
        var sweep = binding($"{{ strokes = {{ keys({{ {keyT} }}, 1, true) }} }}");
        _ = sweep.value;
        hold(KeyCode.T);
        Assert.Equal(1f, sweep.value);
        hold(KeyCode.D);

        UnityIntegration.isDeveloperKeyModifierDown = true;

        Assert.Equal((0f, 1f), (roll.value, sweep.value));
    }

    [Theory]
    [InlineData(-1, -0.5f, true)]
    [InlineData(-1, 0.5f, false)]
    [InlineData(1, 0.5f, true)]
    [InlineData(1, 0.00005f, false)]
    public void AScrollGroupIsActiveWhileTheWheelTurnsItsWay(int direction, float scroll, bool active)
    {
        var zoom = binding($"{{ strokes = {{ {{ keyIntensity = 1, keyGroup = {{ scrollDirection = {direction} }} }} }} }}");

        Input.addMouseScroll(new System.Numerics.Vector2(0, scroll));
        frames();

        Assert.Equal(active, zoom.isActive);
    }

    [Fact]
    public void MouseButtonsAreIgnoredWhileTheUiHasASelectedObjectOnDesktops()
    {
        var fire = binding("{ strokes = { { keyIntensity = 1, keyGroup = { mouseButtons = { 0 } } } } }");
        var eventSystem = new GameObject("events").AddComponent<EventSystem>();
        Input.setMouseButtonState(0, true);
        frames();
        Assert.True(fire.isActive);

        eventSystem.SetSelectedGameObject(new GameObject("field"));
        Assert.False(fire.isActive);
        ClientSettings.current.emulateTouchGesturesOnDesktop = true;
        Assert.True(fire.isActive);
    }

    [Fact]
    public void TheFirstMouseMovementAfterTheCursorLocksIsSwallowedOnce()
    {
        var cursor = binding("""{ strokes = { axis("Mouse X") } }""");
        var values = new List<float>();
        void frame(float dx)
        {
            moveMouse(dx, 0);
            values.Add(cursor.value);
        }

        frame(5);
        Cursor.lockState = CursorLockMode.Locked;
        frame(0.05f);
        frame(0.05f);
        frame(40);
        frame(6);
        Cursor.lockState = CursorLockMode.None;
        frame(3);
        frame(2);

        // The frame that sees the change still counts; the next long movement after it is swallowed.
        Assert.Equal([5f, 0.05f, 0.05f, 0f, 6f, 3f, 0f], values.Select(v => MathF.Round(v, 4)));
    }
}
