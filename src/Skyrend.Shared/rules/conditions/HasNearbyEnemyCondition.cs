using NLua;
using Platform;

namespace Skyrend;

/// <summary>Whether a living enemy is behind the vehicle, within a rear angle and a range.</summary>
internal sealed class HasNearbyEnemyCondition : GameCondition
{
    /// <summary>Degrees off the vehicle's tail.</summary>
    public readonly float maxRearAngle;

    /// <summary>Metres.</summary>
    public readonly float maxRange;

    public HasNearbyEnemyCondition(float maxRearAngle, float maxRange)
    {
        this.maxRearAngle = maxRearAngle;
        this.maxRange = maxRange;
    }

    public HasNearbyEnemyCondition(LuaTable lua) : this(lua.getFloat("maxRearAngle"), lua.getFloat("maxRange"))
    {
    }

    /// <summary>A living enemy of the shared simulation within range and within the rear angle of the vehicle's tail.</summary>
    public override bool statelessIsActive(CombinedVehicleState combinedVehicleState, float simulationTime)
    {
        var others = combinedVehicleState.sharedRealtimeSimulation?.host?.allCombinedVehicleStates();
        if (others == null)
        {
            return false;
        }

        var location = combinedVehicleState.resolveLocation();
        var backward = Engine.Rotations.Rotate(combinedVehicleState.resolveRotation(), -Engine.Vectors.forward);
        foreach (var enemy in others)
        {
            // A vehicle whose state is already gone has no place to be measured from.
            if (enemy.teamIndex == combinedVehicleState.teamIndex || !enemy.exists || enemy.isDeadOrReturningToBase)
            {
                continue;
            }

            var toEnemy = enemy.resolveLocation() - location;
            float distance = toEnemy.Length();
            if (distance <= maxRange && distance > 0f && backward.angleDegreesBetweenDirections(toEnemy / distance) <= maxRearAngle)
            {
                return true;
            }
        }

        return false;
    }
}
