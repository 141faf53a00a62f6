using System.Numerics;

namespace Skyrend;

/// <summary>The aircraft a flyby sound comes from: where it is (simulation and scene), where its nose points, its state.</summary>
public readonly record struct FlybySource(Vector3 simulationLocation, Vector3 sceneLocation, Vector3 forward, VehicleState state);
