using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>What one flight-model step reports beside the new vehicle state.</summary>
public class VehicleStateArtifact : SimulationArtifact
{
    /// <summary>What a new holder starts with; never changed.</summary>
    public static readonly VehicleStateArtifact defaultArtifact = new();

    public float totalMassKg = 100f;
    public float simpleMaxSpeed;
    public float simpleMaxTurnRate;
    public float noRollTurnRate;
    public float maxTurnRateWithoutBonus;
    public Vector3 acceleration;
    public Vector3 previousVelocity;
    public Vector3 newVelocity;

    /// <summary>Reserved for a lift model; the current model leaves it 0.</summary>
    public float wingLiftForce;
    public float deltaTimeSeconds;
}
