using System.Numerics;
using Engine;
using NLua;

namespace Platform;

/// <summary>
/// One axis stroke: a platform axis or the mouse movement ("Mouse X", "Mouse Y"), shaped by a dead zone, an
/// exponent, a sensitivity and an inversion. Each shape value comes from the stroke's override, else the class
/// default for the axis, else the binding's default. The class also guards the mouse delta against the jump that
/// locking or releasing the cursor causes.
/// </summary>
public sealed class AxisConfig
{
    /// <summary>
    /// The guard on the mouse movement the world the thread runs in reads, once in each of its frames: a frame that
    /// locks or frees the cursor reads no jump.
    /// </summary>
    static MouseDeltaGuard mouseGuard => GameWorld.current.part<MouseDeltaGuard>();

    sealed class MouseDeltaGuard
    {
        internal int previousFrameIndex = -1;
        internal bool wasScreenLocking;
        internal bool pendingIgnoredMouseDelta;
        internal bool ignoreMouseDeltaThisFrame;
    }

    public const string mouseXAxisName = "Mouse X";
    public const string mouseYAxisName = "Mouse Y";

    public static readonly Dictionary<string, float> defaultSensitivities = new() { [mouseXAxisName] = 1f, [mouseYAxisName] = 1f };
    public static readonly Dictionary<string, float> defaultExponents = new() { [mouseXAxisName] = 1f, [mouseYAxisName] = 1f };
    public static readonly Dictionary<string, float> defaultDeadZones = new() { [mouseXAxisName] = 0f, [mouseYAxisName] = 0f };

    /// <summary>The axis, "Mouse X" or "Mouse Y", or the empty string for a placeholder; none reads as a placeholder.</summary>
    public readonly string? axisName;
    public readonly float? sensitivityOverride;
    public readonly float? exponentOverride;
    public readonly float? deadZoneOverride;
    public readonly bool inverted;
    public readonly bool isMouseX;
    public readonly bool isMouseY;

    /// <summary>Whether the engine reads this axis; a controller axis it has no device for gives 0.</summary>
    readonly bool isKnownAxis;

    public AxisConfig(LuaTable lua)
    {
        ArgumentNullException.ThrowIfNull(lua, "AxisConfig lua");
        axisName = lua.getStringOrNull("axisName");
        sensitivityOverride = lua.getFloatOrNull("sensitivityOverride");
        exponentOverride = lua.getFloatOrNull("exponentOverride");
        deadZoneOverride = lua.getFloatOrNull("deadZoneOverride");
        inverted = lua.getBool("inverted");
        isMouseX = axisName == mouseXAxisName;
        isMouseY = axisName == mouseYAxisName;
        isKnownAxis = isMouseX || isMouseY || (!isEmptyPlaceholder && Input.IsAxisSetUp(axisName!));
        if (!isKnownAxis && !isEmptyPlaceholder)
        {
            Debug.LogWarning("AxisConfig: no input axis named " + axisName + "; it reads 0");
        }
    }

    public bool isEmptyPlaceholder => string.IsNullOrEmpty(axisName);

    public float sensitivity => sensitivityOverride ?? classDefault(defaultSensitivities) ?? 1f;

    public float getDeadZone(InputBinding inputBinding) => deadZoneOverride ?? classDefault(defaultDeadZones) ?? inputBinding.defaultDeadZone;

    public float getExponent(InputBinding inputBinding) => exponentOverride ?? classDefault(defaultExponents) ?? inputBinding.defaultExponent;

    float? classDefault(Dictionary<string, float> defaults) =>
        axisName != null && defaults.TryGetValue(axisName, out float value) ? value : null;

    public float getValue(InputBinding inputBinding)
    {
        if (isEmptyPlaceholder) return 0f;
        float raw = isMouseX ? getMouseDelta().X
            : isMouseY ? getMouseDelta().Y
            : isKnownAxis ? Input.GetAxisRaw(axisName!) : 0f;
        float deadZone = getDeadZone(inputBinding);
        if (deadZone > 0.99f) return 0f;
        float sign = raw >= 0f ? 1f : -1f;
        float v = sign * MathF.Max(MathF.Abs(raw) - deadZone, 0f) / (1f - deadZone);
        float result = v.signedPow(getExponent(inputBinding)) * sensitivity;
        return inverted ? -result : result;
    }

    /// <summary>Runs the guard with this frame's raw mouse movement; the runtime driver calls it first in every frame.</summary>
    public static void updateScreenLockingMouseDelta() =>
        updateScreenLockingMouseDelta(new Vector2(Input.GetAxisRaw(mouseXAxisName), Input.GetAxisRaw(mouseYAxisName)));

    /// <summary>
    /// At most once a frame: after the cursor is locked or released, the next real movement (longer than 0.1) is
    /// ignored for that frame, hiding the jump the lock change causes.
    /// </summary>
    public static void updateScreenLockingMouseDelta(Vector2 mouseDelta)
    {
        var guard = mouseGuard;
        int frame = Time.frameCount;
        if (frame == guard.previousFrameIndex) return;
        guard.previousFrameIndex = frame;
        guard.ignoreMouseDeltaThisFrame = false;
        if (guard.pendingIgnoredMouseDelta && mouseDelta.Length() > 0.1f)
        {
            guard.pendingIgnoredMouseDelta = false;
            guard.ignoreMouseDeltaThisFrame = true;
        }

        bool screenLocking = Cursor.lockState == CursorLockMode.Locked;
        if (screenLocking != guard.wasScreenLocking)
        {
            guard.wasScreenLocking = screenLocking;
            guard.pendingIgnoredMouseDelta = true;
        }
    }

    /// <summary>This frame's mouse movement in pixels, zero while the guard ignores it.</summary>
    public static Vector2 getMouseDelta() =>
        mouseGuard.ignoreMouseDeltaThisFrame ? Vector2.Zero : new Vector2(Input.GetAxisRaw(mouseXAxisName), Input.GetAxisRaw(mouseYAxisName));

    /// <summary>Back to a fresh process: no frame handled, cursor free, nothing ignored.</summary>
    internal static void resetMouseDeltaGuard() => GameWorld.current.setPart(new MouseDeltaGuard());
}
