namespace Skyrend;

/// <summary>
/// The outcome of an attempt to fire a module, as the server's launch code, the client's own launch and the
/// failed-launch log message report it. The numbers are part of the wire form.
/// </summary>
public enum ActivateModuleResultStatus
{
    Success = 0,
    Failure = 1,
    NoLock = 2,
    NoTarget = 3,
    AutoFireEnabled = 4,
    MaxLaunchAngle = 5,
    OutOfAmmo = 6,
    Reloading = 7,
    StationNotReady = 8,
    SlotNotReady = 9,
    BayNotOpen = 10,
    OutOfLaunchEnvelope = 11,
}
