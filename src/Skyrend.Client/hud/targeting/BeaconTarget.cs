using System.Numerics;
using Engine;

namespace Skyrend.HUD;

/// <summary>Where another vehicle's beacon shows this frame and what it tells of it.</summary>
public readonly record struct BeaconTarget
{
    public float distanceToTargetFromCamera { get; init; }
    public float fadeAlpha { get; init; }
    public Vector3 targetScreenPoint { get; init; }
    public Vector3 targetCenter { get; init; }
    public Color targetInfoColor { get; init; }
    public bool isLaunchTarget { get; init; }
    public bool isHighlightedByGameMode { get; init; }
    public bool hasAnyLockOnAfterLaunchMissileForTarget { get; init; }
    public bool hasLockOnAfterLaunchMissileWithFullLockForTarget { get; init; }
}
