using System.Numerics;

namespace Skyrend.HUD;

/// <summary>
/// Where a ring stands in the scene: <see cref="distance"/> metres from the origin along <see cref="forward"/>, turned
/// to <see cref="upRotation"/> (the camera's, so that it faces the player).
/// </summary>
public readonly record struct RingPlacement(Vector3 originSceneLocation, Vector3 forward, float distance, Quaternion upRotation);
