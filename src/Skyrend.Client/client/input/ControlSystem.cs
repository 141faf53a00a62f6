namespace Skyrend;

/// <summary>The names of the control systems, compared by value with the setting "controlSystem".</summary>
internal static class ControlSystem
{
    /// <summary>The player points a cursor in the world; the flight model steers toward it.</summary>
    public const string Cursor = "Cursor";

    /// <summary>The stick's deflection is an offset of up to 30 degrees from the nose.</summary>
    public const string AxisCursor = "AxisCursor";

    /// <summary>The stick axis is applied directly.</summary>
    public const string Manual = "Manual";
}

/// <summary>The names of a phone's stick sources, compared by value with the setting "mobileAxisInput".</summary>
internal static class MobileAxisInput
{
    public const string VirtualJoystick = "VirtualJoystick";
    public const string Gyroscope = "Gyroscope";
    public const string None = "None";
}

/// <summary>Where the virtual joystick's touch went down, in screen pixels.</summary>
public sealed class VirtualJoystickDownState
{
    public System.Numerics.Vector2 downPosition;
}
