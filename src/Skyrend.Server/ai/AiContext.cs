using System.Numerics;

namespace Skyrend;

/// <summary>Everything one AI update of one bot works with; built fresh for the update and dropped after it.</summary>
internal sealed class AiContext
{
    public List<CombinedVehicleState> combinedVehicleStates = null!;
    public int aiCollisionLayerMask;
    public int serverCollisionLayerMask;

    /// <summary>Seconds since this bot's previous AI update.</summary>
    public float aiDeltaTimeSeconds;
    public SkyrendSharedRealtimeSimulation sharedSimulation = null!;
    public AiPlan aiPlan = null!;
    public AiState aiState = null!;
    public AiOverrides aiOverrides = null!;
    public AiPlanRole assignedRole = AiPlanRole.Default;
    public bool isDebugging;
    public Action<VehicleAiDebugInfo>? sendAiDebugInfo;
    public CombinedVehicleState combinedVehicleState = null!;
    public VehicleAiDebugInfo aiDebugInfo = null!;
    public Vector3 vehicleSimulationCenter;
    public Vector3 vehicleSceneCenter;
    public float speed;
    public float safeDivisorSpeed;
    public List<PotentialLock> potentialLocks = null!;
    public VehicleStaticState vehicleStaticState = null!;
}
