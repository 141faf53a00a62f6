namespace Skyrend;

/// <summary>The camera that follows a spectated vehicle; a new client makes it snap and leaves its rotation free.</summary>
public static class SpectateVehicleCameraMode
{
    public static bool needsReset;
    public static bool shouldAnchorRotation;
}
