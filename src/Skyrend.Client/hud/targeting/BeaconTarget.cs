using System.Numerics;
using Engine;

namespace Skyrend.HUD;

/// <summary>Where another vehicle's beacon shows this frame and what it tells of it.</summary>
public readonly record struct BeaconTarget(
    float distanceToTargetFromCamera,
    float fadeAlpha,
    Vector3 targetScreenPoint,
    Vector3 targetCenter,
    Color targetInfoColor,
    bool isLaunchTarget,
    bool isHighlightedByGameMode,
    bool hasAnyLockOnAfterLaunchMissileForTarget,
    bool hasLockOnAfterLaunchMissileWithFullLockForTarget);
