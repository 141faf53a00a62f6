using System.Numerics;

namespace Skyrend;

/// <summary>
/// Where and on what a missile goes off: the surface it hit (air and an upward normal by default), the explosion's
/// point and its shown point when they are not the missile's own, the vehicle the clients draw it on, and for
/// developers the two centres its proximity fuze measured.
/// </summary>
public sealed record MissileDetonation
{
    /// <summary>In the open air at the missile's own point.</summary>
    public static readonly MissileDetonation inAir = new();

    public Vector3? surfaceNormal { get; init; }
    public SurfaceType surfaceType { get; init; } = SurfaceType.Air;
    public Vector3? explosionLocationOverride { get; init; }
    public Vector3? visualExplosionLocationOverride { get; init; }
    public CombinedVehicleState? relativeToVehicle { get; init; }
    public Vector3? proximityCheckTargetCenterOverride { get; init; }
    public Vector3? proximityCheckMissileCenterOverride { get; init; }
}
