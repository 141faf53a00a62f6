using Engine;
using NLua;

namespace Platform;

/// <summary>
/// One input action of the game, configured by its Lua table: its names, the value it gives when unbound, and the
/// key strokes it resolves to. Its value is the sum of its plain strokes, or the latched intensity of a toggle
/// stroke. Presses (activation and toggle edges) are found by comparing with the previous evaluation, so a binding
/// whose presses matter must be read every frame. <see cref="applyFromLua"/> reads the table again whenever the app
/// applies its input bindings. Main thread only.
/// </summary>
public class InputBinding
{
    /// <summary>Whether a binding (or a toggle stroke) was active at its last evaluation, and in which frame.</summary>
    public sealed class ActiveState
    {
        public bool wasActive;
        public int wasActiveFrameCount;
    }

    /// <summary>The same record for one toggle stroke.</summary>
    public sealed class ToggleState
    {
        public bool wasActive;
        public int wasActiveFrameCount;
    }

    public readonly LuaTable lua;
    public float? toggleIsOn;
    public readonly ActiveState activeState = new();
    public readonly ActiveState negativeActiveState = new();
    public string? name;
    public string? shortName;
    public string? keyStrokeDisplayNameOrNull;
    public float unboundValue;
    public float defaultDeadZone;
    public float defaultExponent;
    public List<KeyStroke> resolvedKeyStrokes = new();
    public readonly Dictionary<KeyStroke, ToggleState> toggleStatesByKeyStroke = new();

    public InputBinding(LuaTable lua)
    {
        this.lua = lua ?? throw new ArgumentNullException(nameof(lua));
    }

    public void applyFromLua()
    {
        name = lua.getString("name");
        shortName = lua.getString("shortName");
        unboundValue = lua.getFloat("unboundValue");
        using (var displayName = lua.getFunction("getNegativeKeyStrokeDisplayNameOrNullForNative"))
        {
            var result = displayName.invokeForResult(lua);
            keyStrokeDisplayNameOrNull = result as string;
            (result as IDisposable)?.Dispose();
        }

        using (var getResolvedStrokes = lua.getFunction("getResolvedStrokes"))
        {
            using var strokes = getResolvedStrokes.invokeForTableOrNull(lua) ?? throw new ArgumentNullException("resolvedKeyStrokesTable");
            resolvedKeyStrokes = strokes.luaArrayMap(stroke =>
            {
                using var table = stroke as LuaTable;
                if (table == null) (stroke as IDisposable)?.Dispose();
                return new KeyStroke(table);
            });
        }

        // The old strokes are gone; their toggle states would only pile up across rebinds.
        toggleStatesByKeyStroke.Clear();
        defaultDeadZone = lua.getFloat("defaultDeadZone");
        defaultExponent = lua.getFloat("defaultExponent");
    }

    public float value => getValue(null);

    /// <summary>The binding's value this frame; the scene object is not used.</summary>
    public float getValue(GameObject? gameObject)
    {
        if (InputGlobals.disableInputBindings) return unboundValue;
        bool developerModifier = UnityIntegration.isDeveloperKeyModifierDown;
        if (!developerModifier) updateToggles();
        if (resolvedKeyStrokes.Count == 0) return unboundValue;
        if (toggleIsOn is float latched) return latched;
        if (developerModifier) return 0f;
        float sum = 0f;
        foreach (KeyStroke stroke in resolvedKeyStrokes)
        {
            if (!stroke.toggle) sum += stroke.getValue(this);
        }

        return sum;
    }

    /// <summary>Latches or clears <see cref="toggleIsOn"/> on the press edge of a toggle stroke.</summary>
    void updateToggles()
    {
        int frame = Time.frameCount;
        bool hasToggle = false;
        foreach (KeyStroke stroke in resolvedKeyStrokes)
        {
            if (!stroke.toggle) continue;
            hasToggle = true;
            if (!toggleStatesByKeyStroke.TryGetValue(stroke, out ToggleState? state))
            {
                state = new ToggleState { wasActive = false, wasActiveFrameCount = frame };
                toggleStatesByKeyStroke[stroke] = state;
            }

            bool active = MathF.Abs(stroke.getValue(this)) > 0.5f;
            bool wasActive = state.wasActive;
            int previousFrame = state.wasActiveFrameCount;
            state.wasActive = active;
            state.wasActiveFrameCount = frame;
            if (active && !wasActive && previousFrame == frame - 1)
            {
                toggleIsOn = toggleIsOn.HasValue ? null : stroke.keyIntensity;
            }
        }

        if (!hasToggle) toggleIsOn = null;
    }

    /// <summary>Held: the value is above 0.5.</summary>
    public bool isActive => value > 0.5f;

    /// <summary>Held in a direction: below −0.5 when negative, else above 0.5; the scene object is not used.</summary>
    public bool getIsActive(bool negative, GameObject? gameObject = null) => negative ? getValue(gameObject) < -0.5f : getValue(gameObject) > 0.5f;

    /// <summary>Pressed this frame (positive direction).</summary>
    public bool isActivated => getIsActivated(false);

    /// <summary>
    /// Pressed this frame in a direction: active now, not at the previous query, and that query was in the frame
    /// before; the scene object is not used.
    /// </summary>
    public bool getIsActivated(bool negative, GameObject? gameObject = null)
    {
        float v = getValue(gameObject);
        bool active = negative ? v < -0.5f : v > 0.5f;
        ActiveState state = negative ? negativeActiveState : activeState;
        bool wasActive = state.wasActive;
        int previousFrame = state.wasActiveFrameCount;
        int frame = Time.frameCount;
        state.wasActive = active;
        state.wasActiveFrameCount = frame;
        return active && !wasActive && previousFrame == frame - 1;
    }

    public List<KeyStroke> getResolvedStrokes() => resolvedKeyStrokes;

    public string? getKeyStrokeDisplayNameOrNull() => keyStrokeDisplayNameOrNull;

    /// <summary>Clears a latched toggle.</summary>
    public void resetToggle() => toggleIsOn = null;
}
