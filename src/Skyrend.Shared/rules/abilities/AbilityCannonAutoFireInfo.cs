namespace Skyrend;

/// <summary>An ability's automatic cannon fire: which cannon fires, and how far off the nose and how far away it tracks.</summary>
public sealed class AbilityCannonAutoFireInfo(int cannonModuleConfigIndex, float maxTrackingAngle, float maxTrackingDistance)
{
    /// <summary>The ordered module configuration index of the cannon that fires.</summary>
    public readonly int cannonModuleConfigIndex = cannonModuleConfigIndex;

    /// <summary>Degrees.</summary>
    public readonly float maxTrackingAngle = maxTrackingAngle;

    /// <summary>Metres.</summary>
    public readonly float maxTrackingDistance = maxTrackingDistance;
}
