using NLua;
using Platform;

namespace Skyrend;

/// <summary>Drops chaff clouds at the vehicle, spread evenly over a duration.</summary>
internal sealed class DropChaffCloudAction : GameAction
{
    /// <summary>Seconds over which the clouds are dropped.</summary>
    public readonly DoubleLevelValueContainer duration;

    /// <summary>Metres.</summary>
    public readonly DoubleLevelValueContainer effectRadius;
    public readonly int cloudCount;

    /// <summary>Seconds each cloud lasts.</summary>
    public readonly float cloudDuration;

    public DropChaffCloudAction(DoubleLevelValueContainer duration, DoubleLevelValueContainer effectRadius, int cloudCount, float cloudDuration)
    {
        this.duration = duration;
        this.effectRadius = effectRadius;
        this.cloudCount = cloudCount;
        this.cloudDuration = cloudDuration;
    }

    public DropChaffCloudAction(LuaTable lua)
        : this(DoubleLevelValueContainer.fromKey(lua, "duration"), DoubleLevelValueContainer.fromKey(lua, "effectRadius"), lua.getInt("cloudCount"), lua.getFloat("cloudDuration"))
    {
    }

    /// <summary>The clouds spread evenly over the duration on the shared clock, the first at once.</summary>
    public override void executeAction(int level, GameActionContext context)
    {
        float totalDuration = duration.getValueForLevel(level);
        float radius = effectRadius.getValueForLevel(level);
        if (cloudCount < 1)
        {
            return;
        }

        var server = context.serverRealtimeSimulation!;
        int vehicleId = context.combinedVehicleState!.id;
        for (int i = 0; i < cloudCount; i++)
        {
            server.skyrendSharedSimulation.callAfterSimulationDelay(totalDuration / cloudCount * i, () => emitChaffCloud(radius, cloudDuration, vehicleId, server),
                invokeImmediatelyForZeroDelay: true, useUnscaledSimulationTime: false);
        }
    }

    /// <summary>One cloud at the vehicle's centre, when the server still has the vehicle alive.</summary>
    public static void emitChaffCloud(float cloudRadius, float cloudDuration, int vehicleId, GameRulesServer serverRealtimeSimulation)
    {
        if (serverRealtimeSimulation.getLocalVehicleStateOrNull(vehicleId)?.combinedVehicleState is { exists: true, isDeadOrReturningToBase: false } vehicle)
        {
            serverRealtimeSimulation.spawnChaffCloud(vehicle.resolveCenter(), cloudRadius, cloudDuration, vehicleId);
        }
    }
}
