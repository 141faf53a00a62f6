namespace Skyrend;

/// <summary>How bullets between two fixed steps are shown.</summary>
public enum SubFrameBulletsMode
{
    Off = 0,
    CurrentVehicleOnly = 1,
    AllVehicles = 2,
}
