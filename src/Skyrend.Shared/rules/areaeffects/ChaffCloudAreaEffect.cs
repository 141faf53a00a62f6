using System.Numerics;

namespace Skyrend;

/// <summary>
/// A chaff cloud: radar-guided missiles flying into it are defeated, whoever fired them, and radar cannot see an
/// enemy through it.
/// </summary>
public sealed class ChaffCloudAreaEffect : UnanchoredSphereAreaEffect
{
    static readonly SensorType[] obscuredSensorTypes = [SensorType.Radar, SensorType.SemiActiveRadar];

    public ChaffCloudAreaEffect(float radius, Vector3 position) : base(radius, position, true)
    {
    }

    /// <summary>
    /// Defeats the radar and semi-active radar missiles inside, each once: the cloud applies every update, and a
    /// defeat counts toward its target's evasions every time it is told.
    /// </summary>
    public override void applyMissileEffect(List<GameRulesMissile> relevantMissiles, GameRulesVehicle? source)
    {
        foreach (var missile in relevantMissiles)
        {
            if (!missile.isDefeated && missile.combinedMissileState.moduleConfig?.sensorType is SensorType.Radar or SensorType.SemiActiveRadar)
            {
                missile.defeat();
            }
        }
    }

    public override bool requiresLineOfSightCheck() => true;

    public override void applyLineOfSightBlockEffect(GameRulesVehicle perspective, GameRulesVehicle obscured) =>
        perspective.targetingObstructions.Add(new TargetingObstruction { obscuredVehicleId = obscured.id, obscuredSensorTypes = [.. obscuredSensorTypes] });
}
