namespace Platform;

/// <summary>Axis input settings.</summary>
public static class AxisConfig
{
    /// <summary>Called first in every frame step; the screen-locking mouse delta arrives with the input bindings.</summary>
    public static void updateScreenLockingMouseDelta()
    {
    }
}
